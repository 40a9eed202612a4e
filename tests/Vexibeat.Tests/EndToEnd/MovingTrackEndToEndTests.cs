/*
 * Lets the bot play the level "Test" while PlayTrace writes to a string, then compares the codes
 * on the parsed level's non-empty cells with the codes named in the trace. The trace is opened
 * before the start, and the level is read from the live GamePlayManager before Dispose resets it.
 */
using System.Text.RegularExpressions;
using Vexibeat.Level;
using Vexibeat.Shell;
using Vexibeat.Track;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>The tile showcase played by the bot with a play trace: every movement and status code it holds shows up moving.</summary>
public sealed class MovingTrackEndToEndTests : IDisposable
{
    private readonly DesktopGame _game = new();
    private readonly AutoplayRun _run = new(endWithLevel: true);
    private readonly StringWriter _trace = new();

    public void Dispose()
    {
        PlayTrace.Close();
        _run.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void The_showcase_traces_a_move_for_every_movement_code_and_a_turn_for_every_status_code_it_holds()
    {
        PlayTrace.Open(_trace);
        _game.StartPlay("Test", _run);
        _game.Host.Step();
        while (_run.Won is null && _game.Host.Elapsed < 600) _game.Host.Step();
        // Won is still null if 600 seconds of game time pass undecided; Assert.True fails on null
        // as it does on false.
        Assert.True(_run.Won, "the bot did not win the showcase");

        var cells = GamePlayManager.Instance.GetParseDataManager()!.dicNodes.Values
            .SelectMany(row => row.Values).Where(a => !a.isEmpty).ToList();
        var movements = cells.Select(a => a.movement).Where(m => m != EMovement.NM).Distinct().ToList();
        var statuses = cells.Select(a => a.status).Where(s => s != EStatus.ST).Distinct().ToList();
        Assert.NotEmpty(movements);
        Assert.NotEmpty(statuses);

        string text = _trace.ToString();
        // The class [^\n] keeps a match within one trace line, so the event and its code belong to
        // the same record.
        var moved = Regex.Matches(text, "\"event\":\"move\"[^\\n]*\"movement\":\"([A-Z]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
        var turned = Regex.Matches(text, "\"event\":\"turn\"[^\\n]*\"status\":\"([A-Z]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
        // Except leaves the codes that the level holds but the trace lacks; extra codes in the
        // trace do not fail the test.
        Assert.Empty(movements.Select(m => m.ToString()).Except(moved));
        Assert.Empty(statuses.Select(s => s.ToString()).Except(turned));
        // The moving single group starts as a family; the run is won.
        Assert.Contains("\"event\":\"family\"", text);
        Assert.Contains("\"event\":\"win\"", text);
    }
}

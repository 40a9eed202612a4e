using System.Text.Json;
using Vexibeat.Engine;
using Vexibeat.Shell;
using Vexibeat.Tests.EndToEnd;
using Vexibeat.Track;

namespace Vexibeat.Tests.Player;

/// <summary>
/// The ball's beat phase against the song at the start of a run: the first touch sets the ball rolling and
/// schedules the song's first sample against the same physics clock, so the ball meets every row at the same
/// song time whatever the frame rate and wherever in a frame the touch fell.
/// </summary>
public sealed class StartPhaseTests : IDisposable
{
    private readonly List<DesktopGame> _games = new();

    public void Dispose()
    {
        PlayTrace.Close();
        foreach (var g in _games) g.Dispose();
    }

    /// <summary>Row → song time of its entry, for the first <paramref name="rows"/> rows after the touch, at frames of about <paramref name="frame"/> seconds.</summary>
    private List<(int Row, string Time)> RowTimes(double frame, double jitter, int seed, int rows)
    {
        var game = new DesktopGame();
        _games.Add(game);
        var run = new AutoplayRun(endWithLevel: true);
        var trace = new StringWriter();
        game.StartPlay(PlayStart.TutorialSongId, run);
        var random = new Random(seed);
        game.Host.BeforeFrame = input =>
        {
            game.Host.FrameSeconds = (float)(frame * (1 + (random.NextDouble() * 2 - 1) * jitter));
            run.Drive(input, game.Host.FrameSeconds);
        };
        PlayTrace.Open(trace);
        int seen = 0;
        game.Host.RunUntil(() => (seen = trace.ToString().Split('\n').Count(l => l.Contains("\"row\""))) > rows, 120);
        PlayTrace.Close();
        run.Dispose();
        var list = new List<(int, string)>();
        bool startRow = true;
        foreach (var line in trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("event").GetString() != "row") continue;
            // The start line's row (GS) is under the ball from the start, entered before the touch.
            if (startRow) { startRow = false; continue; }
            list.Add((root.GetProperty("row").GetInt32(), root.GetProperty("time").GetDouble().ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)));
        }
        Assert.True(list.Count >= rows, $"only {list.Count} rows were entered");
        return list.Take(rows).ToList();
    }

    [Fact]
    public void Every_row_is_entered_at_the_same_song_time_at_any_frame_rate()
    {
        var reference = RowTimes(1 / 60.0, 0, seed: 1, rows: 40);
        // Rows both before the song's first sample (counted down to it) and well into the song.
        Assert.Contains(reference, r => r.Time.StartsWith('-'));
        Assert.Contains(reference, r => double.Parse(r.Time, System.Globalization.CultureInfo.InvariantCulture) > 2);

        foreach (var (frame, jitter, seed) in new[] { (1 / 60.0, 0.3, 2), (1 / 26.0, 0.3, 3), (1 / 10.0, 0.2, 4) })
            Assert.Equal(reference, RowTimes(frame, jitter, seed, rows: 40));
    }
}

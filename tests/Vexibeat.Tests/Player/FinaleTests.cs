using Vexibeat.Content;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Items;
using Vexibeat.Tests.Track;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

/// <summary>
/// The last notes of a level on the real track: once the win starts the player has no controls, so the ball
/// must find its own way over the floor to the end tile, whatever side of the track the level ends on.
/// </summary>
public sealed class FinaleTests : IDisposable
{
    private const string Floor = PlaySceneFixture.Floor;

    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Forty notes: floor on lanes -2 … 2, then the road steps to one side (lanes -7 … -1 from note 25) and
    /// narrows further (-7 … -3 from note 30), so the last notes have no floor on the centre line.
    /// </summary>
    public static List<ConfigMapItems> SideFinale() =>
        ItemPlayFixture.Floor(0, 24, -2, 2)
            .Concat(ItemPlayFixture.Floor(25, 29, -7, -1))
            .Concat(ItemPlayFixture.Floor(30, 39, -7, -3))
            .ToList();

    /// <summary>A split ending: the road on lanes -3 … 2 forks at note 25 into lanes -6 … -3 and 2 … 5, with nothing between them.</summary>
    public static List<ConfigMapItems> SplitFinale() =>
        ItemPlayFixture.Floor(0, 24, -3, 2)
            .Concat(Enumerable.Range(25, 15).Select(n => PlaySceneFixture.Line(n,
                Enumerable.Range(-6, 4).Concat(Enumerable.Range(2, 4)).Select(l => (l, Floor)).ToArray())))
            .ToList();

    /// <summary>Plays the level with the bot at the controls until a dialog ends the run or time runs out.</summary>
    private void Play(List<ConfigMapItems> lines, float bpm, float newBpm, Action? everyFrame = null)
    {
        ZuConfigManager.configSongs.records.Add(new ConfigSongItems { ID = ItemPlayFixture.LevelId, Path = "Finale", BPM = bpm, NewBPM = newBpm });
        _f.Open(lines);
        var bot = new PlayerBot(_f.Ball, () => PlayHooks.Track);
        _f.Host.BeforeFrame = input => bot.Drive(input, _f.Host.FrameSeconds);
        _f.Host.RunUntil(() =>
        {
            everyFrame?.Invoke();
            return _f.Dialogs.Results.Count > 0 || _f.Dialogs.Loses.Count > 0;
        }, 60.0);
    }

    private string Where()
    {
        var p = _f.Ball.Transform.Position;
        return $"{_f.Ball.PlayerState} at note {_f.Ball.CurrNoteNumber()}, ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})";
    }

    public static TheoryData<bool, float, float> Finales => new()
    {
        { false, 123f, 0f }, { false, 170f, 0f }, { false, 110f, 145f },
        { true, 123f, 0f }, { true, 170f, 0f },
    };

    [Theory]
    [MemberData(nameof(Finales))]
    public void A_finale_off_the_centre_line_glides_over_floor_to_the_end_tile_and_books_the_win(bool split, float bpm, float newBpm)
    {
        float lowest = float.MaxValue;
        Play(split ? SplitFinale() : SideFinale(), bpm, newBpm, () =>
        {
            if (_f.Ball.PlayerState == PlayerState.PrepareWin) lowest = MathF.Min(lowest, _f.Ball.Transform.Position.Y);
        });

        Assert.True(_f.Dialogs.Results.Count == 1, "no single result: " + Where());
        Assert.True(_f.Dialogs.Results[0].isWin, Where());
        Assert.Equal(1, _f.Run.Wins);
        Assert.True(_f.Ball.IsFinaleFollowingFloor);
        // It rolled to the end on the floor rather than dropping and being caught.
        Assert.True(lowest >= PlayerController.DefaultHeight - PlayerController.FallTolerance, $"the ball dipped to y {lowest} during the win");
    }

    [Fact]
    public void A_finale_with_no_floor_at_all_still_ends_in_the_win()
    {
        // The road stops two notes into the win: nothing to glide to, the ball drops.
        var lines = ItemPlayFixture.Floor(0, 35, -2, 2).Concat(Enumerable.Range(36, 4).Select(n => PlaySceneFixture.Line(n))).ToList();
        Play(lines, 123f, 0f);

        Assert.True(_f.Dialogs.Results.Count == 1, "no single result: " + Where());
        Assert.True(_f.Dialogs.Results[0].isWin, Where());
        Assert.Equal(1, _f.Run.Wins);
        Assert.Equal(PlayerState.Win, _f.Ball.PlayerState);
    }
}

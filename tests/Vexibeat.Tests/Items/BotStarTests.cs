using Vexibeat.Content;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Track;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Items;

/// <summary>The bot at the controls of the real ball on the real track, with real stars to take.</summary>
public sealed class BotStarTests : IDisposable
{
    private const string Floor = PlaySceneFixture.Floor;

    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Lanes -3 … 2, as wide as the runway and the finish, for notes 0 … <paramref name="last"/>.</summary>
    private static List<ConfigMapItems> Road(int last) => ItemPlayFixture.Floor(0, last, -3, 2).ToList();

    private static ConfigMapItems RoadWith(int note, params (int Lane, string Code)[] extra)
    {
        var cells = Enumerable.Range(-3, 6).Select(l => (l, Floor)).Where(c => extra.All(e => e.Lane != c.l)).Concat(extra);
        return PlaySceneFixture.Line(note, cells.ToArray());
    }

    /// <summary>Plays the level at the tempo to the end; true when the run is won.</summary>
    private bool Play(List<ConfigMapItems> lines, float bpm, float newBpm, Action<int>? everyFrame = null)
    {
        ZuConfigManager.configSongs.records.Add(new ConfigSongItems { ID = ItemPlayFixture.LevelId, Path = "Items", BPM = bpm, NewBPM = newBpm });
        _f.Open(lines);
        var bot = new PlayerBot(_f.Ball, () => PlayHooks.Track);
        _f.Host.BeforeFrame = input => bot.Drive(input, _f.Host.FrameSeconds);
        int start = _f.Map.countStartNode;
        _f.Host.RunUntil(() =>
        {
            everyFrame?.Invoke(_f.Ball.currIndexNode - start);
            return _f.Dialogs.Results.Count > 0 || _f.Ball.IsDyingOrDead;
        }, 120.0);
        return _f.Dialogs.Results is [{ isWin: true }];
    }

    public static TheoryData<float, float> Tempos => new() { { 123f, 0f }, { 170f, 0f }, { 110f, 145f } };

    /// <summary>
    /// Stars on both edges, one over a two-cell group and one on the edge where the road steps aside: the bot
    /// takes each, and between them is back on the line it left (where it rolls before it turns for a star).
    /// </summary>
    [Theory]
    [MemberData(nameof(Tempos))]
    public void The_bot_takes_every_star_it_can_reach_and_comes_back_to_its_line(float bpm, float newBpm)
    {
        var lines = Road(120);
        lines[20] = RoadWith(20, (2, ItemPlayFixture.Cell("ST")));
        lines[45] = RoadWith(45, (-3, ItemPlayFixture.Cell("ST")));
        lines[70] = RoadWith(70, (1, ItemPlayFixture.Cell("ST", "3A")), (2, ItemPlayFixture.Cell("ST", "3B")));
        // From note 95 on the road is one lane further right (lanes -4 … 1); the star is on the new edge lane, at the step.
        for (int n = 95; n <= 110; n++) lines[n] = PlaySceneFixture.Line(n, Enumerable.Range(-4, 6).Select(l => (l, Floor)).ToArray());
        lines[95] = PlaySceneFixture.Line(95, Enumerable.Range(-4, 6).Select(l => (l, l == -4 ? ItemPlayFixture.Cell("ST") : Floor)).ToArray());

        var before = new Dictionary<int, float>();
        var after = new Dictionary<int, float>();
        bool won = Play(lines, bpm, newBpm, note =>
        {
            float z = _f.Ball.Transform.Position.Z;
            // The bot looks a dozen rows ahead for stars.
            foreach (int star in new[] { 20, 45, 70 })
            {
                if (note == star - 15) before[star] = z;
                if (note == star + 8) after[star] = z;
            }
        });

        Assert.True(won, $"{_f.Ball.PlayerState} at note {_f.Ball.CurrNoteNumber()}, z {_f.Ball.Transform.Position.Z}");
        Assert.Equal(new[] { 20, 45, 70, 95 }, _f.Run.stars.OrderBy(s => s));
        foreach (int star in new[] { 20, 45, 70 })
            Assert.True(MathF.Abs(after[star] - before[star]) < 0.1f, $"after the star of note {star} the ball is at z {after[star]}, it left z {before[star]}");
    }

    /// <summary>
    /// Stars the ball cannot take without risking the run: one on the edge where the road narrows to the far
    /// side on the next row (a ball out there cannot get back in time and falls), one on a cell cut off from
    /// the road by a hole, one on the edge right before a jump over a gap. The bot wins whatever it takes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tempos))]
    public void A_star_beside_a_hole_never_costs_the_run(float bpm, float newBpm)
    {
        var lines = Road(80);
        lines[20] = RoadWith(20, (2, ItemPlayFixture.Cell("ST")));
        for (int n = 21; n <= 26; n++) lines[n] = PlaySceneFixture.Line(n, (-3, Floor), (-2, Floor));
        lines[40] = RoadWith(40, (4, ItemPlayFixture.Cell("ST")));
        lines[59] = RoadWith(59, (2, ItemPlayFixture.Cell("ST")));
        lines[60] = PlaySceneFixture.Line(60, Enumerable.Range(-3, 6).Select(l => (l, "J08,ST,NM,R0,NA,FA")).ToArray());
        lines[61] = PlaySceneFixture.Line(61);
        lines[62] = PlaySceneFixture.Line(62);

        Assert.True(Play(lines, bpm, newBpm), $"{_f.Ball.PlayerState} at note {_f.Ball.CurrNoteNumber()}, z {_f.Ball.Transform.Position.Z}");
    }
}

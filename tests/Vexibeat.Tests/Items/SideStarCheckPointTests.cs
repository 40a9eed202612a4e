using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Player;
using Vexibeat.Tests.Track;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Items;

/// <summary>Bounce sides, stars and the checkpoint gate with the real ball on the real track.</summary>
public sealed class SideStarCheckPointTests : IDisposable
{
    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_bounce_side_keeps_reporting_while_the_ball_touches_it_but_the_ball_bounces_once()
    {
        var lines = ItemPlayFixture.Floor(0, 19, -2, 1).ToList();
        for (int n = 20; n <= 24; n++)
            lines.Add(PlaySceneFixture.Line(n, (-3, ItemPlayFixture.Cell("SB")), (-2, PlaySceneFixture.Floor), (-1, PlaySceneFixture.Floor),
                (0, PlaySceneFixture.Floor), (1, PlaySceneFixture.Floor)));
        lines.AddRange(ItemPlayFixture.Floor(25, 60, -2, 1));
        _f.Open(lines);
        int start = _f.Map.countStartNode;
        _f.Touch();
        Assert.True(_f.RollTo(start + 21)); // the ball is over the bumpers' first row
        _f.SetBallZ(-1.9f); // its edge 0.35 into the bumper's lane (z -3 … -2): it stays in touch for the first steps of the push

        var states = new List<PlayerState>();
        Assert.True(_f.Host.RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != _f.Ball.PlayerState) states.Add(_f.Ball.PlayerState);
            return _f.Ball.currIndexNode >= start + 30;
        }, 10.0));

        Assert.True(PlatformPool.cacheBounceSides.Sum(g => g.GetComponent<BounceSideItem>()!.Reports) > 1, "the bumper should report every step of contact");
        Assert.Equal(new[] { PlayerState.Live, PlayerState.HitBoumceSide, PlayerState.Live }, states);
        Assert.Equal(-1.9f + PlayerController.BounceDistance, _f.Ball.Transform.Position.Z, 3);
    }

    /// <summary>Floor on lanes -2 … 1; a star on lane -1 at note 30, a star over the group 3A/3B on lanes -1 and 0 at note 40.</summary>
    private static List<ConfigMapItems> StarLevel()
    {
        var lines = ItemPlayFixture.Floor(0, 60, -2, 1).ToList();
        lines[30] = PlaySceneFixture.Line(30, (-2, PlaySceneFixture.Floor), (-1, ItemPlayFixture.Cell("ST")), (0, PlaySceneFixture.Floor), (1, PlaySceneFixture.Floor));
        lines[40] = PlaySceneFixture.Line(40, (-2, PlaySceneFixture.Floor), (-1, ItemPlayFixture.Cell("ST", "3A")), (0, ItemPlayFixture.Cell("ST", "3B")), (1, PlaySceneFixture.Floor));
        return lines;
    }

    private StarItem? StarOn(int row, int lane) => (_f.Map.GetBlock(row, lane)?.tileHandler as Vexibeat.Track.TileHandler)?.objStar;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stars_stand_over_their_cells_and_are_taken_once_and_a_star_already_taken_is_not_shown_again(bool takenBefore)
    {
        if (takenBefore)
        {
            _f.Run.HitStar(30);
            _f.Run.HitStar(40);
        }
        _f.Open(StarLevel());
        int start = _f.Map.countStartNode;
        _f.Host.RunFor(1.0); // stars place themselves a row's time after their row is built

        var single = StarOn(start + 30, -1)!;
        var group = StarOn(start + 40, -1)!;
        var groupChild = StarOn(start + 40, 0)!;
        // The group's second cell never shows a star of its own.
        Assert.False(groupChild.GameObject.ActiveSelf);
        Assert.Equal(!takenBefore, single.GameObject.ActiveSelf && single.IsPlaced);
        Assert.Equal(!takenBefore, group.GameObject.ActiveSelf && group.IsPlaced);
        if (!takenBefore)
        {
            Assert.True(single.starObject!.GetComponent<MeshRenderer>()!.Enabled);
            Assert.Equal(-0.5f, single.Transform.Position.Z, 3);
            Assert.Equal(0f, group.Transform.Position.Z, 3); // over the middle of lanes -1 and 0
        }

        _f.Touch();
        Assert.True(_f.RollTo(start + 45));
        Assert.Equal(new[] { 30, 40 }, _f.Run.stars.OrderBy(s => s));
        if (takenBefore) Assert.DoesNotContain(_f.Hud.Calls, c => c.StartsWith("UpdateStar", StringComparison.Ordinal));
        else Assert.Equal(new[] { "UpdateStar 1", "UpdateStar 2" }, _f.Hud.Calls.Where(c => c.StartsWith("UpdateStar", StringComparison.Ordinal)));
        Assert.False(single.GameObject.ActiveSelf);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_taken_star_handed_out_again_stays_on_its_new_row_when_its_old_row_goes()
    {
        var lines = ItemPlayFixture.Floor(0, 170, -2, 1).ToList();
        foreach (int note in new[] { 30, 125 })
            lines[note] = PlaySceneFixture.Line(note, (-2, PlaySceneFixture.Floor), (-1, ItemPlayFixture.Cell("ST")), (0, PlaySceneFixture.Floor), (1, PlaySceneFixture.Floor));
        _f.Open(lines);
        int start = _f.Map.countStartNode;
        _f.Touch();

        // Taken at note 30, the star goes back to the pool; note 125 comes into the window before note 30's row goes, and gets it.
        Assert.True(_f.RollTo(start + 60)); // the row of note 30 has gone by now
        var star = Assert.Single(PlatformPool.cacheStars).GetComponent<StarItem>()!;
        Assert.Same(star, StarOn(start + 125, -1));
        Assert.True(star.GameObject.ActiveSelf && star.IsPlaced, "the old row took the star away from its new one");
    }

    [Theory]
    [InlineData(480, 1000, 48, 50)]
    [InlineData(325, 1000, 32, 25)] // |32 - 25| = 7 < |32 - 40| = 8
    [InlineData(45, 100, 45, 40)] // as close to 40 as to 50: the earlier one
    [InlineData(900, 1000, 90, 80)]
    [InlineData(10, 0, 0, 25)] // a track without notes shows the first sign instead of dividing by zero
    public void The_gate_shows_the_sign_of_the_share_closest_to_its_own(int node, int realNotes, int number, int sign)
    {
        PlayHooks.Track = new StandInTrack(Array.Empty<StandInRow>(), realNotes);
        var go = new GameObject("CheckPoint");
        ItemTemplates.BuildCheckPoint(go);
        var gate = go.GetComponent<CheckPointItem>()!;

        gate.Init(0, node);

        Assert.Equal(number, gate.number);
        int index = Array.IndexOf(CheckPointItem.listDefine, sign);
        Assert.Equal(index, gate.ShownSign);
        Assert.Same(gate.spritesPercent[index].Texture, gate.rendPercents!.Material.Texture);
        Assert.Equal(gate.startColor, gate.rendPercents.Material.Color);
    }

    [Theory]
    [InlineData("10", 2)]
    [InlineData("5", 1)]
    [InlineData("3", -1)]
    public void Rolling_through_the_gate_records_the_checkpoint_lights_the_sign_and_reports_the_achievement_of_its_song(string sort, int counter)
    {
        ZuConfigManager.Instance.LoadAll();
        ZuConfigManager.configSongs.records.Add(new ConfigSongItems { ID = ItemPlayFixture.LevelId, Path = "Items", BPM = 123, CheckPoints = "100" });
        _f.Run.selectedSongSort = sort;
        _f.Open(ItemPlayFixture.Floor(0, 149, -2, 1));
        int start = _f.Map.countStartNode;
        _f.Touch();

        Assert.True(_f.RollTo(start + 95));
        Assert.Equal(-1, _f.Run.checkPoint);
        var gate = PlatformPool.cacheCheckPoints.Single().GetComponent<CheckPointItem>()!;
        Assert.Equal((0, 100), (gate.mCheckPointIndex, gate.currNode));
        Assert.Equal(PlatformController.CheckPointMarkerY, gate.Transform.Position.Y, 3);

        Assert.True(_f.RollTo(start + 105));
        Assert.Equal((0, 100), (_f.Run.checkPoint, _f.Run.currNode));
        Assert.Contains("UpdateUICheckPoint 0", _f.Hud.Calls);
        Assert.Equal(gate.hitColor, gate.rendPercents!.Material.Color);
        Assert.Equal(CheckPointAnimator.Active, gate.ani!.Current);
        // Note 100 of 149: 67 %.
        Assert.Equal(counter < 0 ? Array.Empty<(int, int)>() : new[] { (counter, 67) }, _f.Services.Progress);
    }
}

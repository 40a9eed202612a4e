/*
 * Plays short levels through ItemPlayFixture to check what hazards do to a live ball: the death
 * cause they leave, that a ball in a portal is passed over, and when a strike shakes the camera.
 * The rolling tests open the level, read countStartNode, touch to start and only then call RollTo,
 * with note n at row start + n. HammerItemEvent.isShaking is static, so the camera test clears it
 * before its first strike.
 */
using System.Numerics;
using Vexibeat.Level;
using Vexibeat.Engine;
using Vexibeat.Tests.Track;
using Vexibeat.Track;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Items;

/// <summary>Hazards with the real ball on the real track.</summary>
public sealed class HazardPlayTests : IDisposable
{
    private readonly ItemPlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Floor on lanes -2 … 1, and at note 40 the hazard <paramref name="code"/> on every lane.</summary>
    private static List<ConfigMapItems> Blocked(string code)
    {
        var lines = ItemPlayFixture.Floor(0, 80, -2, 1).ToList();
        lines[40] = PlaySceneFixture.Line(40, Enumerable.Range(-2, 4).Select(l => (l, ItemPlayFixture.Cell(code))).ToArray());
        return lines;
    }

    [Theory]
    [InlineData("SC", "stomp")]
    [InlineData("SF", "stomp")]
    [InlineData("LL", "laser")]
    public void A_hazard_across_every_lane_kills_the_ball_with_its_name(string code, string cause)
    {
        _f.Open(Blocked(code));
        int start = _f.Map.countStartNode;
        _f.Touch();
        // RollTo also returns false when time runs out, so it is the state and the cause checked
        // next that prove a death.
        Assert.False(_f.RollTo(start + 45));
        Assert.Equal(PlayerState.PrepareDie, _f.Ball.PlayerState);
        Assert.Equal(cause, _f.Ball.DeathCause);
        // It dies at the hazard's row, not before.
        Assert.InRange(_f.Ball.currIndexNode, start + 38, start + 41);
    }

    [Fact]
    public void A_ball_inside_a_portal_is_out_of_the_hazards_reach()
    {
        _f.Open(Blocked("SF"));
        int start = _f.Map.countStartNode;
        _f.Touch();
        Assert.True(_f.RollTo(start + 30));
        // Inside a portal whose exit lies past the stomps.
        _f.Ball.isPlayerInPortal = true;
        // The exit at start + 70 is beyond the last row rolled to, start + 45, so the ball meets
        // the hazards at start + 40 while still in the portal.
        _f.Ball.nodeIndexPortalPoOut = start + 70;
        Assert.True(_f.RollTo(start + 45));
        Assert.Null(_f.Ball.DeathCause);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, true)]
    [InlineData(25f, false)]
    [InlineData(-3f, false)]
    public void A_strike_shakes_the_camera_only_between_the_ball_and_20_units_ahead(float ahead, bool shakes)
    {
        _f.Open(ItemPlayFixture.Floor(0, 60, -2, 1));
        _f.Host.Step();
        HammerItemEvent.isShaking = false;
        var go = new GameObject("strike");
        // X is the direction of travel, so the distance is taken from where the ball stands after
        // the first frame.
        go.Transform.Position = new Vector3(_f.Ball.Transform.Position.X + ahead, 0f, 0f);
        var hit = go.AddComponent<HammerItemEvent>();
        hit.HitFloor(0);
        Assert.Equal(shakes ? 1 : 0, hit.ShakeCount);
        Assert.Equal(shakes, HammerItemEvent.isShaking);
        // One hammer shake at a time.
        hit.HitFloor(0);
        Assert.Equal(shakes ? 1 : 0, hit.ShakeCount);
    }
}

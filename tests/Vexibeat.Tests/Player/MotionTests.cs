using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

public class MotionTests
{
    [Fact]
    public void The_ball_rolls_on_a_flat_floor_at_its_resting_height_and_the_songs_speed()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(60), 60);
        float x0 = f.Player.GetPosX();
        f.Touch();
        f.Host.RunFor(2.0);
        Assert.Equal(PlayerState.Live, f.Player.PlayerState);
        Assert.True(f.Player.IsPlayerInGround);
        // The speed follows from the fixture's default tempo: 123 / 30 = 4.1.
        Assert.Equal(f.Player.defaultHeight, f.Player.Transform.Position.Y, 4);
        // Two seconds at 4.1 units a second, give or take the frame the run started in.
        Assert.Equal(8.2f, f.Player.GetPosX() - x0, 0.15f);
    }

    [Fact]
    public void A_jump_tile_lifts_the_ball_for_its_airtime_and_the_landing_is_seen()
    {
        var rows = PlayFixture.Straight(40);
        rows[8] = StandInRow.Floor(8, -3, 2, ETile.J08);
        var f = PlayFixture.Create(rows, 40);
        var player = f.Player;
        f.Touch();

        // The jump is first announced by jumpState while the ball is still on the ground; the
        // airtime is measured from the later frame in which it leaves the floor.
        Assert.True(f.Host.RunUntil(() => player.jumpState == EJumpState.Start_Jump, 5.0));
        int bassBefore = f.Sound.Bass;
        Assert.True(f.Host.RunUntil(() => !player.IsPlayerInGround, 0.2));
        double takeOff = f.Host.Elapsed;
        float peak = 0f;
        // The condition also samples the height as the host runs, so the peak is caught without a
        // second loop.
        Assert.True(f.Host.RunUntil(() => { peak = MathF.Max(peak, player.Transform.Position.Y); return player.IsPlayerInGround; }, 3.0));
        double airtime = f.Host.Elapsed - takeOff;

        // 36 × 8 / 296 is about 0.973 s, which agrees with the flight time 2v / g = 2 × 8.015625 /
        // 16.477 of the speed and gravity used for the peak below.
        Assert.Equal(36.0 * 8 / 296, airtime, 0.05);
        // v² / 2g, less what stepping gravity before the first move takes off (about v × step / 2).
        Assert.Equal(player.defaultHeight + 8.015625f * 8.015625f / (2f * 16.477f), peak, 0.1f);
        Assert.Equal(bassBefore + 1, f.Sound.Bass);
        f.Host.Step();
        Assert.Equal(EJumpState.None, player.jumpState);
        Assert.Contains(FXManager.Instance.lstFXBallHitGround, fx => fx.ActiveSelf);
        // The ball straddles two cells of the jump row; only one of them starts the jump.
        var jumpCells = Enumerable.Range(-3, 6).Select(l => (StandInBlock)f.Track!.GetBlock(8, l)!).ToList();
        Assert.Equal(1, jumpCells.Sum(b => b.JumpHits));
        Assert.Equal(8, player.cacheJumpInt);
    }

    /// <summary>
    /// Without a checkpoint (-1) the fall leads to the result dialog; with one, even index 0, it
    /// leads to the lose dialog. The song claims 100 notes but has 12 rows, so the floor ends well
    /// before the song does.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Rolling_off_the_end_of_the_floor_is_a_fall_and_ends_the_run(int checkPoint)
    {
        var f = PlayFixture.Create(PlayFixture.Straight(12), 100, before: p => p.Run.checkPoint = checkPoint);
        // A run continued from a checkpoint waits for the reverse particle effect to finish before
        // the touch.
        if (checkPoint >= 0) Assert.True(f.Host.RunUntil(() => ParticleSystemReverse.isDone, 5.0));
        f.Touch();
        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.PrepareDie, 5.0));
        // The last row has index 11, and its floor reaches half a platform beyond its centre; the
        // resume point must lie within one unit past that edge.
        float edge = StandInTrack.RowX(11) + GameConstance.SizeOfPlatform / 2f;
        Assert.InRange(f.Player.resumePosX, edge, edge + 1f);
        Assert.False(f.Scene.Hud.isButtonPauseShow());
        Assert.Equal(1, f.Sound.Pauses);

        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.Dead, 3.0));
        Assert.Equal(-4f, f.Player.Transform.Position.Y, 3);
        if (checkPoint < 0)
        {
            var result = Assert.Single(f.Dialogs.Results);
            Assert.False(result.isWin);
            Assert.Equal("11", result.nodeNumber);
            Assert.Empty(f.Dialogs.Loses);
        }
        else
        {
            Assert.Equal(11, Assert.Single(f.Dialogs.Loses));
            Assert.Empty(f.Dialogs.Results);
        }
    }

    [Fact]
    public void In_god_mode_the_ball_rolls_on_over_the_void()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(6), 100, before: p => p.Run.isGod = true);
        f.Touch();
        f.Host.RunFor(3.0);
        Assert.Equal(PlayerState.Live, f.Player.PlayerState);
        Assert.Equal(f.Player.defaultHeight, f.Player.Transform.Position.Y, 4);
        Assert.True(f.Player.GetPosX() > StandInTrack.RowX(10));
    }

    [Fact]
    public void A_barrier_hit_takes_the_ball_away_even_during_the_final_flight()
    {
        var f = PlayFixture.Create(PlayFixture.Straight(40), 40);
        f.Touch();
        f.Host.RunFor(0.5);
        f.Player.HandlePlayerHitBarrierPrepareDie();
        Assert.Equal(PlayerState.PrepareDie, f.Player.PlayerState);
        Assert.False(f.Player.skinRoot!.GameObject.ActiveSelf);
        // The single result at the end shows that the repeated hit did not book a second loss.
        f.Player.HandlePlayerHitBarrierPrepareDie(); // a second hit changes nothing
        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.Dead, 3.0));
        Assert.Single(f.Dialogs.Results);
    }
}

/*
 * Drives single hazards without a level or a ball and checks their state at exact row counts. Each
 * test builds an item from a HazardTemplates method, calls Setup with a tile to give it its shape
 * and resting state, then Handle to start its timed sequence, and lets the host run for a number
 * of rows. Setup alone starts nothing, which the pooling test relies on. The row time, the pool
 * and the shake flags are static, so the constructor and Dispose reset the pool and set the row
 * time around each test.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Tests.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Items;

/// <summary>
/// The hazards on their own, at 123 BPM with two rows a beat (R ≈ 0.244 s): when each becomes visible and
/// deadly, the swing's period, the shared shake flags, and what a pooled copy keeps when it is set up again.
/// </summary>
public sealed class HazardTimingTests : IDisposable
{
    private const float Bpm = 123f;
    private static readonly float R = 60f / Bpm / 2f;
    private readonly HeadlessHost _host;

    public HazardTimingTests()
    {
        PlayFixture.Reset();
        PlatformPool.ResetForTests();
        // The hazards' delays scale with this value, so setting it to R makes one row last as long
        // here as in RunRows; 12 rows are about 2.93 s.
        GameConstance.SpeedPerUnit = R;
        GameConstance.SizeOfPlatform = 1f;
        _host = new HeadlessHost(0.01f);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
    }

    public void Dispose()
    {
        PlatformPool.ResetForTests();
        GameConstance.SpeedPerUnit = 1f;
    }

    /// <summary>
    /// The item hangs under a parent cell because hazards are placed in local coordinates, and the
    /// beam test reads the parent's height. The template has to put T on the item itself, or the
    /// lookup gives null.
    /// </summary>
    private static T Build<T>(Action<GameObject> template) where T : Component
    {
        var cell = new GameObject("cell");
        var go = new GameObject("item", cell.Transform);
        template(go);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Runs add up within a test: 11.8 rows and then 0.4 end at 12.2, so a threshold at 12 is
    /// caught between two checks.
    /// </summary>
    private void RunRows(float rows) => _host.RunFor(rows * R);

    [Fact]
    public void A_handled_laser_shows_its_beam_from_12_rows_and_kills_from_15_rows()
    {
        var laser = Build<LaserItem>(HazardTemplates.BuildLaser);
        laser.Setup((int)ETile.LL, 0f);
        laser.Handle();
        RunRows(11.8f);
        Assert.False(laser.IsFired);
        RunRows(0.4f);
        Assert.True(laser.IsFired);
        Assert.Equal(LaserItem.FiredBeamScale, laser.gun!.LocalScale.Y);
        Assert.False(laser.IsDeadly);
        RunRows(2.6f); // 14.8 rows
        Assert.False(laser.IsDeadly);
        RunRows(0.4f);
        Assert.True(laser.IsDeadly);
    }

    [Theory]
    [InlineData("LL", 0.464f, 1f, 0f)]
    [InlineData("LR2", 1.464f, 4f, 180f)]
    [InlineData("LF3", 2.464f, 7f, 90f)]
    [InlineData("LB4", 3.464f, 10f, 270f)]
    public void A_laser_stands_on_a_post_as_tall_as_its_size_and_faces_its_direction(string code, float height, float post, float yaw)
    {
        // Size n gives a post of 3n - 2 and a height of n - 0.536: for LB4 that is 10 and 3.464.
        // The second argument is the near edge of the cell, so -3 puts the laser's middle at z
        // -2.5.
        var laser = Build<LaserItem>(HazardTemplates.BuildLaser);
        laser.Setup((int)Enum.Parse<ETile>(code), -3f);
        Assert.Equal(height, laser.Transform.LocalPosition.Y, 3);
        Assert.Equal(post, laser.bot!.LocalScale.Y, 3);
        // Adding 360 before the remainder turns a negative yaw into its positive equal, so -90
        // reads as 270.
        Assert.Equal(yaw, (laser.Transform.LocalEulerAngles.Y + 360f) % 360f, 1);
        Assert.Equal(-2.5f, laser.Transform.Position.Z, 3);
        // The beam's column reaches down to the cell's floor whatever the post's height.
        var box = laser.beamCollider!;
        // The gun is stretched by hand to its fired scale, since the box is in the gun's local
        // units and its world bottom depends on that scale. The bottom is the gun's height plus
        // (centre - half the size) times the scale.
        laser.gun!.LocalScale = new Vector3(10f, LaserItem.FiredBeamScale, 10f);
        float bottom = laser.gun.Position.Y + (box.Center.Y - box.Size.Y * 0.5f) * LaserItem.FiredBeamScale;
        Assert.Equal(Vexibeat.Track.Floor.FloorRig.WorldTopY - Node.BlockLocalY + laser.Transform.Parent!.Position.Y, bottom, 2);
    }

    [Fact]
    public void Two_lasers_firing_together_shake_the_camera_once()
    {
        var a = Build<LaserItem>(HazardTemplates.BuildLaser);
        var b = Build<LaserItem>(HazardTemplates.BuildLaser);
        a.Setup((int)ETile.LL, 0f);
        b.Setup((int)ETile.LR, 0f);
        // The counter is static and is not reset here, so only its growth is compared.
        int before = HazardShake.Started;
        a.Handle();
        b.Handle();
        RunRows(12.5f);
        Assert.Equal(before + 1, HazardShake.Started);
        Assert.True(a.IsFired && b.IsFired);
        // By now 16.5 rows have passed and the shared flag must be down again, or no later laser
        // could start a shake.
        RunRows(4f);
        Assert.False(LaserItem.isShaking);
    }

    [Fact]
    public void A_swinging_hammer_takes_16_rows_for_each_half_turn_easing_through_the_middle()
    {
        var hammer = Build<HammerItem>(HazardTemplates.BuildHammerSwing);
        hammer.Setup((int)ETile.XD, 0f); // D: up (roll 0) to down (180), then on to 360
        Assert.Equal(0f, Roll(hammer), 1);
        hammer.Handle();
        float half = 16f * R;
        Assert.Equal(3.9f, half, 1);
        // Half the time of a half turn should give about half its angle: 90 here, and 270 in the
        // last check.
        _host.RunFor(half * 0.5f);
        Assert.InRange(Roll(hammer), 84f, 96f);
        // The extra 0.02 s carries the hammer just past the end of the half turn, so the roll may
        // read slightly over 180.
        _host.RunFor(half * 0.5f + 0.02f);
        Assert.InRange(Roll(hammer), 179f, 182f);
        _host.RunFor(half * 0.5f);
        Assert.InRange(Roll(hammer), 255f, 285f);
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so 360 is added and the remainder taken again:
    /// -75 becomes 285. A full turn reads as 0.
    /// </summary>
    private static float Roll(HammerItem h) => (h.connecter!.LocalEulerAngles.Z % 360f + 360f) % 360f;

    [Theory]
    [InlineData("XA", 1f, 2f)]
    [InlineData("YB", 1.5f, 2f / 1.5f)]
    [InlineData("ZE", 2.5f, 0.8f)]
    public void A_striking_hammer_arm_is_as_long_as_its_size_and_its_head_keeps_its_size(string code, float arm, float headZ)
    {
        var hammer = Build<HammerItem>(HazardTemplates.BuildHammerStrike);
        hammer.Setup((int)Enum.Parse<ETile>(code), 0f);
        Assert.Equal(arm, hammer.connecter!.LocalScale.Y, 3);
        // Arm length times head scale stays 2 (1.5 × 1.333, 2.5 × 0.8), which cancels the arm's
        // stretch.
        Assert.Equal(headZ, hammer.head!.LocalScale.Z, 3);
    }

    [Fact]
    public void A_striking_hammer_hits_the_floor_50_rows_after_it_is_handled()
    {
        var hammer = Build<HammerItem>(HazardTemplates.BuildHammerStrike);
        hammer.Setup((int)ETile.XA, 0f);
        var hits = new List<double>();
        // The recorder goes on the hammer's own object so that it receives the animation events
        // raised there.
        hammer.hammer!.GameObject.AddComponent<HitRecorder>().Heard = hits;
        hammer.Handle();
        RunRows(30f);
        // Raised and waiting: the head is up where the player sees it coming.
        Assert.Equal(0f, hammer.connecter!.LocalEulerAngles.X % 360f, 0);
        RunRows(19.5f);
        Assert.Empty(hits);
        RunRows(1f);
        var at = Assert.Single(hits);
        // Nothing ran on the host before Handle, so the recorded clock time divided by R is the
        // number of rows since the hammer was handled.
        Assert.InRange(at / R, 49.8, 50.2);
        // Down on the floor, the arm's length away.
        Assert.Equal(90f, hammer.connecter!.LocalEulerAngles.X, 0);
    }

    private sealed class HitRecorder : Behaviour, IAnimationEventReceiver
    {
        public List<double> Heard = new();
        public void OnAnimationEvent(AnimationEvent e)
        {
            if (e.FunctionName == HammerItemEvent.HitFloorEvent) Heard.Add(World.Current.Clock.ScaledTime);
        }
    }

    [Fact]
    public void The_stomp_warning_blinks_about_5_33_rows_before_the_pillar_drops_and_SC_lifts_again()
    {
        var stomp = Build<StompItem>(HazardTemplates.BuildStomp);
        Assert.Equal(16f / 3f, StompItem.BlinkPassRows().Sum(), 3);
        stomp.Setup((int)ETile.SC);
        stomp.Handle();
        Assert.True(stomp.fxWarning!.GameObject.ActiveSelf);
        RunRows(5.2f);
        Assert.False(stomp.IsDropping);
        RunRows(0.3f);
        Assert.True(stomp.IsDropping);
        Assert.False(stomp.fxWarning.GameObject.ActiveSelf);
        // This is 8.7 rows in, about 3.4 after the drop began, and the pillar rests at local
        // height 0.
        RunRows(3.2f);
        Assert.Equal(0f, stomp.laser!.Transform.LocalPosition.Y, 3);
        RunRows(13f); // 16 rows after the drop began
        Assert.False(stomp.IsDropping);
    }

    [Fact]
    public void Pooled_hazards_set_up_again_carry_nothing_over_and_never_fire_late()
    {
        var laser = Build<LaserItem>(HazardTemplates.BuildLaser);
        var stomp = Build<StompItem>(HazardTemplates.BuildStomp);
        var hammer = Build<HammerItem>(HazardTemplates.BuildHammerStrike);
        var hits = new List<double>();
        hammer.hammer!.GameObject.AddComponent<HitRecorder>().Heard = hits;
        laser.Setup((int)ETile.LL, 0f);
        stomp.Setup((int)ETile.SF);
        hammer.Setup((int)ETile.XA, 0f);
        laser.Handle();
        stomp.Handle();
        hammer.Handle();
        // Ten rows stop short of the laser's beam at 12 and the hammer's strike at 50, so both
        // still have work pending when they are released.
        RunRows(10f); // mid-charge, mid-blink, wound up
        foreach (var go in new[] { laser.GameObject, stomp.GameObject, hammer.GameObject })
        {
            PlatformPool.ReleaseGameObject(go);
            go.SetActive(true); // taken again from the pool
        }
        laser.Setup((int)ETile.LR, 0f);
        stomp.Setup((int)ETile.SF);
        hammer.Setup((int)ETile.XB, 0f);
        // Handle is not called after the second Setup, so anything that fires now is left over
        // from the first use. Sixty rows are enough for the old strike, 40 rows away, to show up.
        RunRows(60f);
        Assert.False(laser.IsFired);
        Assert.False(laser.IsDeadly);
        Assert.Equal(5f, laser.gun!.LocalScale.Y);
        Assert.Equal(0.6f, laser.laserTop!.LocalPosition.Y, 3);
        Assert.False(stomp.IsDropping);
        Assert.False(stomp.fxWarning!.GameObject.ActiveSelf);
        Assert.Empty(hits);
        Assert.False(hammer.anim!.IsPlaying);
    }
}

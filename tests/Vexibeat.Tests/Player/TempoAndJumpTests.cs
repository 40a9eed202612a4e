/*
 * Checks the numbers PlayerController derives from the tempo, and the jumps built on them.
 * CaculateSpeedPerUnit writes the row size and the seconds per unit to static fields of
 * GameConstance, so the fixture is reset before each case. DoActionJump covers the physics model,
 * where speed and gravity shape the jump, and DoActionJumpNew the tweened one, which is followed
 * frame by frame on a headless host.
 */
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

public class TempoAndJumpTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one of them.
    /// </summary>
    public TempoAndJumpTests() => PlayFixture.Reset();

    private static PlayerController Ball(float bpm)
    {
        var go = new GameObject("Player");
        go.AddComponent<CharacterController>();
        var p = go.AddComponent<PlayerController>();
        p.characterController = go.GetComponent<CharacterController>();
        p.mBpm = bpm;
        return p;
    }

    /// <summary>A ball standing on a floor, so that a jump may be armed.</summary>
    private static PlayerController GroundedBall(float bpm)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        // One unit high and centred at -0.5, so its top is at y = 0 and a ball of radius 0.3 rests
        // on it at y = 0.3.
        floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(20, 1, 20);
        var p = Ball(bpm);
        p.characterController!.Radius = 0.3f;
        p.Transform.Position = new System.Numerics.Vector3(0, 0.3f, 0);
        // The empty move lets the controller meet the floor; the assertion after it stops a test
        // here if the ball is not grounded, before any jump is judged.
        p.characterController.Move(System.Numerics.Vector3.Zero);
        Assert.True(p.IsPlayerInGround);
        return p;
    }

    // A row always lasts one step of the beat grid; a new BPM only stretches the row and speeds the ball up.
    [Theory]
    [InlineData(123f, 0f, 4.1f, 1f, 0.24390244f, 1.0975610f)]
    [InlineData(110f, 145f, 4.8333335f, 1.3181818f, 0.20689656f, 1.2272727f)]
    [InlineData(246f, 0f, 8.2f, 1f, 0.12195122f, 0.5487805f)]
    public void The_tempo_sets_speed_row_length_and_lead_in(float bpm, float newBpm, float forward, float size, float secondsPerUnit, float leadIn)
    {
        var p = Ball(bpm);
        // The lead-in is added to whatever delay the player already has, so the test compares the
        // difference.
        float before = p.delayTime;
        p.CaculateSpeedPerUnit(newBpm);

        // The speed is the tempo in force divided by 30: 123 gives 4.1, and a new BPM of 145 gives
        // 4.8333. A new BPM of 0 keeps the song's own.
        Assert.Equal(forward, p.forwardSpeed, 4);
        Assert.Equal(size, GameConstance.SizeOfPlatform, 4);
        Assert.Equal(secondsPerUnit, GameConstance.SpeedPerUnit, 5);
        // The lead-in lasts 4.5 rows: at 110 BPM a row takes 0.2727 s, which makes 1.2273 s.
        Assert.Equal(leadIn, p.delayTime - before, 4);
        // Seconds per unit times row size is the time of a row. For 110 changed to 145 that is
        // 0.2069 * 1.3182 = 0.2727 s, still the time set by 110.
        Assert.Equal(60f / (p.quaterOfBeat * bpm), GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform, 5);
    }

    [Fact]
    public void A_song_without_a_tempo_plays_at_the_reference_tempo_instead_of_stopping_the_ball()
    {
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.MessageLogged += Listen;
        var p = Ball(0f);
        try { p.CaculateSpeedPerUnit(0f); }
        finally { Log.MessageLogged -= Listen; }
        // 4.1 is the speed at 123 BPM, the reference tempo.
        Assert.Equal(4.1f, p.forwardSpeed, 4);
        // A speed of zero would make the time per unit infinite.
        Assert.True(float.IsFinite(GameConstance.SpeedPerUnit));
        Assert.Contains(errors, e => e.Contains("BPM 0"));
    }

    /// <summary>
    /// Twice the tempo doubles the speed and takes gravity times four, so the height, speed² / (2 *
    /// gravity), stays the same: J08 rises about 1.95 at both 123 and 246 BPM.
    /// </summary>
    [Theory]
    [InlineData(ETile.J08, 123f, 8.015625f, 16.477f)]
    [InlineData(ETile.J08, 246f, 16.03125f, 65.909f)]
    [InlineData(ETile.J01, 123f, 12.6f, 207.2f)]
    [InlineData(ETile.J16, 123f, 6.890625f, 7.0824f)]
    [InlineData(ETile.J17, 123f, 5.4f, 5.2235f)]
    [InlineData(ETile.J64, 123f, 0.1125f, 0.02891f)]
    [InlineData(ETile.JL, 123f, 8.015625f, 16.477f)]
    [InlineData(ETile.JT, 61.5f, 6.3f, 51.8f)]
    public void The_physics_jump_takes_its_speed_and_gravity_from_the_tile_and_the_tempo(ETile tile, float bpm, float speed, float gravity)
    {
        var p = GroundedBall(bpm);
        p.DoActionJump(tile);
        Assert.True(p.isDoJumpAction);
        Assert.Equal(speed, p.jumpSpeed, 1e-3);
        // The tolerance is a thousandth of the value, since gravity runs from 0.029 to 207 and a
        // fixed one would not suit both ends.
        Assert.Equal(gravity, p.gravity, gravity * 1e-3);
    }

    // The airtime of a jump over n is 36 n / 296 s at the reference tempo, and shrinks with a faster song.
    [Theory]
    [InlineData(ETile.J01, 1)]
    [InlineData(ETile.J04, 4)]
    [InlineData(ETile.J05, 5)]
    [InlineData(ETile.J17, 17)]
    [InlineData(ETile.JT, 1)]
    [InlineData(ETile.JS, 2)]
    [InlineData(ETile.JM, 3)]
    [InlineData(ETile.JD, 4)]
    [InlineData(ETile.JL, 8)]
    public void Airtime_depends_on_the_jump_length_and_the_tempo_only(ETile tile, int n)
    {
        foreach (float bpm in new[] { 123f, 184.5f })
        {
            var p = GroundedBall(bpm);
            p.DoActionJump(tile);
            // The ball rises for speed / gravity and falls for as long. For J08 that is 2 *
            // 8.015625 / 16.477 = 0.973 s, equal to 36 * 8 / 296.
            float airtime = 2f * p.jumpSpeed / p.gravity;
            Assert.Equal(36f * n / 296f * (123f / bpm), airtime, 4);
        }
    }

    [Fact]
    public void The_high_jump_and_jumps_asked_for_in_the_air_do_not_jump_in_the_physics_model()
    {
        var p = GroundedBall(123f);
        p.DoActionJump(ETile.JH);
        Assert.False(p.isDoJumpAction);

        var airborne = Ball(123f);
        // The floor made above reaches from -10 to 10 in x, so at x = 50 there is nothing under
        // this ball.
        airborne.Transform.Position = new System.Numerics.Vector3(50, 5, 0);
        airborne.DoActionJump(ETile.J08);
        Assert.False(airborne.isDoJumpAction);
        Assert.Equal(16f, airborne.jumpSpeed); // untouched
    }

    [Theory]
    [InlineData(EJumpEase.Cubic, 0.99f)]
    [InlineData(EJumpEase.Quint, 0.983f)]
    [InlineData(EJumpEase.LineNear, 0.99f)]
    public void The_tweened_high_jump_rises_two_and_a_half_and_lasts_its_share_of_sixteen_rows(EJumpEase ease, float factor)
    {
        // Steps of 5 ms are fine enough to catch the top of the jump.
        var host = new HeadlessHost(0.005f);
        var p = GroundedBall(123f);
        // Sets the static time per unit and row size, which the expected duration below is
        // computed from.
        p.CaculateSpeedPerUnit(0f);
        p.isNewJumpType = true;
        p.jumpEase = ease;
        // Rise and landing are both measured from the default height, so the ball starts there.
        p.Transform.Position = new System.Numerics.Vector3(0, p.defaultHeight, 0);
        p.DoActionJumpNew(ETile.JH);
        Assert.False(p.isDoJumpAction);

        // At 123 BPM sixteen rows last 16 * 0.2439 = 3.90 s, and a factor of 0.99 leaves 3.86 s.
        float total = factor * 16f * GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;
        float peak = 0f, peakAt = 0f, t = 0f;
        // Runs 0.2 s past the end, so that the height checked last is that of a landed ball.
        while (t < total + 0.2f)
        {
            host.Step();
            t += host.FrameSeconds;
            float y = p.Transform.Position.Y;
            if (y > peak) { peak = y; peakAt = t; }
        }
        Assert.Equal(p.defaultHeight + 2.5f, peak, 0.01);
        Assert.Equal(total / 2f, peakAt, 1);
        Assert.Equal(p.defaultHeight, p.Transform.Position.Y, 4);
    }
}

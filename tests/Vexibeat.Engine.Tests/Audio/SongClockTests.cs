/*
 * Tests SongClock, which turns a voice's reported position into the frame times the game moves by.
 * Most tests advance a SteppedVoice and then ask the clock for the frame's delta, in that order,
 * so the clock sees where the sound has got to in that same frame. Comparing Time with
 * TruePosition shows accuracy; comparing the sum of the deltas with the song time shows that the
 * game does not drift. A voice that reports exactly and the path through MusicPlayer and the
 * world's clock are covered too.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Audio;

public sealed class SongClockTests
{
    public SongClockTests()
    {
        World.Reset();
        Log.ToConsole = false;
    }

    /// <summary>Frame times around <paramref name="mean"/> with a jitter of ±30 %, the same every run.</summary>
    private static IEnumerable<double> Frames(double mean, int count, int seed = 7)
    {
        // An xorshift generator never leaves zero, so the added 1 gives seed 0 a usable state; the
        // multiplication may wrap.
        uint s = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < count; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            // The factor runs from 0.7 to 1.3, so a mean of 1/60 s gives frames of about 11.7 to
            // 21.7 ms.
            yield return mean * (0.7 + 0.6 * (s / (double)uint.MaxValue));
        }
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 144.0)]
    public void Follows_a_stepped_late_starting_position_monotonically_and_closely(double frame)
    {
        var voice = new SteppedVoice(latency: 0.3);
        var clock = new SongClock(voice);
        double handed = 0, last = clock.Time, worst = 0, real = 0;
        foreach (var dt in Frames(frame, (int)(20 / frame)))
        {
            real += dt;
            voice.Advance(dt);
            float d = clock.NextFrameDelta((float)dt);
            Assert.True(d >= 0, $"negative frame time {d} at {real:F3} s");
            Assert.True(clock.Time >= last, $"clock ran backwards at {real:F3} s");
            last = clock.Time;
            handed += d;
            if (real < 0.3) Assert.Equal(0f, d); // the game waits for the song to start
            if (real > 1.0) worst = Math.Max(worst, Math.Abs(clock.Time - voice.TruePosition));
        }
        Assert.Equal(SongClockState.Following, clock.State);
        // The voice reports in steps of 19 ms, so copying its position would lag by up to that
        // much; 12 ms demands that the clock fill in between the steps.
        Assert.True(worst < 0.012, $"worst error {worst * 1000:F1} ms");
        // What the game was given adds up to the song time: no drift.
        Assert.Equal(clock.Time, handed, 3);
        Assert.Equal(0, clock.Resyncs);
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(-5.0)]
    public void A_seek_starts_over_from_the_new_position_without_moving_the_game(double jump)
    {
        var voice = new SteppedVoice(latency: 0.1, start: 10);
        var clock = new SongClock(voice);
        const double dt = 1 / 60.0;
        for (int i = 0; i < 120; i++) { voice.Advance(dt); clock.NextFrameDelta((float)dt); }

        voice.Seek(voice.TruePosition + jump);
        voice.Advance(dt);
        float d = clock.NextFrameDelta((float)dt);
        Assert.Equal(0f, d);
        Assert.Equal(1, clock.Resyncs);
        // The voice has moved 16.7 ms since the seek but, short of a 19 ms period, still reports
        // the seek target, so 20 ms is allowed here and 12 ms only after another 60 frames.
        Assert.True(Math.Abs(clock.Time - voice.TruePosition) < 0.02, $"off by {clock.Time - voice.TruePosition:F3} s after the seek");

        double last = clock.Time;
        for (int i = 0; i < 60; i++)
        {
            voice.Advance(dt);
            Assert.True(clock.NextFrameDelta((float)dt) >= 0);
            Assert.True(clock.Time >= last);
            last = clock.Time;
        }
        Assert.True(Math.Abs(clock.Time - voice.TruePosition) < 0.012);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 10.0)]
    public void A_voice_that_reports_exactly_is_followed_from_its_first_frame_through_its_lead_in_of_silence(double frame)
    {
        var device = new SilentAudioDevice();
        var voice = device.Play(new AudioClip(new AudioClipData { Length = 30 }), 1f, false, startSeconds: -0.3);
        var clock = new SongClock(voice);
        Assert.Equal(SongClockState.Following, clock.State);
        Assert.Equal(-0.3, clock.Time, 9);

        double handed = 0;
        foreach (var dt in Frames(frame, (int)(5 / frame)))
        {
            device.Update((float)dt);
            float d = clock.NextFrameDelta((float)dt);
            // No frame waits for the song and none is smoothed: the game moves exactly as the song does.
            Assert.Equal((float)dt, d, 5);
            handed += d;
        }
        // The game starts while the position is -0.3, so it has been given 0.3 more than the
        // position shows: at position 4.7 it has had 5 seconds.
        Assert.Equal(voice.Position + 0.3, handed, 4);
        Assert.Equal(voice.Position, clock.Time, 9);
    }

    [Fact]
    public void A_small_jump_ahead_snaps_and_moves_the_game_with_it()
    {
        var voice = new SteppedVoice(latency: 0);
        var clock = new SongClock(voice);
        const double dt = 1 / 60.0;
        for (int i = 0; i < 60; i++) { voice.Advance(dt); clock.NextFrameDelta((float)dt); }
        double before = clock.Time;

        voice.Seek(voice.TruePosition + 0.1); // a device hiccup that skipped a little
        voice.Advance(dt);
        float d = clock.NextFrameDelta((float)dt);

        // A skip of 0.1 s is not taken for a seek, unlike the 2 s jump above: the delta carries
        // the skip plus the frame's own time, about 0.117 s, and Resyncs stays 0.
        Assert.Equal(0, clock.Resyncs);
        Assert.Equal(clock.Time - before, d, 5);
        Assert.True(d > 0.1, $"the game should catch up with the skip, moved {d:F3} s");
    }

    [Fact]
    public void Paused_or_absent_songs_let_the_game_run_on_real_time()
    {
        var clock = new SongClock();
        Assert.Equal(0.02f, clock.NextFrameDelta(0.02f));
        Assert.Equal(SongClockState.FreeRunning, clock.State);

        var voice = new SteppedVoice(latency: 0);
        clock.Follow(voice);
        for (int i = 0; i < 30; i++) { voice.Advance(0.02); clock.NextFrameDelta(0.02f); }
        voice.Pause();
        double held = clock.Time;
        for (int i = 0; i < 10; i++)
        {
            voice.Advance(0.02);
            // The game keeps its real frame time while the song's clock stands still, so pausing
            // the song does not freeze the game.
            Assert.Equal(0.02f, clock.NextFrameDelta(0.02f));
        }
        Assert.Equal(SongClockState.Paused, clock.State);
        Assert.Equal(held, clock.Time);

        voice.Resume();
        for (int i = 0; i < 30; i++) { voice.Advance(0.02); clock.NextFrameDelta(0.02f); }
        Assert.Equal(SongClockState.Following, clock.State);
        Assert.True(Math.Abs(clock.Time - voice.TruePosition) < 0.012);
    }

    [Fact]
    public void A_long_frame_is_handed_out_over_the_next_frames_instead_of_lost()
    {
        var voice = new SteppedVoice(latency: 0);
        var clock = new SongClock(voice);
        World.Current.Clock.MaximumDeltaTime = 0.1f;
        double handed = 0;
        // The 0.5 s frame hands out 0.1 and owes about 0.4. Each later frame can repay 0.08 beside
        // its own 0.02, so five of the seven that follow clear the debt before the sums are
        // compared.
        foreach (var dt in new[] { 0.02, 0.02, 0.5, 0.02, 0.02, 0.02, 0.02, 0.02, 0.02, 0.02 })
        {
            voice.Advance(dt);
            float d = clock.NextFrameDelta((float)dt);
            Assert.True(d <= 0.1f + 1e-6f);
            handed += d;
        }
        Assert.Equal(clock.Time, handed, 3);
    }

    [Fact]
    public void As_the_worlds_time_source_it_keeps_scaled_time_on_the_song()
    {
        var host = new HeadlessHost(1 / 60f);
        var clip = new AudioClip(new AudioClipData { Length = 120f }) { Name = "song" };
        // Installed before any track exists: the game runs without a song for the first second,
        // and the clock has to pick up the track by itself once it plays.
        World.Current.Clock.TimeSource = SongClock.ForMusic();
        host.RunFor(1);
        var track = MusicPlayer.Current.Play(clip);
        double startScaled = Time.TimeAsDouble;
        host.RunFor(10);
        // One frame of waiting for the first movement, then the game runs exactly with the song.
        Assert.Equal(track.Position - 1 / 60.0, Time.TimeAsDouble - startScaled, 3);
    }
}

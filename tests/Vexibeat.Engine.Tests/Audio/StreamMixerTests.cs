using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Audio;

/// <summary>
/// The mixer driven by hand as the device thread would drive it: blocks asked for at stopwatch times that
/// the test chooses, so what comes out and when can be checked to the sample.
/// </summary>
public sealed class StreamMixerTests
{
    private const int Rate = StreamMixer.SampleRate;
    private static readonly double Ticks = StreamMixer.TicksPerSecond;
    private const long T0 = 1_000_000_000;

    public StreamMixerTests()
    {
        World.Reset();
        Log.ToConsole = false;
    }

    /// <summary>A clip whose every frame carries its own index (1-based, both channels), so the output tells which frame sounded.</summary>
    private static (AudioClip Clip, short[] Pcm) Numbered(int frames)
    {
        var pcm = new short[frames * 2];
        for (int i = 0; i < frames; i++) pcm[2 * i] = pcm[2 * i + 1] = (short)(1 + i % 30000);
        return (new AudioClip(new AudioClipData { Samples = pcm, Length = frames / (float)Rate }) { Name = "numbered" }, pcm);
    }

    private static long At(double seconds) => T0 + (long)Math.Round(seconds * Ticks);

    /// <summary>Asks for <paramref name="blocks"/> blocks of <paramref name="frames"/>, on time from <paramref name="from"/> seconds on, and returns the left channel.</summary>
    private static short[] Run(StreamMixer mixer, double from, int blocks, int frames)
    {
        var all = new short[blocks * frames];
        var block = new short[frames * 2];
        for (int b = 0; b < blocks; b++)
        {
            mixer.Mix(block, At(from + b * frames / (double)Rate));
            for (int i = 0; i < frames; i++) all[b * frames + i] = block[2 * i];
        }
        return all;
    }

    [Theory]
    // start position, output latency, block size: the clip's first frame sounds when the schedule says.
    [InlineData(-0.01, 0.0, 256)]
    [InlineData(-0.25, 0.0, 314)]
    [InlineData(-0.25, 0.02, 314)]
    [InlineData(-0.05, 0.0, 1024)]
    public void A_start_ahead_of_the_song_plays_silence_and_then_the_first_frame_on_the_scheduled_sample(double start, double latency, int block)
    {
        var mixer = new StreamMixer { OutputLatency = latency };
        var (clip, pcm) = Numbered(Rate);
        mixer.Add(clip, pcm, 1f, false, start, At(0));

        var heard = Run(mixer, 0, 40, block);

        // Output frame n of the first callback at 0 s is heard at latency + n / rate.
        int expected = (int)Math.Round((-start - latency) * Rate);
        int first = Array.FindIndex(heard, v => v != 0);
        Assert.Equal(expected, first);
        Assert.Equal(1, heard[first]);
        // And from there every frame in its turn: nothing dropped or repeated across the blocks.
        for (int i = first; i < first + 5000 && i < heard.Length; i++) Assert.Equal(1 + (i - first) % 30000, heard[i]);
    }

    [Fact]
    public void A_late_first_callback_skips_into_the_song_instead_of_shifting_it()
    {
        var mixer = new StreamMixer();
        var (clip, pcm) = Numbered(Rate);
        var voice = mixer.Add(clip, pcm, 1f, false, 0, At(0))!;

        // The device thread first comes 100 ms after the frame that started the song.
        var heard = Run(mixer, 0.1, 4, 256);

        // (It comes in from silence over its first block, as every start in the middle of a song does.)
        Assert.Equal(1 + (int)Math.Round(0.1 * Rate) + 256, heard[256]);
        mixer.FrameTicks = At(0.2);
        Assert.Equal(0.2, voice.Position, 6);
    }

    [Fact]
    public void Pause_fades_out_and_holds_the_position_and_resume_plays_on_from_it_heard_from_the_frame_of_the_resume()
    {
        var mixer = new StreamMixer();
        var (clip, pcm) = Numbered(Rate * 4);
        var voice = mixer.Add(clip, pcm, 1f, false, 0, At(0))!;
        Run(mixer, 0, 10, 441);

        mixer.FrameTicks = At(0.1);
        voice.Pause();
        Assert.True(voice.IsPaused);
        Assert.Equal(0.1, voice.Position, 6);
        var fading = Run(mixer, 0.1, 1, 441);
        Assert.InRange(Math.Abs((int)fading[^1]), 0, 20);
        var silent = Run(mixer, 0.11, 20, 441);
        Assert.All(silent, v => Assert.Equal(0, v));

        mixer.FrameTicks = At(1.0);
        Assert.Equal(0.1, voice.Position, 6);
        voice.Resume();
        var resumed = Run(mixer, 1.0, 2, 441);
        // The resume comes in from silence over its first block, on the frame where the song was paused.
        Assert.Equal(1 + 4410 + 441, resumed[441]);
        mixer.FrameTicks = At(1.5);
        Assert.Equal(0.6, voice.Position, 6);
    }

    [Fact]
    public void A_seek_a_loop_and_the_end_of_a_clip()
    {
        var mixer = new StreamMixer();
        var (clip, pcm) = Numbered(4410);
        var looping = mixer.Add(clip, pcm, 1f, true, 0, At(0))!;
        var once = mixer.Add(clip, pcm, 0f, false, 0, At(0))!;

        var heard = Run(mixer, 0, 25, 441);
        // The loop comes round to the first frame again after 4410 frames.
        Assert.Equal(1, heard[4410]);
        Assert.Equal(1, heard[8820]);
        Assert.False(once.IsPlaying);
        mixer.Sweep();
        Assert.Equal(1, mixer.VoiceCount);

        mixer.FrameTicks = At(0.25);
        looping.Seek(0.02);
        var moved = Run(mixer, 0.25, 2, 441);
        Assert.Equal(1 + 882 + 441, moved[441]);
        mixer.FrameTicks = At(0.3);
        Assert.Equal(0.07, looping.Position, 6);
    }

    [Fact]
    public void A_volume_change_glides_over_one_block_and_mixing_allocates_nothing()
    {
        var mixer = new StreamMixer();
        var pcm = Enumerable.Repeat((short)10000, Rate * 2).ToArray();
        var clip = new AudioClip(new AudioClipData { Samples = pcm, Length = 1 });
        var voice = mixer.Add(clip, pcm, 1f, false, 0, At(0))!;
        for (int i = 0; i < 3; i++) mixer.Add(clip, pcm, 0f, true, 0, At(0));
        Run(mixer, 0, 2, 512);

        voice.Volume = 0.5f;
        var block = new short[1024];
        long before = GC.GetAllocatedBytesForCurrentThread();
        mixer.Mix(block, At(1024 / (double)Rate));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10000, block[0]);
        Assert.InRange(block[1022], 5000, 5020);
        mixer.Mix(block, At(2048 / (double)Rate));
        Assert.Equal(5000, block[0]);
    }

    [Fact]
    public void A_device_that_fell_behind_moves_the_position_back_to_what_is_heard_and_it_never_runs_backwards_in_a_frame_sequence()
    {
        var mixer = new StreamMixer();
        var (clip, pcm) = Numbered(Rate * 10);
        var voice = mixer.Add(clip, pcm, 1f, false, 0, At(0))!;
        Run(mixer, 0, 100, 441);
        mixer.FrameTicks = At(1.0);
        Assert.Equal(1.0, voice.Position, 6);

        // The device stalls for 50 ms and then plays on at its pace: everything is heard that much later.
        var block = new short[882];
        for (int b = 0; b < 100; b++) mixer.Mix(block, At(1.05 + b * 0.01));
        double last = double.NegativeInfinity;
        for (double t = 1.9; t < 2.05; t += 0.003)
        {
            mixer.FrameTicks = At(t);
            double p = voice.Position;
            Assert.True(p >= last);
            last = p;
        }
        mixer.FrameTicks = At(2.05);
        Assert.Equal(2.0, voice.Position, 3);
    }

    [Fact]
    public void The_mixer_format_takes_mono_and_other_rates_by_conversion_and_its_own_format_as_it_is()
    {
        var stereo = new short[] { 1, 2, 3, 4 };
        Assert.Same(stereo, MixerPcm.From(stereo, 2, Rate));

        var mono = MixerPcm.From([100, 200, 300], 1, Rate)!;
        Assert.Equal(new short[] { 100, 100, 200, 200, 300, 300 }, mono);

        var half = MixerPcm.From(Enumerable.Range(0, 22050).Select(i => (short)(i % 1000)).ToArray(), 1, 22050)!;
        Assert.Equal(44100 * 2, half.Length);
        Assert.Equal(5, half[2 * 10]);
        Assert.Equal(6, half[2 * 11]); // halfway between source frames 5 and 6, rounded to even
        Assert.Null(MixerPcm.From([], 2, Rate));
    }
}

using System.Diagnostics;

namespace Vexibeat.Engine;

/// <summary>
/// Mixes every playing voice into the sound card's stream on the device's own thread, straight from the
/// voices' PCM in memory, so no frame rate, stall or frame-loop hiccup can starve the music. The frame loop
/// only sets fields (volume, pause, seek) that the device thread picks up at its next callback; nothing the
/// device thread runs allocates, blocks or waits on the game.
/// <para>
/// Time: every voice is scheduled against the host's stopwatch. A voice started (or moved, or resumed) at
/// position p in a frame whose wall time was w is heard at p exactly at w, and from then on one second of
/// song per second of wall time: the device thread works out, at the callback that first mixes it, which
/// sample must be at the front of that callback's block so that it is heard on schedule (the block is heard
/// <see cref="OutputLatency"/> after the callback). Before that moment the voice plays silence (a start
/// "before the song's beginning" is silence too), and a late callback skips ahead rather than shifting the
/// song, so the game, the song clock and what is heard share one timeline.
/// </para>
/// </summary>
public sealed class StreamMixer
{
    /// <summary>The stream format: 44.1 kHz, 16-bit, stereo (what the synthesizer renders).</summary>
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>The most voices that sound at once (songs, previews, jingles, hits).</summary>
    public const int MaxVoices = 64;
    /// <summary>Largest block mixed in one go; longer requests are mixed in pieces.</summary>
    private const int BlockFrames = 4096;

    private readonly MixerVoice?[] _slots = new MixerVoice?[MaxVoices];
    // Scratch for the device thread only, made once so the callback never allocates.
    private readonly float[] _mix = new float[BlockFrames * Channels];
    private long _outputLatencyTicks;
    private long _callbacks, _framesMixed, _lastCallbackTicks, _lastBlockFrames;

    /// <summary>Ticks of the shared stopwatch (<see cref="Stopwatch.GetTimestamp"/>).</summary>
    public static double TicksPerSecond => Stopwatch.Frequency;

    /// <summary>
    /// How long after a callback its block is heard: the output buffer the backend keeps queued ahead. The
    /// window host sets it from what the backend reports; 0 for a test driving the mixer by hand.
    /// </summary>
    public double OutputLatency
    {
        get => Interlocked.Read(ref _outputLatencyTicks) / TicksPerSecond;
        set => Interlocked.Exchange(ref _outputLatencyTicks, (long)(Math.Max(0, double.IsFinite(value) ? value : 0) * TicksPerSecond));
    }

    /// <summary>Callbacks served so far (the device thread counts them).</summary>
    public long Callbacks => Interlocked.Read(ref _callbacks);

    /// <summary>Frames handed to the output so far.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    /// <summary>Longest time between two callbacks so far, in seconds (a starved device thread shows here).</summary>
    public double LongestCallbackGap => Volatile.Read(ref _longestGapTicks) / TicksPerSecond;
    private long _longestGapTicks;

    /// <summary>Frames asked for by the latest callback.</summary>
    public long LastBlockFrames => Interlocked.Read(ref _lastBlockFrames);

    internal long OutputLatencyTicks => Interlocked.Read(ref _outputLatencyTicks);

    /// <summary>
    /// Stopwatch time of the frame the game is in (the host sets it when the frame starts): a voice started,
    /// moved or resumed during the frame is heard at its position at this time, as the game sees it.
    /// </summary>
    public long FrameTicks
    {
        get => _frameTicks != 0 ? _frameTicks : Stopwatch.GetTimestamp();
        set => _frameTicks = value;
    }
    private long _frameTicks;

    /// <summary>
    /// Adds a voice for interleaved stereo <paramref name="pcm"/> at <see cref="SampleRate"/>: position
    /// <paramref name="startSeconds"/> (negative: that much silence first) is heard at <paramref name="atTicks"/>.
    /// Null when every slot is taken.
    /// </summary>
    public MixerVoice? Add(AudioClip clip, short[] pcm, float volume, bool loop, double startSeconds, long atTicks)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var voice = new MixerVoice(this, clip, pcm, volume, loop, startSeconds, atTicks);
        for (int i = 0; i < _slots.Length; i++)
        {
            if (Volatile.Read(ref _slots[i]) is not null) continue;
            Volatile.Write(ref _slots[i], voice);
            return voice;
        }
        return null;
    }

    /// <summary>Forgets the voices that stopped or played out (main thread).</summary>
    public void Sweep()
    {
        for (int i = 0; i < _slots.Length; i++)
            if (Volatile.Read(ref _slots[i]) is { IsDone: true }) Volatile.Write(ref _slots[i], null);
    }

    /// <summary>Stops every voice (main thread).</summary>
    public void StopAll()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            Volatile.Read(ref _slots[i])?.Stop();
            Volatile.Write(ref _slots[i], null);
        }
    }

    /// <summary>Voices that have not been swept yet.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++) if (Volatile.Read(ref _slots[i]) is not null) n++;
            return n;
        }
    }

    /// <summary>
    /// The device callback: fills <paramref name="output"/> (interleaved stereo) with the mix. Called on the
    /// device's thread at stopwatch time <paramref name="nowTicks"/>; allocation-free and lock-free.
    /// </summary>
    public void Mix(Span<short> output, long nowTicks)
    {
        int frames = output.Length / Channels;
        long previous = Interlocked.Exchange(ref _lastCallbackTicks, nowTicks);
        if (previous != 0 && nowTicks - previous > _longestGapTicks) _longestGapTicks = nowTicks - previous;
        Interlocked.Exchange(ref _lastBlockFrames, frames);
        long heardAt = nowTicks + OutputLatencyTicks;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            var mix = _mix.AsSpan(0, n * Channels);
            mix.Clear();
            // Each piece is heard that much later than the first.
            long pieceHeardAt = heardAt + (long)(done * TicksPerSecond / SampleRate);
            for (int i = 0; i < _slots.Length; i++)
                Volatile.Read(ref _slots[i])?.MixInto(mix, n, pieceHeardAt);
            var dest = output.Slice(done * Channels, n * Channels);
            for (int s = 0; s < mix.Length; s++)
            {
                float v = mix[s];
                dest[s] = v >= 32767f ? short.MaxValue : v <= -32768f ? short.MinValue : (short)v;
            }
            done += n;
        }
        Interlocked.Add(ref _framesMixed, frames);
        Interlocked.Increment(ref _callbacks);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Sound through the sound card. One raylib audio stream plays for as long as the device is open; its
/// callback, on the audio device's own thread, asks the <see cref="StreamMixer"/> for every block, and the
/// mixer reads the voices' PCM straight from memory. The frame loop never feeds the card, so a slow frame,
/// a stall or a collection cannot make the music run dry. Recordings (.wav, .ogg) are decoded to PCM once,
/// when first played. Clips that cannot be decoded play silently (logged) so the game's timing still runs.
/// </summary>
internal sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    // The callback has no user pointer: it reaches the open device's mixer through this field, which also
    // keeps the mixer and everything it plays rooted for as long as the stream runs.
    private static StreamMixer? s_mixer;
    private static int s_periodFrames, s_deviceRate;

    private readonly StreamMixer _mixer = new();
    private readonly ConditionalWeakTable<AudioClip, short[]> _decoded = new();
    // Voices the device could not take: they still keep time like the silent device's.
    private readonly SilentAudioDevice _fallback = new();
    private Raylib_cs.AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>The sound card when there is one, else the silent device on the host's clock (logged, never fatal).</summary>
    public static IAudioDevice Open()
    {
        try
        {
            // The backend reports its buffer only in its start-up lines; listen to them while it opens.
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Info);
            RL.SetTraceLogCallback(&OnTraceLog);
            try { RL.InitAudioDevice(); }
            finally
            {
                NativeLogRoute.Restore();
                RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            }
            if (RL.IsAudioDeviceReady())
            {
                var device = new RaylibAudioDevice();
                if (device.Start()) return device;
                RL.CloseAudioDevice();
                Log.Warning("The sound device opened but its stream could not be started; the game runs silently.");
            }
            else Log.Warning("No sound device could be opened; the game runs silently and songs advance on a virtual clock.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The audio library could not be loaded ({ex.Message}); the game runs silently.");
        }
        return new SilentAudioDevice();
    }

    private bool Start()
    {
        _stream = RL.LoadAudioStream(StreamMixer.SampleRate, 16, StreamMixer.Channels);
        if (_stream.Buffer == IntPtr.Zero) return false;
        double latency = OutputLatency();
        _mixer.OutputLatency = latency;
        s_mixer = _mixer;
        RL.SetAudioStreamCallback(_stream, &OnAudio);
        // A blocking collection holds the device thread too (it runs managed code): prefer the collector's
        // low-latency mode for as long as sound plays.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        RL.PlayAudioStream(_stream);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound device: {StreamMixer.SampleRate} Hz stream mixed on the device thread; backend buffer {s_periodFrames} frames at {s_deviceRate} Hz, output latency {latency * 1000:0.0} ms."));
        return true;
    }

    /// <summary>Names the output latency in milliseconds, for a sound card (or headphones) that plays later than its server.</summary>
    public const string LatencyVariable = "VEXIBEAT_AUDIO_LATENCY_MS";

    // Measured against what the sound server plays (its monitor, recorded with wall-clock stamps): a block
    // comes out within about 2 ms of the callback that mixed it, although the backend asks for a buffer of
    // 75 ms, so that buffer is not queued ahead of the block. What the speakers add beyond the server is
    // not reported through raylib; the variable sets it where it is known.
    private static double OutputLatency()
    {
        string? text = Environment.GetEnvironmentVariable(LatencyVariable);
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms >= 0 && ms <= 1000) return ms / 1000;
        Log.Warning($"{LatencyVariable}={text} is not a latency in milliseconds from 0 to 1000; 0 is used.");
        return 0;
    }

    public bool IsReal => true;

    public StreamMixer Mixer => _mixer;

    public AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return _fallback.Play(clip, volume, loop, startSeconds);
        short[]? pcm = null;
        try { pcm = Pcm(clip); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or OutOfMemoryException or InvalidOperationException)
        {
            Log.Error($"Audio clip '{clip.Name}' could not be played: {ex.Message}");
        }
        var voice = pcm is null ? null : _mixer.Add(clip, pcm, volume, loop, startSeconds, _mixer.FrameTicks);
        if (voice is not null) return voice;
        if (pcm is not null) Log.Warning($"Audio clip '{clip.Name}': all {StreamMixer.MaxVoices} voices are busy; it plays silently.");
        return _fallback.Play(clip, volume, loop, startSeconds);
    }

    private short[]? Pcm(AudioClip clip)
    {
        var data = clip.Data;
        if (data.Samples is { Length: > 0 } samples)
            return MixerPcm.From(samples, data.Channels, data.SampleRate) ?? throw new InvalidDataException("the clip's samples are empty");
        if (data.EncodedBytes is not { Length: > 0 } encoded) throw new InvalidDataException("the clip has neither samples nor an encoded file");
        if (_decoded.TryGetValue(clip, out var cached)) return cached;
        var pcm = Decode(encoded, NormaliseType(data.EncodedType));
        _decoded.AddOrUpdate(clip, pcm);
        return pcm;
    }

    // The decoder turns the whole recording into the mixer's format once; the device thread then only copies.
    private static short[] Decode(byte[] encoded, string fileType)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
        Raylib_cs.Wave wave;
        fixed (byte* type = typeBytes)
        fixed (byte* bytes = encoded)
            wave = RL.LoadWaveFromMemory((sbyte*)type, bytes, encoded.Length);
        if (wave.Data == null || wave.SampleCount == 0) throw new InvalidDataException($"the {fileType} data could not be decoded");
        try
        {
            RL.WaveFormat(&wave, StreamMixer.SampleRate, 16, StreamMixer.Channels);
            // raylib-cs names the frame count SampleCount.
            long count = (long)wave.SampleCount * StreamMixer.Channels;
            if (wave.Data == null || count <= 0 || count > int.MaxValue) throw new InvalidDataException($"the {fileType} data could not be converted");
            var pcm = new short[count];
            new ReadOnlySpan<short>(wave.Data, (int)count).CopyTo(pcm);
            return pcm;
        }
        finally { RL.UnloadWave(wave); }
    }

    private static string NormaliseType(string? type)
    {
        if (string.IsNullOrWhiteSpace(type)) throw new InvalidDataException("the encoded clip has no file type");
        type = type.Trim().ToLowerInvariant();
        return type.StartsWith('.') ? type : "." + type;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Voices started or moved in this frame are heard at their position from this moment on.
        long frame = World.Current.Clock.FrameTimestamp;
        _mixer.FrameTicks = frame != 0 ? frame : Stopwatch.GetTimestamp();
        _fallback.Update(unscaledDeltaTime);
        _mixer.Sweep();
    }

    public void StopAll()
    {
        _mixer.StopAll();
        _fallback.StopAll();
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        _disposed = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound device: {_mixer.Callbacks} callbacks of {_mixer.LastBlockFrames} frames, longest gap between callbacks {_mixer.LongestCallbackGap * 1000:0.0} ms; collections paused the process {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all ({GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} by generation)."));
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        s_mixer = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAudio(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames * StreamMixer.Channels);
        var mixer = s_mixer;
        if (mixer is null) { output.Clear(); return; }
        // Nothing may escape into the native audio thread.
        try { mixer.Mix(output, Stopwatch.GetTimestamp()); }
        catch { output.Clear(); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (PeriodsLine().Match(message) is { Success: true } p) s_periodFrames = int.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture);
            else if (RateLine().Match(message) is { Success: true } r) s_deviceRate = int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture);
            // raylib's own words; the device says what matters to the player in the game's ("No sound device …").
            if (level >= (int)Raylib_cs.TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level == (int)Raylib_cs.TraceLogLevel.Warning) Log.Dev.Warning("raylib: " + message);
        }
        catch (Exception) { }
    }

    [GeneratedRegex(@"Periods size:\s*(\d+)")]
    private static partial Regex PeriodsLine();

    // "Sample rate: <stream> -> <device>"
    [GeneratedRegex(@"Sample rate:\s*\d+\s*->\s*(\d+)")]
    private static partial Regex RateLine();
}

using RL = Raylib_cs.Raylib;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Sound through the sound card. Every clip plays as a raylib music stream fed from memory that this
/// device owns until the stream is unloaded. Clips it cannot decode play silently (logged) so the game's
/// timing still runs.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibVoice> _voices = new();
    // Voices the decoder refused: they still keep time like the silent device's.
    private readonly SilentAudioDevice _fallback = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>The sound card when there is one, else the silent device on the host's clock (logged, never fatal).</summary>
    public static IAudioDevice Open()
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning("No sound device could be opened; the game runs silently and songs advance on a virtual clock.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The audio library could not be loaded ({ex.Message}); the game runs silently.");
        }
        return new SilentAudioDevice();
    }

    public bool IsReal => true;

    public AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return _fallback.Play(clip, volume, loop, startSeconds);
        RaylibVoice? voice = null;
        try { voice = RaylibVoice.Create(clip, volume, loop, startSeconds); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or OutOfMemoryException or InvalidOperationException)
        {
            Log.Error($"Audio clip '{clip.Name}' could not be played: {ex.Message}");
        }
        if (voice is null) return _fallback.Play(clip, volume, loop, startSeconds);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        _fallback.Update(unscaledDeltaTime);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Stream();
            if (v.IsFinished) { v.Stop(); _voices.RemoveAt(i); }
        }
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        _fallback.StopAll();
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        _disposed = true;
        RL.CloseAudioDevice();
    }
}

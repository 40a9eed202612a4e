namespace Vexibeat.Engine;

/// <summary>
/// The handle of one clip played by the <see cref="MusicPlayer"/>: volume with fades, mute, loop, pause,
/// position. A stopped track stays a valid handle that does nothing, so callers never need to test for it.
/// </summary>
public sealed class MusicTrack
{
    private AudioVoice? _voice;
    private float _volume;
    private bool _mute;
    private double _lastPosition;

    // The running fade, if any: linear in amplitude from _fadeFrom to _fadeTo.
    private bool _fading;
    private float _fadeFrom, _fadeTo, _fadeSeconds, _fadeElapsed;
    private FadeEnd _fadeEnd;

    internal MusicTrack(AudioClip clip, AudioVoice? voice, float volume, Scene? scene)
    {
        Clip = clip;
        _voice = voice;
        _volume = Clamp01(volume);
        Scene = scene;
        _lastPosition = voice?.Position ?? 0;
        ApplyVolume();
    }

    public AudioClip Clip { get; }

    /// <summary>The device voice while the track has one; null once stopped. The song clock follows it.</summary>
    public AudioVoice? Voice => _voice;

    /// <summary>The scene that was active when the track started; a scene change stops it unless <see cref="KeepAcrossScenes"/>.</summary>
    public Scene? Scene { get; }

    public bool KeepAcrossScenes { get; set; }

    /// <summary>Seconds of fade-out when another music track replaces this one (0: cut at once).</summary>
    public float FadeOutSeconds { get; set; }

    /// <summary>The track's volume, 0 to 1. Setting it cancels a running fade.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _fading = false;
            _volume = Clamp01(value);
            ApplyVolume();
        }
    }

    /// <summary>Silences the track without touching its volume or fades.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool Loop
    {
        get => _voice?.Loop ?? false;
        set { if (_voice is not null) _voice.Loop = value; }
    }

    /// <summary>
    /// Requested playback speed. The devices play at normal speed, so this is only recorded (the debug speed
    /// switch reads it back).
    /// </summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Playback position in seconds as the device reports it; setting it seeks (negative: into the silence before the song, where a scheduled start left it).</summary>
    public double Position
    {
        get
        {
            if (_voice is not null) _lastPosition = _voice.Position;
            return _lastPosition;
        }
        set
        {
            _lastPosition = double.IsFinite(value) ? value : 0;
            _voice?.Seek(_lastPosition);
        }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };
    public bool IsPaused => _voice is { IsPaused: true };
    /// <summary>True once stopped, played out or never started (the device refused the clip).</summary>
    public bool IsStopped => _voice is null || (!_voice.IsPlaying && !_voice.IsPaused);
    public bool IsFading => _fading;

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    /// <summary>Stops at once and lets go of the device voice.</summary>
    public void Stop()
    {
        _fading = false;
        if (_voice is null) return;
        _lastPosition = _voice.Position;
        _voice.Stop();
        _voice = null;
    }

    /// <summary>Moves the volume to <paramref name="volume"/> over <paramref name="seconds"/> of real time, then does <paramref name="then"/>.</summary>
    public void FadeTo(float volume, float seconds, FadeEnd then = FadeEnd.None)
    {
        if (_voice is null) return;
        _fadeFrom = _volume;
        _fadeTo = Clamp01(volume);
        _fadeSeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        _fadeElapsed = 0f;
        _fadeEnd = then;
        _fading = true;
        if (_fadeSeconds == 0f) Tick(0f);
    }

    /// <summary>Fades to silence, then stops (or pauses).</summary>
    public void FadeOut(float seconds, FadeEnd then = FadeEnd.Stop) => FadeTo(0f, seconds, then);

    /// <summary>Advances the fade by real seconds; called by the player once per frame.</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        if (!_fading) return;
        _fadeElapsed += unscaledDeltaTime;
        float t = _fadeSeconds <= 0f ? 1f : Math.Min(1f, _fadeElapsed / _fadeSeconds);
        _volume = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
        {
            _volume = _fadeTo;
            _fading = false;
        }
        ApplyVolume();
        if (_fading) return;
        if (_fadeEnd == FadeEnd.Pause) Pause();
        else if (_fadeEnd == FadeEnd.Stop) Stop();
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = _mute ? 0f : _volume;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public override string ToString() => $"MusicTrack({Clip.Name})";
}

namespace Vexibeat.Engine;

/// <summary>
/// A sound player on a scene object (the jump's bass hit, the interface jingles): one clip with volume,
/// loop and mute, plus overlapping one-shots. Its sounds stop when the object is switched off or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = new();
    private AudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice is not null) _voice.Loop = value; }
    }
    private bool _loop;

    /// <summary>0 to 1; applies at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>True while the main clip plays (one-shots not counted).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Position of the main clip in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _voice?.Position ?? 0;
        set => _voice?.Seek(Math.Max(0, value));
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the source played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !CanSound()) return;
        _voice = Start(Clip, _volume, _loop);
    }

    /// <summary>Plays a clip over whatever is playing, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound()) return;
        _oneShots.RemoveAll(s => !s.Voice.IsPlaying && !s.Voice.IsPaused);
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        var v = Start(clip, _volume * scale, false);
        if (v is not null) _oneShots.Add((v, scale));
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    internal override void OnRemovedInternal() => Stop();

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    private bool CanSound() => IsAlive && GameObject.ActiveInHierarchy;

    private AudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        try
        {
            var v = Audio.Device.Play(clip, _mute ? 0f : volume, loop);
            return v;
        }
        catch (Exception ex)
        {
            Log.Error($"Sound '{clip.Name}' could not be played: {ex.Message}", this);
            return null;
        }
    }

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = _mute ? 0f : _volume;
        foreach (var (v, scale) in _oneShots) v.Volume = _mute ? 0f : _volume * scale;
    }
}

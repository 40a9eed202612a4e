namespace Vexibeat.Engine;

/// <summary>
/// The sound output. The window host opens a real device when a sound card is there; otherwise (and in the
/// headless host) a silent device plays every clip on a virtual clock, so songs still advance.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device.</summary>
    bool IsReal { get; }

    /// <summary>
    /// Starts a clip; the voice is the handle for volume, pause, position and stop. Position
    /// <paramref name="startSeconds"/> is heard at the time of the current frame; a negative start plays that
    /// much silence first, which is how a song is started exactly on a beat the game has scheduled.
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false, double startSeconds = 0);

    /// <summary>Called once per frame with the real time that passed (streams buffers, advances virtual clocks).</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Stops every voice.</summary>
    void StopAll();
}

/// <summary>One playing clip.</summary>
public abstract class AudioVoice
{
    protected AudioVoice(AudioClip clip) { Clip = clip; }

    public AudioClip Clip { get; }
    public abstract float Volume { get; set; }
    public abstract bool Loop { get; set; }
    /// <summary>Playback position in seconds as the output reports it (negative while a start's lead-in of silence plays).</summary>
    public abstract double Position { get; }
    /// <summary>
    /// True when <see cref="Position"/> is what is heard at every moment, smoothly (the mixer's and the silent
    /// device's voices); false for an output that reports late or in steps, which the song clock must smooth.
    /// </summary>
    public virtual bool IsClockExact => false;
    public abstract bool IsPlaying { get; }
    public abstract bool IsPaused { get; }
    public abstract void Pause();
    public abstract void Resume();
    public abstract void Stop();
    public abstract void Seek(double seconds);
}

/// <summary>Access to the world's audio device; a silent one until a host sets another.</summary>
public static class Audio
{
    public static IAudioDevice Device
    {
        get
        {
            var d = World.Current.Services.Get<IAudioDevice>();
            if (d is null) { d = new SilentAudioDevice(); World.Current.Services.Set(d); }
            return d;
        }
    }
}

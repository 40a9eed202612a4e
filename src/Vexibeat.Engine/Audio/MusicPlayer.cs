namespace Vexibeat.Engine;

/// <summary>
/// Music tracks over the world's audio device: play a clip as music with a volume, loop and fade-in (one
/// music track at a time; the one it replaces fades out by its own fade-out seconds), a handle per clip,
/// stop all. Fades run on real time, so a frozen game (time scale 0) still fades its music.
/// </summary>
public sealed class MusicPlayer
{
    private readonly List<MusicTrack> _tracks = new();
    private readonly World _world;

    private MusicPlayer(World world)
    {
        _world = world;
        world.AddFrameSystem(() => Update(world.Clock.UnscaledDeltaTime));
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The player of the current world, made on first use.</summary>
    public static MusicPlayer Current
    {
        get
        {
            var world = World.Current;
            var p = world.Services.Get<MusicPlayer>();
            if (p is null)
            {
                p = new MusicPlayer(world);
                world.Services.Set(p);
            }
            return p;
        }
    }

    /// <summary>Tracks that have not stopped yet.</summary>
    public IReadOnlyList<MusicTrack> Tracks => _tracks;

    /// <summary>The music track started last, while it has not stopped.</summary>
    public MusicTrack? Music { get; private set; }

    /// <summary>
    /// Starts <paramref name="clip"/> as the music. The previous music fades out over its
    /// <see cref="MusicTrack.FadeOutSeconds"/> (or stops at once). A clip the device cannot play gives a
    /// stopped track (logged).
    /// </summary>
    public MusicTrack Play(AudioClip clip, float volume = 1f, bool loop = false, float fadeInSeconds = 0f,
        double startSeconds = 0, float fadeOutSeconds = 0f, bool keepAcrossScenes = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var old in _tracks.ToArray())
        {
            if (old.IsStopped) continue;
            if (old.FadeOutSeconds > 0f) old.FadeOut(old.FadeOutSeconds, FadeEnd.Stop);
            else old.Stop();
        }

        bool fadeIn = float.IsFinite(fadeInSeconds) && fadeInSeconds > 0f;
        AudioVoice? voice = null;
        try
        {
            voice = Audio.Device.Play(clip, fadeIn ? 0f : volume, loop, double.IsFinite(startSeconds) ? startSeconds : 0);
        }
        catch (Exception ex)
        {
            Log.Error($"Music '{clip.Name}' could not be played: {ex.Message}");
        }
        var track = new MusicTrack(clip, voice, fadeIn ? 0f : volume, _world.Scenes.Active)
        {
            FadeOutSeconds = float.IsFinite(fadeOutSeconds) ? Math.Max(0f, fadeOutSeconds) : 0f,
            KeepAcrossScenes = keepAcrossScenes,
        };
        if (fadeIn) track.FadeTo(volume, fadeInSeconds);
        if (voice is not null) _tracks.Add(track);
        Music = voice is null ? null : track;
        return track;
    }

    /// <summary>The newest live track playing <paramref name="clip"/>, or null.</summary>
    public MusicTrack? GetTrack(AudioClip? clip)
    {
        if (clip is null) return null;
        for (int i = _tracks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_tracks[i].Clip, clip) && !_tracks[i].IsStopped) return _tracks[i];
        return null;
    }

    /// <summary>Stops every track at once.</summary>
    public void StopAll()
    {
        foreach (var t in _tracks.ToArray()) t.Stop();
        _tracks.Clear();
        Music = null;
    }

    private readonly List<MusicTrack> _ticking = new();

    /// <summary>Runs the fades and forgets tracks that ended; the world calls it once per frame.</summary>
    internal void Update(float unscaledDeltaTime)
    {
        // A fade that ends can stop tracks, so the frame walks a copy, kept to spare a new array per frame.
        _ticking.Clear();
        _ticking.AddRange(_tracks);
        foreach (var t in _ticking) t.Tick(unscaledDeltaTime);
        _ticking.Clear();
        _tracks.RemoveAll(t => t.IsStopped);
        if (Music is { IsStopped: true }) Music = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        foreach (var t in _tracks.ToArray())
            if (!t.KeepAcrossScenes && !ReferenceEquals(t.Scene, scene)) t.Stop();
        _tracks.RemoveAll(t => t.IsStopped);
        if (Music is { IsStopped: true }) Music = null;
    }
}

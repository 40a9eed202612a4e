using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player.Synth;
using Vexibeat.Profile;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// The one owner of the song: loads its clip (full song or preview), plays it with or without a fade-in, after
/// a delay or from a position, pauses and resumes it, fades it out at the song's configured end, remembers the
/// song time at each checkpoint for a continued run, plays the jump's bass hit and the interface jingles, and
/// keeps the music and sound-effect switches. Made once at start-up and kept for the whole run.
/// While a song plays in the play scene the game's clock runs on it, so rows, jumps and tweens stay with what
/// the player hears.
/// </summary>
public sealed class SoundManager : SingletonMonoAwake<SoundManager>
{
    public const string ObjectName = "SoundManager";
    public const string FullSongLocalFolder = MusicLibrary.LocalFolder;
    public const string FullSongRemoteFolder = MusicLibrary.RemoteFolder;
    public const string PreviewFolder = MusicLibrary.PreviewFolder;
    public const string PreviewSuffix = MusicLibrary.PreviewSuffix;
    /// <summary>Result dialog after a win.</summary>
    public const string UiWinJingle = "Audios_UI/ui1";
    /// <summary>Credits screen.</summary>
    public const string UiCreditsSong = "Audios_UI/ui2";

    /// <summary>Song paths end in a two-character version suffix ("_S", "_F") that the music does not have.</summary>
    public const int VersionSuffixLength = 2;
    public const float SongFadeInSeconds = 2f;
    public const float UiFadeInSeconds = 0.5f;
    /// <summary>A paused song is left this quiet, so every resume must bring the volume back.</summary>
    public const float PausedVolume = 0.01f;

    public float maxvolumeBGM = 1f;
    /// <summary>Requested playback speed (debug).</summary>
    public float pitchValue = 1f;
    public float cachePitchValue = 1f;
    /// <summary>The loaded song, or the last interface jingle.</summary>
    public AudioClip? songClip;
    /// <summary>The playing song's track; stays a harmless stopped handle once the song has stopped.</summary>
    public MusicTrack? currAudio;
    /// <summary>Song position (s) remembered at the last pause.</summary>
    public float audioCurrTime;
    public AudioSource? bassAudio;
    /// <summary>The bass hit sounds only when this is set.</summary>
    public bool enableBassForTest;
    public bool isMuteMusic;
    public bool isMuteSFX;
    /// <summary>Fade-out at the automatic end (s).</summary>
    public float fadeOutTime = 0.9f;
    /// <summary>Song position (s) saved for each checkpoint index; kept for the whole run, so a revived run in a reloaded play scene finds it.</summary>
    public static Dictionary<int, float>? listCheckPointsTime;
    /// <summary>Song position at which the song fades out; 0 or less: off.</summary>
    public float autoStopSongAtTime = -1f;
    public AudioSource? audioSourceUI;

    private readonly List<(Routine Routine, Scene Scene)> _pendingPlays = new();
    private SongClock? _songClock;
    // The song waiting for its due moment: game time it is due at, and its position then.
    private (double Due, float Time)? _pendingStart;
    private Tween? _uiFade;
    private SceneManager? _scenes;

    /// <summary>Makes the manager with its bass and interface sources on a kept object, or returns the one that exists.</summary>
    public static SoundManager Create()
    {
        if (IsInstanceValid()) return Instance;
        var go = new GameObject(ObjectName);
        // Wakes only once its sources are in place, as a scene file would.
        go.SetActive(false);
        var bass = new GameObject("Bass", go.Transform).AddComponent<AudioSource>();
        bass.Clip = ResourceStore.Current.Load<AudioClip>(MusicLibrary.BassHitPath);
        var ui = new GameObject("UI", go.Transform).AddComponent<AudioSource>();
        var manager = go.AddComponent<SoundManager>();
        manager.bassAudio = bass;
        manager.audioSourceUI = ui;
        go.SetActive(true);
        return manager;
    }

    public override void OnAwake()
    {
        // Read at creation rather than at the first frame: a song may be played in the same frame.
        isMuteMusic = StoredSettings.GetInt(SaveDataManager.KeyMuteSong, 0) != 0;
        isMuteSFX = StoredSettings.GetInt(SaveDataManager.KeyMuteSoundFX, 0) != 0;
        World.Current.Services.Set<ITrackSound>(new SoundManagerTrackSound());
        _scenes = World.Current.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
        if (PlayTrace.FrameEvents) FrameTasks.Run(TraceFrames(), RoutineSegment.EndOfFrame);
    }

    // Measuring picture against sound: after every drawn frame, what it showed.
    private static IEnumerator TraceFrames()
    {
        while (true)
        {
            PlayTrace.WriteFrame();
            yield return new WaitForEndOfFrame();
        }
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        CancelPendingPlays();
        RemoveSongClock();
    }

    // ---- loading ----------------------------------------------------------------------------------

    /// <summary>
    /// Loads the music of the song whose path is <paramref name="songName"/> (a level name with its version
    /// suffix): its preview, or the full song from the local or remote folder by <paramref name="sort"/>.
    /// <paramref name="complete"/> is told whether a clip was found; <paramref name="progess"/> is never called,
    /// because the load finishes at once.
    /// </summary>
    public void LoadSong(string songName, int sort, bool isPreview = false, Action<bool>? complete = null, Action<float>? progess = null)
    {
        string path = SongPath(songName, sort, isPreview);
        if (isPreview) Log.Info(path);
        else if (sort >= GameConstance.NumOfSongLocal) Log.Info("Audios/" + BaseName(songName));
        songClip = path.Length == 0 ? null : ResourceStore.Current.Load<AudioClip>(path);
        if (songClip is null && path.Length > 0) Log.Warning("SoundManager: no music at \"" + path + "\" for song \"" + songName + "\"");
        // Rendered while the level is built and the player gets ready, not in the frame the song starts.
        if (Audio.Device.IsReal) songClip?.Prefetch();
        audioCurrTime = 0f;
        // Tells the truth: the scene loader shows its load-failed message on false instead of opening a silent level.
        complete?.Invoke(songClip is not null);
    }

    /// <summary>The song's music name: its path without the two-character version suffix.</summary>
    public static string BaseName(string? songName)
    {
        if (songName is null || songName.Length < VersionSuffixLength) return string.Empty;
        return songName[..^VersionSuffixLength];
    }

    /// <summary>Where the music of <paramref name="songName"/> is: the preview, else the local or remote full song by list order. Empty for a name too short to carry a version suffix.</summary>
    public static string SongPath(string? songName, int sort, bool isPreview)
    {
        string name = BaseName(songName);
        if (name.Length == 0)
        {
            Log.Error("SoundManager: song name \"" + songName + "\" is too short to name its music (it should end in a version such as \"_S\")");
            return string.Empty;
        }
        if (isPreview) return PreviewFolder + name + PreviewSuffix;
        return (sort >= GameConstance.NumOfSongLocal ? FullSongRemoteFolder : FullSongLocalFolder) + name;
    }

    // ---- playing ----------------------------------------------------------------------------------

    /// <summary>Plays the loaded song from its start at <see cref="maxvolumeBGM"/>, fading in over 2 s when asked.</summary>
    public void PlaySong(bool isFadeIn, bool isLoop) => StartSong(0, isFadeIn, isLoop);

    /// <summary>
    /// Plays the loaded song from its start so that its first sample is heard <paramref name="delay"/> seconds
    /// of game time after the last physics step, where the ball that was just set rolling starts from.
    /// </summary>
    public void PlaySong(float delay, bool isFadeIn) => PlayLater(delay, 0f, isFadeIn);

    /// <summary>Plays the loaded song from <paramref name="time"/> seconds, lined up with the physics steps as the ball starts from them.</summary>
    public void PlaySongAtTime(float time, bool isFadeIn)
    {
        Log.Info("PlaySongAtTime: " + time.ToString(CultureInfo.InvariantCulture));
        PlayFrom(time, isFadeIn);
    }

    /// <summary>Plays the loaded song from <paramref name="time"/> seconds, heard <paramref name="delay"/> seconds of game time after the last physics step.</summary>
    public void PlaySongAtTime(float time, float delay, bool isFadeIn)
    {
        Log.Info("PlaySongAtTime: " + time.ToString(CultureInfo.InvariantCulture));
        PlayLater(delay, time, isFadeIn);
    }

    private void PlayFrom(float time, bool isFadeIn)
    {
        // Without a clip the handle stays as it was; that track is not the one to move.
        if (songClip is null) return;
        // The frame's game time is ahead of the last physics step, where the ball starts from: the song is
        // that much further on now, so the ball meets every row on the beat whatever the step's phase.
        var clock = World.Current.Clock;
        StartSong(time + (clock.ScaledTime - PhysicsTime(clock)), isFadeIn, false);
    }

    /// <summary>Starts the loaded song so that position <paramref name="at"/> is heard at this frame's time (negative: after that much silence).</summary>
    private void StartSong(double at, bool isFadeIn, bool isLoop)
    {
        if (songClip is null) return;
        currAudio = MusicPlayer.Current.Play(songClip, maxvolumeBGM, isLoop, isFadeIn ? SongFadeInSeconds : 0f,
            startSeconds: at, fadeOutSeconds: 0f, keepAcrossScenes: false);
        if (HasSource) currAudio.Mute = isMuteMusic;
        // The clock starts from the song's position now, so the start costs the game no frame.
        FollowSongInPlayScene();
    }

    private void PlayLater(float delay, float time, bool isFadeIn)
    {
        _pendingPlays.RemoveAll(p => !p.Routine.IsRunning);
        var clock = World.Current.Clock;
        double due = PhysicsTime(clock) + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
        var routine = FrameTasks.Run(PlayWhenDue(due, time, isFadeIn));
        if (routine.IsRunning)
        {
            _pendingPlays.Add((routine, World.Current.Scenes.Active));
            _pendingStart = (due, time);
        }
    }

    // Waits on game time (a frozen game holds a song that has not started), then starts the song a little
    // before it is due, with the silence up to its due time in front: the song's first sample is heard at
    // the due moment to the sample, not at whichever frame happens to end after it, so the ball meets the
    // rows on the same beat phase in every run, at any frame rate.
    private IEnumerator PlayWhenDue(double due, float time, bool isFadeIn)
    {
        while (World.Current.Clock.ScaledTime + StartLead() < due) yield return null;
        _pendingStart = null;
        StartSong(time + (World.Current.Clock.ScaledTime - due), isFadeIn, false);
    }

    /// <summary>How early a due song is started (with silence before it): two frames, at least 50 ms.</summary>
    private static double StartLead() => Math.Clamp(2.0 * Time.UnscaledDeltaTime, MinStartLead, MaxStartLead);

    public const double MinStartLead = 0.05, MaxStartLead = 0.5;

    // Where the physics steps stand: during a step its own time, between steps the last one's.
    private static double PhysicsTime(GameClock clock) => clock.InFixedStep ? clock.ScaledTime : clock.FixedTime;

    /// <summary>Remembers the song time and pauses: at once (the volume dropped at once too), or after fading down over <paramref name="time"/> seconds.</summary>
    public void PauseSong(bool isFadeOut, float time)
    {
        if (!HasSource) return;
        audioCurrTime = (float)SongTime();
        if (isFadeOut)
        {
            // The track's own fade pauses at its end, and a resume cancels it, so a resume inside the fade
            // is not paused again afterwards.
            currAudio.FadeTo(PausedVolume, time, FadeEnd.Pause);
        }
        else
        {
            currAudio.Pause();
            currAudio.Volume = PausedVolume;
        }
    }

    /// <summary>Pauses at once, keeping the volume and not remembering the position (the menu's preview switch).</summary>
    public void PauseSong() => currAudio?.Pause();

    public void UnPauseSong() => currAudio?.Resume();

    /// <summary>Plays on from the position remembered at the pause (or from the start when rewinding) and brings the volume back, at once or over <paramref name="fadeInTime"/> seconds.</summary>
    public void ResumeSong(bool isRewind, bool isFadeIn, float fadeInTime)
    {
        if (currAudio is null) return;
        if (isRewind)
        {
            audioCurrTime = 0f;
            currAudio.Position = 0;
        }
        else currAudio.Position = audioCurrTime;
        currAudio.Resume();
        // Either call replaces a pause fade still running, so its pause never comes.
        if (isFadeIn) currAudio.FadeTo(maxvolumeBGM, fadeInTime);
        else currAudio.Volume = maxvolumeBGM;
        FollowSongInPlayScene();
    }

    /// <summary>Stops every music track; a delayed play still waiting is dropped with it.</summary>
    public void StopSong()
    {
        CancelPendingPlays();
        MusicPlayer.Current.StopAll();
        RemoveSongClock();
    }

    /// <summary>Arms the automatic end: the song fades out over <see cref="fadeOutTime"/> so that it is silent at <paramref name="time"/>.</summary>
    public void AutoStopSongAfterTime(float time) => autoStopSongAtTime = time - fadeOutTime;

    protected override void Update()
    {
        if (autoStopSongAtTime > 0f && HasSource && currAudio.Position >= autoStopSongAtTime)
        {
            autoStopSongAtTime = -1f;
            PauseSong(true, fadeOutTime);
        }
        if (_songClock is not null && (currAudio is null || currAudio.IsStopped)) RemoveSongClock();
    }

    // ---- checkpoints ------------------------------------------------------------------------------

    public void SaveCheckPointTime(int checkPoint)
    {
        if (!HasSource) return;
        listCheckPointsTime ??= new Dictionary<int, float>();
        float time = (float)SongTime();
        listCheckPointsTime[checkPoint] = time;
        Log.Info("CheckPointTime: " + time.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The song time saved for <paramref name="checkPoint"/>, or 0 (the song's start) when none was saved.</summary>
    public float GetCheckPointTime(int checkPoint)
        => listCheckPointsTime is not null && listCheckPointsTime.TryGetValue(checkPoint, out float t) ? t : 0f;

    // ---- bass hit and interface jingles -----------------------------------------------------------

    public void PlayBass()
    {
        if (!enableBassForTest) return;
        if (!EngineObject.IsLive(bassAudio))
        {
            Log.Error("Bass was null");
            return;
        }
        Log.Info("Bass");
        bassAudio!.Mute = isMuteSFX;
        if (bassAudio.IsPlaying) bassAudio.Stop();
        bassAudio.Play();
    }

    /// <summary>Plays an interface jingle on its own source (not looped, whatever <paramref name="isLoop"/> says), fading in over 0.5 s when asked.</summary>
    public void PlayUISong(string path, bool isFadeIn, bool isLoop)
    {
        songClip = ResourceStore.Current.Load<AudioClip>(path);
        if (songClip is null) return;
        if (!EngineObject.IsLive(audioSourceUI))
        {
            Log.Warning("SoundManager: no interface source to play \"" + path + "\"");
            return;
        }
        var source = audioSourceUI!;
        _uiFade?.Kill();
        _uiFade = null;
        source.Clip = songClip;
        source.Play();
        if (isFadeIn)
        {
            source.Volume = 0f;
            // Real time: an interface jingle must not freeze with a paused game.
            _uiFade = Tweens.To(() => source.Volume, v => source.Volume = v, 1f, UiFadeInSeconds).SetUpdate(true);
        }
        else source.Volume = 1f;
        source.Mute = isMuteMusic;
    }

    public void StopUISong()
    {
        _uiFade?.Kill();
        _uiFade = null;
        if (EngineObject.IsLive(audioSourceUI)) audioSourceUI!.Stop();
    }

    /// <summary>Finds the track of the loaded song again (the menu's music bars read it); null when it is not playing.</summary>
    public MusicTrack? GetMusicAudio()
    {
        if (songClip is not null) currAudio = MusicPlayer.Current.GetTrack(songClip);
        return currAudio;
    }

    // ---- switches ---------------------------------------------------------------------------------

    /// <summary>Music muted; read from the stored settings on every read. Writing it stores it and mutes the song and the jingle at once.</summary>
    public bool IsMuteMusic
    {
        get
        {
            isMuteMusic = StoredSettings.GetInt(SaveDataManager.KeyMuteSong, 0) != 0;
            return isMuteMusic;
        }
        set
        {
            isMuteMusic = value;
            StoredSettings.SetInt(SaveDataManager.KeyMuteSong, value ? 1 : 0);
            if (HasSource) currAudio.Mute = value;
            if (EngineObject.IsLive(audioSourceUI)) audioSourceUI!.Mute = value;
        }
    }

    /// <summary>Sound effects (the bass hit) muted; read from the stored settings on every read.</summary>
    public bool IsMuteSoundFX
    {
        get
        {
            isMuteSFX = StoredSettings.GetInt(SaveDataManager.KeyMuteSoundFX, 0) != 0;
            return isMuteSFX;
        }
        set
        {
            isMuteSFX = value;
            StoredSettings.SetInt(SaveDataManager.KeyMuteSoundFX, value ? 1 : 0);
            if (EngineObject.IsLive(bassAudio)) bassAudio!.Mute = value;
        }
    }

    public float PitchValue
    {
        get => pitchValue;
        set => pitchValue = value;
    }

    /// <summary>Applies the debug speed to the song when it changed since it was last applied.</summary>
    public void SetSongSpeed()
    {
        if (Approximately(pitchValue, cachePitchValue)) return;
        if (HasSource) currAudio.Pitch = pitchValue;
        cachePitchValue = pitchValue;
    }

    internal static bool Approximately(float a, float b)
        => Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);

    // ---- the game clock ---------------------------------------------------------------------------

    /// <summary>
    /// The song position that belongs to <paramref name="gameTime"/> of this frame (a physics step's time is
    /// behind the frame's), while the game runs on the song; null otherwise.
    /// </summary>
    public double? SongTimeAt(double gameTime)
    {
        // Before the song is due it is already scheduled: the time to its first sample, counted down.
        if (_pendingStart is { } pending) return pending.Time + (gameTime - pending.Due);
        if (_songClock is not { } clock || !HasSource || !ReferenceEquals(clock.Voice, currAudio.Voice)) return null;
        if (!ReferenceEquals(World.Current.Clock.TimeSource, clock)) return null;
        return clock.Time - (World.Current.Clock.FrameTime - gameTime);
    }

    /// <summary>The clock the game runs on while the song plays in the play scene; null otherwise.</summary>
    public SongClock? SongClock => _songClock;

    [MemberNotNullWhen(true, nameof(currAudio))]
    private bool HasSource => currAudio is { IsStopped: false };

    // Where the song is as the game sees it. The device reports its position late and in steps of a mixer
    // period; in the play scene the game runs on the song clock instead, so a pause or a checkpoint remembers
    // the clock's time: resuming there lines the song up with the rows again, where the device's figure would
    // replay up to a period the game has already passed.
    private double SongTime()
    {
        var track = currAudio!;
        if (_songClock is { } clock && track.Voice is { } voice && ReferenceEquals(clock.Voice, voice)) return clock.Time;
        return track.Position;
    }

    private static bool InPlayScene => World.Current.Scenes.Active.Name == GameSceneBuilder.SceneName;

    // A fresh clock takes the song's position as it is now (after a seek or a resume) and waits for it to
    // move, so the game neither jumps nor loses the frame a resynchronisation would cost.
    private void FollowSongInPlayScene()
    {
        if (!InPlayScene || !HasSource) return;
        var track = currAudio;
        _songClock = new SongClock(() => track.Voice);
        World.Current.Clock.TimeSource = _songClock;
    }

    private void RemoveSongClock()
    {
        var clock = World.Current.Clock;
        if (_songClock is not null && ReferenceEquals(clock.TimeSource, _songClock)) clock.TimeSource = null;
        _songClock = null;
    }

    private void CancelPendingPlays(Scene? keep = null)
    {
        foreach (var (routine, scene) in _pendingPlays)
            if (!ReferenceEquals(scene, keep)) routine.Stop();
        _pendingPlays.RemoveAll(p => !ReferenceEquals(p.Scene, keep) || !p.Routine.IsRunning);
        if (_pendingPlays.Count == 0) _pendingStart = null;
    }

    // A play still waiting from the scene that was left belongs to it, as its music did (the load stopped
    // that); what the new scene started while it was built stays.
    private void OnSceneLoaded(Scene scene)
    {
        CancelPendingPlays(keep: scene);
        if (!InPlayScene || currAudio is null || currAudio.IsStopped || !ReferenceEquals(currAudio.Scene, scene)) RemoveSongClock();
    }

    /// <summary>Forgets the instance and the checkpoint times, as a restart of the game would.</summary>
    internal static new void ResetForTests()
    {
        SingletonMonoAwake<SoundManager>.ResetForTests();
        listCheckPointsTime = null;
    }
}

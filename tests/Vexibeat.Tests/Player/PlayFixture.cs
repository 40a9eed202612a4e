using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

/// <summary>Records what play asks of the dialogs; the scale is the width-matched canvas's, as in the game.</summary>
internal sealed class RecordingDialogs : IPlayDialogs
{
    public readonly List<ResultData> Results = new();
    public readonly List<int> Loses = new();
    public readonly List<PauseData> Pauses = new();
    public readonly List<int> PortalTutorials = new();
    public bool IsAnyDialogShowed { get; set; }
    public bool IsSceneLoading { get; set; }

    public float GetScaleUI(bool isMatchWidth)
        => Canvas.ComputeScaleFactor(World.Current.Input.ScreenSize, Canvas.DefaultReferenceResolution, isMatchWidth ? 0f : 1f);

    public void ShowResultDialog(ResultData data) => Results.Add(data);
    public void ShowLoseDialog(int nodeNumber) => Loses.Add(nodeNumber);
    public void ShowPauseDialog(PauseData data) => Pauses.Add(data);
    public void ShowTutorialPortal(int kind) => PortalTutorials.Add(kind);
}

/// <summary>Counts the sound calls that matter to the ball.</summary>
internal sealed class RecordingSound : ISoundHooks
{
    public int Bass, SongStarts, Pauses;
    public float LastDelay = float.NaN, LastTime = float.NaN;
    public void PlayBass() => Bass++;
    public void PlaySong(float delay, bool isFadeIn) { SongStarts++; LastDelay = delay; }
    public void PlaySongAtTime(float time, float delay, bool isFadeIn) { SongStarts++; LastTime = time; LastDelay = delay; }
    public void PlaySongAtTime(float time, bool isFadeIn) { SongStarts++; LastTime = time; }
    public void PauseSong(bool isFadeOut, float time) => Pauses++;
    public void PauseSong() => Pauses++;
    public void UnPauseSong() { }
    public float GetCheckPointTime(int checkPoint) => 30f + checkPoint;
}

/// <summary>
/// A play scene without the track builder: the player's half of the scene (ball, camera, HUD, effects),
/// a stand-in track, and a driver that calls the ball in the play loop's order. The screen is the
/// desktop window's 540 x 960, so the interface scale is 0.5.
/// </summary>
internal sealed class PlayFixture
{
    public static readonly Vector2 Screen = new(540, 960);

    public HeadlessHost Host = null!;
    public PlayerSceneObjects Scene = null!;
    public PlayerController Player => Scene.Player;
    public RecordingDialogs Dialogs = new();
    public RecordingSound Sound = new();
    public RunStateStandIn Run = new();
    public StandInTrack? Track;

    /// <summary>A fresh world with the player's scene on <paramref name="rows"/>, the ball on row <paramref name="startRow"/>.</summary>
    public static PlayFixture Create(IReadOnlyList<StandInRow> rows, int countRealNode, float bpm = 123f, float newBpm = 0f,
        int startRow = 2, Action<PlayFixture>? before = null)
    {
        Reset();
        var f = new PlayFixture();
        f.Host = new HeadlessHost();
        World.Current.Input.ScreenSize = Screen;
        PlayHooks.Dialogs = f.Dialogs;
        PlayHooks.Sound = f.Sound;
        PlayHooks.RunState = f.Run;
        before?.Invoke(f);
        f.Scene = PlayerSceneBuilder.BuildAll();
        f.Player.mBpm = bpm;
        var driver = new GameObject("Driver").AddComponent<StandInPlayDriver>();
        driver.Player = f.Player;
        driver.NewBpm = newBpm;
        driver.BuildTrack = () => f.Track = new StandInTrack(rows, countRealNode);
        driver.StartX = startRow; // a row index; the driver turns it into x once the row length is known
        f.Host.Step(); // set-up happens in the first frame, as in the game
        return f;
    }

    /// <summary>Clears what outlives a world: scene singletons, the tempo values, the event hub, the revive flag.</summary>
    public static void Reset()
    {
        // Scene singletons keep their last instance in a static slot; destroying the old world's objects
        // makes them look again in the new one.
        foreach (var t in GameObject.FindObjectsOfType<Transform>(includeInactive: true))
            if (t.Parent is null) EngineObject.DestroyImmediate(t.GameObject);
        World.Reset();
        Log.ToConsole = false;
        Time.TimeScale = 1f;
        DelegateCallback.ResetForTests();
        GameConstance.SizeOfPlatform = 1f;
        GameConstance.SpeedPerUnit = 1f;
        ParticleSystemReverse.isDone = false;
        ParticleSystemReverse.callbackDone = null;
    }

    /// <summary>Rows of floor on lanes <paramref name="first"/> … <paramref name="last"/>, numbered from <paramref name="firstNote"/>.</summary>
    public static List<StandInRow> Straight(int count, int first = -3, int last = 2, int firstNote = 0)
        => Enumerable.Range(0, count).Select(i => StandInRow.Floor(firstNote + i, first, last)).ToList();

    /// <summary>Presses the primary finger in the middle of the screen, clear of the HUD.</summary>
    public void Touch()
    {
        var at = new Vector2(Screen.X / 2, Screen.Y * 0.65f);
        Host.PressPointerAt(Host.Frames + 1, at);
        Host.Step();
    }

    /// <summary>Drags the held finger by <paramref name="dx"/> screen pixels over <paramref name="frames"/> frames.</summary>
    public void Drag(float dx, int frames = 5)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.At(Host.Frames + 1, s => s.SetPointer(s.PointerPosition + new Vector2(dx / frames, 0f), true));
            Host.Step();
        }
    }

    public void Release()
    {
        Host.ReleasePointerAt(Host.Frames + 1);
        Host.Step();
    }
}

using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Tests.Player;
using Vexibeat.Tests.Track;
using Vexibeat.Track;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Items;

/// <summary>
/// The real play scene (track, ball, HUD) on a small level of the test's own, with the run state, the
/// track's HUD calls and the achievement reports recorded. The ball rolls straight from the first touch;
/// a test moves it sideways by hand where it needs a lane.
/// </summary>
internal sealed class ItemPlayFixture : IDisposable
{
    public const string LevelId = "ITEMS";

    public readonly PlaySelection Selection = new() { SelectedSong = LevelId };
    public readonly RunStateStandIn Run = new();
    public readonly RecordingHud Hud = new();
    public readonly RecordingItemServices Services = new();
    public readonly RecordingDialogs Dialogs = new();
    public readonly List<LogEntry> Log = new();
    public HeadlessHost Host = null!;

    public ItemPlayFixture()
    {
        PlayFixture.Reset();
        Engine.Log.MessageLogged += Log.Add;
        ZuConfigManager.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        Host = new HeadlessHost();
        World.Current.Input.ScreenSize = PlayFixture.Screen;
        var services = World.Current.Services;
        services.Set<IPlayRunState>(Selection);
        services.Set<ITrackHud>(Hud);
        PlayHooks.RunState = Run;
        PlayHooks.Services = Services;
        PlayHooks.Dialogs = Dialogs;
        PlayHooks.Sound = new SilentSoundHooks();
        ZuConfigManager.Instance.LoadAll();
    }

    public void Dispose()
    {
        Engine.Log.MessageLogged -= Log.Add;
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        ZuConfigManager.ResetForTests();
    }

    public PlatformController Map => GamePlayManager.Instance.GetMyMap()!;
    public PlayerController Ball => (PlayerController)GamePlayManager.Instance.GetMyPlayer()!;

    /// <summary>Opens the play scene on <paramref name="lines"/> and runs its first frame (the set-up).</summary>
    public void Open(IEnumerable<ConfigMapItems> lines)
    {
        PlaySceneFixture.AddLevel(LevelId, lines);
        var options = GameSceneOptions.Current;
        options.CreatePlayer = null;
        options.ConfigureMap = null;
        GameSceneBuilder.Register();
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        Host.Step();
    }

    /// <summary>Starts the run with a touch clear of the HUD.</summary>
    public void Touch()
    {
        Host.PressPointerAt(Host.Frames + 1, new Vector2(PlayFixture.Screen.X / 2, PlayFixture.Screen.Y * 0.65f));
        Host.Step();
    }

    /// <summary>Runs until the ball has entered row <paramref name="row"/> (false when it died or time ran out first).</summary>
    public bool RollTo(int row, double limitSeconds = 30)
        => Host.RunUntil(() => Ball.currIndexNode >= row || Ball.IsDyingOrDead, limitSeconds) && !Ball.IsDyingOrDead;

    /// <summary>Puts the ball at lateral position <paramref name="z"/>, as a drag would.</summary>
    public void SetBallZ(float z)
    {
        var p = Ball.Transform.Position;
        Ball.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    public int LogCount(string start) => Log.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Lines <paramref name="from"/> … <paramref name="to"/> (note numbers) of floor on lanes <paramref name="first"/> … <paramref name="last"/>.</summary>
    public static IEnumerable<ConfigMapItems> Floor(int from, int to, int first, int last)
    {
        for (int n = from; n <= to; n++)
            yield return PlaySceneFixture.Line(n, Enumerable.Range(first, last - first + 1).Select(l => (l, PlaySceneFixture.Floor)).ToArray());
    }

    /// <summary>A cell code of tile <paramref name="tile"/> with relationship <paramref name="relationship"/>.</summary>
    public static string Cell(string tile, string relationship = "FA") => $"{tile},ST,NM,R0,NA,{relationship}";
}

/// <summary>Records the achievement reports; everything else play sends goes nowhere.</summary>
internal sealed class RecordingItemServices : IPlayServices
{
    public readonly List<(int Index, int Progress)> Progress = new();
    public void LogEvent(string eventName, params (string Key, string Value)[] parameters) { }
    public void LogFirstTimeEvent(string eventName) { }
    public void CountLostStage() { }
    public void CountWonStage() { }
    public void CountDeath() { }
    public void UnLockAchievement(string achievementId) { }
    public void UpdateAchievementProgress(int index, int progress) => Progress.Add((index, progress));
    public string GetString(string key) => key;
}

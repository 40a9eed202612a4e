using System.Reflection;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>
/// A fresh world with the shipped catalogue and a headless host stepping exactly one physics step per frame,
/// ready to open the play scene with a chosen song; the music and the HUD are recorded.
/// </summary>
internal sealed class PlaySceneFixture : IDisposable
{
    /// <summary>One frame is one physics step, so "per frame" in these tests means "per physics step".</summary>
    public const float StepSeconds = 0.02f;

    public const string TutorialId = "UP00SI00_S";

    public readonly List<LogEntry> Log = new();
    public readonly PlaySelection Selection = new();
    public readonly RecordingSound Sound = new();
    public readonly RecordingHud Hud = new();
    public readonly HeadlessHost Host;

    public PlaySceneFixture()
    {
        World.Reset();
        Engine.Log.ToConsole = false;
        Engine.Log.MessageLogged += Log.Add;
        ZuConfigManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        GameConstance.SizeOfPlatform = 1f;
        GameConstance.SpeedPerUnit = 1f;
        Host = new HeadlessHost(StepSeconds);
        var services = World.Current.Services;
        services.Set<IPlayRunState>(Selection);
        services.Set<ITrackSound>(Sound);
        services.Set<ITrackHud>(Hud);
        ZuConfigManager.Instance.LoadAll();
    }

    public void Dispose()
    {
        Engine.Log.MessageLogged -= Log.Add;
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        ZuConfigManager.ResetForTests();
    }

    public GamePlayManager Driver => GamePlayManager.Instance;
    public PlatformController Map => Driver.GetMyMap()!;
    public BallStandIn Ball => (BallStandIn)Driver.GetMyPlayer()!;

    /// <summary>Opens the play scene (its driver prepares the level at once); the first frame then sets it up.</summary>
    public void Open(bool roll = true, Action<PlatformController>? configure = null)
    {
        var options = GameSceneOptions.Current;
        options.ConfigureMap = configure;
        options.CreatePlayer = () =>
        {
            var ball = BallStandIn.Create();
            ball.rollOnSetup = roll;
            return ball;
        };
        GameSceneBuilder.Register();
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
    }

    public void Step(int frames = 1) => Host.Advance(frames);

    public IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Adds a level of the given lines to the catalogue under <paramref name="id"/> (no song record).</summary>
    public static void AddLevel(string id, IEnumerable<ConfigMapItems> lines)
    {
        var table = new ConfigMap();
        table.records.AddRange(lines);
        ZuConfigManager.dicConfigMap[id] = table;
    }

    /// <summary>A map line with the given lane codes (lane -10 … 9 is column M1 … M20).</summary>
    public static ConfigMapItems Line(int noteId, params (int Lane, string Code)[] cells)
    {
        var line = new ConfigMapItems { NoteID = noteId };
        foreach (var (lane, code) in cells)
            typeof(ConfigMapItems).GetField("M" + (lane + 11), BindingFlags.Public | BindingFlags.Instance)!.SetValue(line, code);
        return line;
    }

    /// <summary><paramref name="count"/> lines numbered from 0, each with a plain floor on lanes -2 … 1.</summary>
    public static List<ConfigMapItems> PlainLines(int count)
    {
        var lines = new List<ConfigMapItems>(count);
        for (int i = 0; i < count; i++) lines.Add(Line(i, (-2, Floor), (-1, Floor), (0, Floor), (1, Floor)));
        return lines;
    }

    public const string Floor = "FL,ST,NM,R0,NA,FA";
}

internal sealed class RecordingSound : ITrackSound
{
    public readonly List<string> Calls = new();
    public void StopUISong() => Calls.Add("StopUISong");
    public void AutoStopSongAfterTime(float time) => Calls.Add("AutoStop " + time);
    public void LoadSong(string path, int order) => Calls.Add($"LoadSong {path} {order}");
    public void SaveCheckPointTime(int indexCheckPoint) => Calls.Add("SaveCheckPointTime " + indexCheckPoint);
    public void PlayBass() => Calls.Add("PlayBass");
}

internal sealed class RecordingHud : ITrackHud
{
    public readonly List<string> Calls = new();
    public void ShowTutorial(bool isShow, bool isCheckPoint) => Calls.Add($"ShowTutorial {isShow} {isCheckPoint}");
    public void SetupUICheckPoint(IReadOnlyList<int> checkPoints, int lastNoteId) => Calls.Add($"SetupUICheckPoint [{string.Join(",", checkPoints)}] {lastNoteId}");
    public void UpdateStar(int star) => Calls.Add("UpdateStar " + star);
    public void UpdateUICheckPoint(int checkPointIndex) => Calls.Add("UpdateUICheckPoint " + checkPointIndex);
}

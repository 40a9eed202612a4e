using System.Reflection;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Bench;

/// <summary>
/// The real play scene with the stand-in ball on a long generated level, for the play-frame benchmark and the
/// frame-time measurement. Levels: "Tutorial" (the tutorial's lines over and over, about 8 cells a row),
/// "FullWidth" (every lane a plain floor cell), "Test" (the densest 200 lines of the tile showcase over and
/// over: arrows, hazards, portals, sides, stars), "Hazards" (the showcase's 200 lines densest in walls, lasers,
/// hammers and stomps, over and over), "Moving" (every lane a cell that bobs up and down from 66 rows ahead of
/// the ball until its row goes).
/// </summary>
internal sealed class PlayBenchScene
{
    public const string LevelId = "BENCH";
    private const string Floor = "FL,ST,NM,R0,NA,FA";
    // Bobs from 66 rows ahead of the ball until its row is given back, so most live cells are moving at once.
    private const string Bobbing = "FL,ST,RD,R1,CC,FA";
    private const int DenseWindow = 200;

    private static readonly FieldInfo[] s_laneFields = typeof(ConfigMapItems).GetFields()
        .Where(f => f.Name.Length > 1 && f.Name[0] == 'M' && char.IsDigit(f.Name[1])).ToArray();

    private static readonly MethodInfo s_clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly int _rows;

    private PlayBenchScene(HeadlessHost host, int rows)
    {
        Host = host;
        _rows = rows;
    }

    public HeadlessHost Host { get; }
    public PlatformController Map { get; private set; } = null!;

    /// <summary>A fresh world with the play scene of <paramref name="level"/> open, <paramref name="rows"/> rows live.</summary>
    public static PlayBenchScene Create(string level, int lines, int rows = 100, float frameSeconds = 1f / 60f)
    {
        World.Reset();
        Log.ToConsole = false;
        ZuConfigManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        var host = new HeadlessHost(frameSeconds);
        ZuConfigManager.Instance.LoadAll();

        var table = new ConfigMap();
        var source = SourceLines(level);
        for (int i = 0; i < lines; i++)
        {
            var line = source is null ? FullWidthLine(level == "Moving" ? Bobbing : Floor) : (ConfigMapItems)s_clone.Invoke(source[i % source.Count], null)!;
            line.NoteID = i;
            table.records.Add(line);
        }
        ZuConfigManager.dicConfigMap[LevelId] = table;
        World.Current.Services.Set<IPlayRunState>(new PlaySelection { SelectedSong = LevelId });
        // The stand-in ball rolls without a touch, so the measurement sees the track alone.
        GameSceneOptions.Current.CreatePlayer = BallStandIn.Create;
        GameSceneOptions.Current.ConfigureMap = map => map.totalPlatformCanShow = rows;
        GameSceneBuilder.Register();
        var scene = new PlayBenchScene(host, rows);
        scene.Open();
        return scene;
    }

    /// <summary>Loads the play scene again from its first row.</summary>
    public void Open()
    {
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        Host.Step();
        Map = GamePlayManager.Instance.GetMyMap()!;
    }

    /// <summary>Every line of the level has been built into a row.</summary>
    public bool AllRowsBuilt => Map.currIndex >= Map.countTotalNode;

    public int LiveRows => Map.dicLiveNode.Count;

    public int Rows => _rows;

    private static List<ConfigMapItems>? SourceLines(string level) => level switch
    {
        "FullWidth" or "Moving" => null,
        "Tutorial" => ZuConfigManager.dicConfigMap["UP00SI00_S"]!.records,
        "Test" => DensestStretch(ZuConfigManager.dicConfigMap[ZuConfigManager.TestLevelKey]!.records),
        "Hazards" => DensestStretch(ZuConfigManager.dicConfigMap[ZuConfigManager.TestLevelKey]!.records, IsHazardCode),
        _ => throw new ArgumentException("unknown bench level " + level),
    };

    private static ConfigMapItems FullWidthLine(string code)
    {
        var line = new ConfigMapItems();
        foreach (var f in s_laneFields) f.SetValue(line, code);
        return line;
    }

    // The walls, lasers, hammers and stomps of the showcase.
    private static bool IsHazardCode(string code)
    {
        int comma = code.IndexOf(',');
        var tile = comma < 0 ? code : code[..comma];
        return Enum.TryParse<ETile>(tile, out var t) && t >= ETile.WS && t <= ETile.SC;
    }

    // Weighs every filled cell, and a cell with something on it (any tile but plain floor, or only those
    // <paramref name="counts"/> picks) four times.
    private static List<ConfigMapItems> DensestStretch(List<ConfigMapItems> lines, Func<string, bool>? counts = null)
    {
        counts ??= code => !code.StartsWith("FL,", StringComparison.Ordinal);
        var weight = lines.Select(line => s_laneFields.Sum(f => (string?)f.GetValue(line) is { Length: > 0 } code
            ? (counts(code) ? 4 : 1) : 0)).ToArray();
        int window = Math.Min(DenseWindow, lines.Count);
        int best = 0, bestStart = 0, sum = weight.Take(window).Sum();
        for (int start = 0; start + window <= lines.Count; start++)
        {
            if (start > 0) sum += weight[start + window - 1] - weight[start - 1];
            if (sum > best) { best = sum; bestStart = start; }
        }
        return lines.GetRange(bestStart, window);
    }
}

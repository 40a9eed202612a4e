using BenchmarkDotNet.Attributes;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Bench;

/// <summary>
/// One play frame of the real play scene (engine and game, no drawing): the driver, the track streaming one
/// row per physics step, 100 live rows checking their distance to the ball, every live cell hearing the row
/// entries, the physics step with the ball's triggers. The ball is the stand-in that slides at the tempo's
/// speed. The level is long enough that the window stays full; at its end the scene is opened again.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private const string LevelId = "BENCH";
    private const int LevelLines = 5000;
    private const string Floor = "FL,ST,NM,R0,NA,FA";

    /// <summary>Tutorial: the tutorial's lines over and over (about 8 cells a row); FullWidth: every lane filled (20 cells a row).</summary>
    [Params("Tutorial", "FullWidth")]
    public string Level { get; set; } = "Tutorial";

    private HeadlessHost _host = null!;
    private PlatformController _map = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        ZuConfigManager.ResetForTests();
        DelegateCallback.ResetForTests();
        PlatformPool.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        _host = new HeadlessHost(1f / 60f);
        ZuConfigManager.Instance.LoadAll();

        var table = new ConfigMap();
        var source = ZuConfigManager.dicConfigMap["UP00SI00_S"]!.records;
        for (int i = 0; i < LevelLines; i++)
        {
            ConfigMapItems line;
            if (Level == "FullWidth")
            {
                line = new ConfigMapItems();
                foreach (var f in typeof(ConfigMapItems).GetFields())
                    if (f.Name.StartsWith('M')) f.SetValue(line, Floor);
            }
            else
            {
                line = (ConfigMapItems)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                    .Invoke(source[i % source.Count], null)!;
            }
            line.NoteID = i;
            table.records.Add(line);
        }
        ZuConfigManager.dicConfigMap[LevelId] = table;
        World.Current.Services.Set<IPlayRunState>(new PlaySelection { SelectedSong = LevelId });
        GameSceneBuilder.Register();
        Open();
        // Past the first window, so every row and cell of the window has been recycled at least once.
        _host.RunFor(40.0);
    }

    private void Open()
    {
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        _host.Step();
        _map = GamePlayManager.Instance.GetMyMap()!;
    }

    /// <summary>One 1/60 s frame of play with 100 live rows.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_map.currIndex >= _map.countTotalNode) Open();
        _host.Step();
    }
}

using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;
using Vexibeat.Player.Synth;

namespace Vexibeat.Bench;

/// <summary>
/// The three-minute song (Glass Orbit, 180 s at 136 BPM): rendering it from its recipe, and loading the
/// render back from the cache, as the game does when a song is played the first time and every time after.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private const string SongPath = "Audios/Local/GlassOrbit";
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "vexibeat-bench-cache-" + Environment.ProcessId);
    private string _resources = "";
    private SongRecipe _recipe = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        _recipe = RecipeParser.Load(Path.Combine(_resources, SongPath + MusicLibrary.RecipeExtension));
        _ = LoadCached(); // fills the cache
    }

    [Benchmark(Baseline = true)]
    public short[] FirstRender() => SongRenderer.Render(_recipe);

    [Benchmark]
    public AudioClipData LoadCached()
    {
        World.Reset();
        var store = new ResourceStore(_resources);
        MusicLibrary.Register(store, _cache);
        return store.Load<AudioClip>(SongPath)!.Data;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        if (Directory.Exists(_cache)) Directory.Delete(_cache, true);
    }
}

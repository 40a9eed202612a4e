using BenchmarkDotNet.Attributes;

namespace Vexibeat.Bench;

/// <summary>
/// One play frame of the real play scene (engine and game, no drawing): the driver, the track streaming one
/// row per physics step, 100 live rows checking their distance to the ball, every live cell hearing the row
/// entries, the physics step with the ball's triggers. The ball is the stand-in that slides at the tempo's
/// speed. The level is long enough that the window stays full; at its end the scene is opened again.
/// The worst frames over a whole level are the frame-time measurement's (FrameTimeMeasurement).
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private const int LevelLines = 5000;

    /// <summary>See <see cref="PlayBenchScene"/> for the levels.</summary>
    [Params("Tutorial", "FullWidth", "Test", "Hazards", "Moving")]
    public string Level { get; set; } = "Tutorial";

    private PlayBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = PlayBenchScene.Create(Level, LevelLines);
        // Past the first window, so every row and cell of the window has been recycled at least once.
        _scene.Host.RunFor(40.0);
    }

    /// <summary>One 1/60 s frame of play with 100 live rows.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_scene.AllRowsBuilt) _scene.Open();
        _scene.Host.Step();
    }
}

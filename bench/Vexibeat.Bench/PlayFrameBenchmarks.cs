using BenchmarkDotNet.Attributes;

namespace Vexibeat.Bench;

/// <summary>
/// One play frame of the real play scene (engine and game, no drawing): the driver, the track streaming one
/// row per physics step, 100 live rows checking their distance to the ball, every live cell hearing the row
/// entries, the physics step with the ball's triggers. The ball is the stand-in that slides at the tempo's
/// speed. The level (20,000 lines, over an hour of play) is long enough that the window stays full for the whole
/// run: the invocation count is fixed so that a fast frame does not make BenchmarkDotNet play past the level's
/// end, where the scene would be opened and the level compiled again inside the measurement.
/// The worst frames over a whole level are the frame-time measurement's (FrameTimeMeasurement).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(16384)]
public class PlayFrameBenchmarks
{
    private const int LevelLines = 20000;

    /// <summary>See <see cref="PlayBenchScene"/> for the levels.</summary>
    [Params("Tutorial", "FullWidth", "Test", "Hazards", "Moving")]
    public string Level { get; set; } = "Tutorial";

    private PlayBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = PlayBenchScene.Create(Level, LevelLines);
        // Ten minutes of play: every row and cell of the window has been recycled many times, and the cells have
        // made the floor pieces their rows ask for (a cell makes a piece the first time it needs it).
        _scene.Host.RunFor(600.0);
    }

    /// <summary>One 1/60 s frame of play with 100 live rows.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_scene.AllRowsBuilt) _scene.Open();
        _scene.Host.Step();
    }
}

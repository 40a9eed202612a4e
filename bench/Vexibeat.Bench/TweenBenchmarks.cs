using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;

namespace Vexibeat.Bench;

/// <summary>
/// One tweens pass over 5,000 running position tweens, the load of a busy track (every cell sliding or
/// bobbing). Reported per tween. The tweens loop forever so none completes during the run.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 5000;
    private const float FrameSeconds = 1f / 60f;

    private TweenRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject($"cell {i}").Transform;
            t.Position = new Vector3(i, 0f, i % 20 - 10);
            t.DoMove(new Vector3(i + 1f, 1f, 0f), 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        _runner = World.Current.Tweens;
        _runner.Update(FrameSeconds, FrameSeconds); // start values captured outside the measurement
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void UpdateOneFrame() => _runner.Update(FrameSeconds, FrameSeconds);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;

namespace Vexibeat.Bench;

/// <summary>
/// One engine frame with 2,000 active objects, each with two behaviours (one updating, one stepping in the
/// physics step) and a transform that moves, so world matrices are recomputed every frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    public const int Objects = 2000;

    private sealed class Mover : Behaviour
    {
        public float Phase;
        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, MathF.Sin(Phase), Transform.LocalPosition.Z);
        }
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
        protected override void LateUpdate() => _ = Transform.Position;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        var root = new GameObject("root");
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(i / 20, 0, i % 20 - 10);
            go.AddComponent<Mover>().Phase = i * 0.01f;
            go.AddComponent<Stepper>();
        }
        EngineLoop.Frame(0.02f);
    }

    /// <summary>A 20 ms frame: one physics step, 2,000 updates, fixed updates and late updates with world matrices.</summary>
    [Benchmark]
    public void Frame() => EngineLoop.Frame(0.02f);
}

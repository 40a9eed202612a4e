using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// One compile of the dense level on a collected heap, as the play scene does it once at load. The steady
/// loop of <see cref="MapFeaturePassBenchmarks"/> also pays for collecting the compiles before it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MapCompileOnceBenchmarks
{
    private List<ConfigMapItems> _rows = new();
    private ParseDataManager _compiler = null!;

    [Params(3000, 12000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ToConsole = false;
        _rows = DenseMapText.Rows(Rows);
        _compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();
    }

    [IterationSetup]
    public void CollectEarlierCompiles()
    {
        _compiler.Parse(null);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public int ParseOnce()
    {
        _compiler.Parse(_rows);
        return _compiler.dicMutiRelationship.Count;
    }
}

using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// Compiling a dense level (<see cref="DenseMapText"/>) from its parsed rows: the grid and every pass. The
/// two sizes show whether the compiler stays linear in the level's length.
/// </summary>
[MemoryDiagnoser]
public class MapFeaturePassBenchmarks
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

    /// <summary>The whole compile: the grid of parsed cells, then every pass.</summary>
    [Benchmark(Baseline = true)]
    public int Parse()
    {
        _compiler.Parse(_rows);
        return _compiler.dicMutiRelationship.Count;
    }

    /// <summary>
    /// Only the grid: every lane of every row read by the cell grammar (each distinct code once, as Parse
    /// does) into the row dictionaries. What Parse spends beyond this is the passes.
    /// </summary>
    [Benchmark]
    public int GridOnly()
    {
        var codes = new Dictionary<string, (MapAttribute Cell, bool Defaulted)>(StringComparer.Ordinal);
        var grid = new Dictionary<int, Dictionary<int, MapAttribute>>(_rows.Count);
        for (int r = 0; r < _rows.Count; r++)
        {
            var lanes = new Dictionary<int, MapAttribute>(GameConstance.NumOfHorizontalLine);
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                lanes.Add(lane, MapCellGrammar.Parse(_rows[r].GetLaneCode(lane), r, _rows[r].NoteID, lane, codes, out _));
            grid.Add(r, lanes);
        }
        return grid.Count;
    }
}

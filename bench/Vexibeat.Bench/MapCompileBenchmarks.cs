using BenchmarkDotNet.Attributes;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// Compiling a whole dense level (every lane filled, families, stairs and features everywhere), as the
/// play scene does while it loads, at two sizes to see that the time grows with the level and no faster.
/// <see cref="FloorPasses"/> is the share of the two floor passes (bounds, then shapes and pieces) on a
/// grid that is already read. The play scene reads the floor tables flat; <see cref="ParseWithFloorDictionaries"/>
/// also makes the text-keyed dictionaries of both, as the level tool and the tests do, and
/// <see cref="FloorTablesOnly"/> builds those two dictionaries (same keys, same lists, one piece object
/// per piece) with no decisions at all.
/// </summary>
[MemoryDiagnoser]
public class MapCompileBenchmarks
{
    private List<ConfigMapItems> _rows = [];
    private readonly ParseDataManager _compiler = new();
    private readonly ParseDataManager _floor = new();

    [Params(3000, 12000)]
    public int Rows { get; set; }

    private (int r, int l, ERelationShipBound[] bounds)[] _boundCells = [];
    private (int r, int l, TileInfo[] pieces)[] _tileCells = [];

    [GlobalSetup]
    public void Setup()
    {
        // The level's stray arrow codes are logged as errors on every compile; printing them is not the compile.
        Log.ToConsole = false;
        _rows = DenseLevel.Rows(Rows);
        _floor.Parse(_rows);
        static (int, int) At(string key) => (int.Parse(key[..key.IndexOf('_')]), int.Parse(key[(key.IndexOf('_') + 1)..]));
        _boundCells = _floor.dicBounds.Select(e => { var (r, l) = At(e.Key); return (r, l, e.Value.ToArray()); }).ToArray();
        _tileCells = _floor.dicTiles.Select(e => { var (r, l) = At(e.Key); return (r, l, e.Value.ToArray()); }).ToArray();
    }

    [Benchmark]
    public int Parse()
    {
        _compiler.Parse(_rows);
        return _compiler.RowCount;
    }

    [Benchmark]
    public int ParseWithFloorDictionaries()
    {
        _compiler.Parse(_rows);
        return _compiler.dicBounds.Count + _compiler.dicTiles.Count;
    }

    [Benchmark]
    public int FloorPasses()
    {
        _floor.dicBounds = new();
        _floor.dicTiles = new();
        _floor.ParseTiles();
        _floor.ParseTilesGameobject();
        return _floor.RowCount;
    }

    [Benchmark]
    public int FloorTablesOnly()
    {
        var bounds = new Dictionary<string, List<ERelationShipBound>>();
        foreach (var (r, l, entries) in _boundCells) bounds[MapCellKey.Of(r, l)] = new List<ERelationShipBound>(entries);
        var tiles = new Dictionary<string, List<TileInfo>>();
        foreach (var (r, l, pieces) in _tileCells)
        {
            var list = new List<TileInfo>(pieces.Length);
            foreach (var p in pieces) list.Add(new TileInfo { idx = p.idx, pos = p.pos, euler = p.euler, isBodyBlack = p.isBodyBlack });
            tiles[MapCellKey.Of(r, l)] = list;
        }
        return bounds.Count + tiles.Count;
    }
}

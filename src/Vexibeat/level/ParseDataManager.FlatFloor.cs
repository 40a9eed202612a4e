using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vexibeat.Level;

// The two floor tables hold an entry for nearly every cell of a level: as text-keyed dictionaries of lists
// that is a key, a list and its array per cell, some 300,000 small objects for a dense 3,000-row level,
// which took most of the compile's time (making them and then the collector moving them). The passes
// write into flat tables indexed by (row, lane) instead: a cell's bounds are four bytes in one array, its
// pieces a chain of links into one pool of shared pieces. The track reads them there (TilesOf, BoundsOf).
// The dictionaries are made from the flat tables, exactly as the passes would have filled them (same
// keys, same lists, same order), the first time anything asks for them; from then on the dictionary is
// the table, and later writes go to it, so code that edits the dictionaries sees its own edits.
public partial class ParseDataManager
{
    /// <summary>A cell has at most four sides, or two sides and a stair marker.</summary>
    private const int MostBoundsPerCell = 4;

    private const int BitsPerBound = 8;

    private Dictionary<string, List<ERelationShipBound>> _dicBounds = new();
    private Dictionary<string, List<TileInfo>> _dicTiles = new();

    /// <summary>True while the bounds live in the flat table and <see cref="_dicBounds"/> is not made yet.</summary>
    private bool _boundsInFlat;

    /// <summary>True while the pieces live in the flat table and <see cref="_dicTiles"/> is not made yet.</summary>
    private bool _tilesInFlat;

    // Bounds: entry i of a cell in bits 8i … 8i + 7 of its word; a count of 0 means the cell has no list.
    private uint[] _flatBounds = [];
    private byte[] _flatBoundCounts = [];
    private int _flatBoundLists;

    // The cell the bound pass examined last: the one whose list the scratch list stands for.
    private int _lastExaminedSlot = -1;

    // Pieces: per cell the first and last link (+1, so 0 means no list); links point into one pool.
    private int[] _pieceHead = [];
    private int[] _pieceTail = [];
    private int[] _pieceOf = []; // the shared piece's number
    private int[] _pieceNext = [];
    private int _pieceLinks;
    // Cells in the order they got their first piece: the order the dictionary would have them in.
    private int[] _tileOrder = [];
    private int _tileCells;

    private Dictionary<int, Dictionary<int, MapAttribute>> _dicNodes = new();

    /// <summary>True while the grid lives only in the flat cell table (the floor index) and <see cref="_dicNodes"/> is not made yet.</summary>
    private bool _nodesInFlat;

    // Which grid the floor index and the feature lists were made from: the compile's own (a token of each
    // parse, kept when its dictionary is made) or a dictionary put in from outside.
    private object _gridIdentity = new();

    // Row dictionaries handed out before the whole grid dictionary was made; that one then holds them.
    private Dictionary<int, MapAttribute>?[] _rowsOfFlatGrid = [];

    /// <summary>A fresh, empty grid for a new compile, kept flat.</summary>
    private void StartFlatGrid()
    {
        _dicNodes = new();
        _nodesInFlat = true;
        _gridIdentity = new object();
        _rowsOfFlatGrid = [];
    }

    /// <summary>
    /// The lanes of row <paramref name="indexNode"/> (lane → cell, all twenty lanes); null outside the grid. The
    /// track takes its rows one at a time from here, so a compile never has to make the whole grid dictionary.
    /// </summary>
    public Dictionary<int, MapAttribute>? RowOf(int indexNode)
    {
        if (!_nodesInFlat) return _dicNodes.GetValueOrDefault(indexNode);
        if ((uint)indexNode >= (uint)_floorRows) return null;
        return _rowsOfFlatGrid[indexNode] ??= FlatRow(indexNode);
    }

    /// <summary>
    /// Copies the lanes of row <paramref name="indexNode"/> into <paramref name="lanes"/> (emptied first), the
    /// cells <see cref="RowOf"/> holds; false outside the grid. The track builds a row every few frames and
    /// reads it once, so it fills one dictionary of its own instead of having one made and kept per row.
    /// </summary>
    public bool FillRow(int indexNode, Dictionary<int, MapAttribute> lanes)
    {
        lanes.Clear();
        if (!_nodesInFlat)
        {
            if (!_dicNodes.TryGetValue(indexNode, out var row)) return false;
            foreach (var (lane, cell) in row) lanes.Add(lane, cell);
            return true;
        }
        if ((uint)indexNode >= (uint)_floorRows) return false;
        if (_rowsOfFlatGrid[indexNode] is { } made)
        {
            foreach (var (lane, cell) in made) lanes.Add(lane, cell);
            return true;
        }
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++) lanes.Add(lane, _floorCells[FloorSlot(indexNode, lane)]!);
        return true;
    }

    private Dictionary<int, MapAttribute> FlatRow(int r)
    {
        var lanes = new Dictionary<int, MapAttribute>(FloorLaneCount);
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++) lanes.Add(lane, _floorCells[FloorSlot(r, lane)]!);
        return lanes;
    }

    /// <summary>Makes the grid dictionary from the flat cell table; from now on the dictionary is the grid.</summary>
    private Dictionary<int, Dictionary<int, MapAttribute>> MaterializeNodes()
    {
        var nodes = new Dictionary<int, Dictionary<int, MapAttribute>>(_floorRows);
        for (int r = 0; r < _floorRows; r++) nodes.Add(r, _rowsOfFlatGrid[r] ?? FlatRow(r));
        _dicNodes = nodes;
        _nodesInFlat = false;
        _rowsOfFlatGrid = [];
        // The same cells: the floor index and the feature lists stay good.
        return nodes;
    }

    /// <summary>Fresh, empty floor tables for a new compile, kept flat.</summary>
    private void StartFlatFloorTables()
    {
        _dicBounds = new();
        _dicTiles = new();
        _boundsInFlat = true;
        _tilesInFlat = true;
        _flatBoundLists = 0;
        _tileCells = 0;
        _pieceLinks = 0;
        _lastExaminedSlot = -1;
    }

    private void ClearFlatBounds(int slots)
    {
        _floorBoundsAt = ReusedScratch(_floorBoundsAt, slots);
        _floorBoundListsPerRow = ReusedScratch(_floorBoundListsPerRow, _floorRows);
        _flatBounds = ReusedScratch(_flatBounds, slots);
        _flatBoundCounts = ReusedScratch(_flatBoundCounts, slots);
        _flatBoundLists = 0;
        _lastExaminedSlot = -1;
    }

    private void ClearFlatTiles(int slots)
    {
        _pieceHead = ReusedScratch(_pieceHead, slots);
        _pieceTail = ReusedScratch(_pieceTail, slots);
        if (_tileOrder.Length < slots) _tileOrder = new int[slots];
        _tileCells = 0;
        _pieceLinks = 0;
    }

    /// <summary>True when the bound table holds nothing, flat or not.</summary>
    private bool BoundTableIsEmpty => _boundsInFlat ? _flatBoundLists == 0 : _dicBounds.Count == 0;

    /// <summary>True when the piece table holds nothing, flat or not.</summary>
    private bool TileTableIsEmpty => _tilesInFlat ? _tileCells == 0 : _dicTiles.Count == 0;

    /// <summary>Makes the bound dictionary from the flat table; from now on the dictionary is the table.</summary>
    private Dictionary<string, List<ERelationShipBound>> MaterializeBounds()
    {
        var bounds = new Dictionary<string, List<ERelationShipBound>>(_flatBoundLists);
        // The pass stores the first row first and then the rows after it in order, so the cells in slot
        // order are the cells in the order they were stored.
        int slots = _floorRows * FloorLaneCount;
        for (int slot = 0; slot < slots && bounds.Count < _flatBoundLists; slot++)
        {
            int count = _flatBoundCounts[slot];
            if (count == 0) continue;
            var list = new List<ERelationShipBound>(MostBoundsPerCell);
            uint packed = _flatBounds[slot];
            for (int i = 0; i < count; i++) list.Add(PackedBound(packed, i));
            bounds.Add(FloorKeyOfSlot(slot), list);
            _floorBoundsAt[slot] = list;
        }
        // The scratch list is the last examined cell's own list whenever that cell got one.
        if (_lastExaminedSlot >= 0 && _floorBoundsAt[_lastExaminedSlot] is { } last) lstBoundsPerBlock = last;

        _dicBounds = bounds;
        _boundsInFlat = false;
        _floorBoundsOf = bounds;
        _floorBoundsCount = bounds.Count;
        return bounds;
    }

    /// <summary>Makes the piece dictionary from the flat table; from now on the dictionary is the table.</summary>
    private Dictionary<string, List<TileInfo>> MaterializeTiles()
    {
        var tiles = new Dictionary<string, List<TileInfo>>(_tileCells);
        for (int i = 0; i < _tileCells; i++)
        {
            int slot = _tileOrder[i];
            int count = 0;
            for (int link = _pieceHead[slot]; link != 0; link = _pieceNext[link - 1]) count++;
            var list = new List<TileInfo>(count);
            for (int link = _pieceHead[slot]; link != 0; link = _pieceNext[link - 1]) list.Add(_pieces[_pieceOf[link - 1]]);
            tiles.Add(FloorKeyOfSlot(slot), list);
        }
        _dicTiles = tiles;
        _tilesInFlat = false;
        return tiles;
    }

    // ---- what the passes read and write, whichever form the tables are in ----

    /// <summary>The cell's bounds; a view that does not exist when the cell has no list or lies outside the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private BoundsView FloorBoundsAt(int r, int lane)
    {
        if (!IsFloorCell(r, lane)) return default;
        int slot = FloorSlot(r, lane);
        if (_boundsInFlat)
        {
            int count = _flatBoundCounts[slot];
            return count == 0 ? default : new BoundsView(_flatBounds[slot], count);
        }
        return _floorBoundsAt[slot] is { } list ? new BoundsView(list) : default;
    }

    /// <summary>Files the list the bound pass made for a cell it examined (an empty list is not stored).</summary>
    private void StoreExaminedBounds(int r, int lane, uint packed, int count)
    {
        int slot = FloorSlot(r, lane);
        if (_boundsInFlat)
        {
            _lastExaminedSlot = slot;
            if (count == 0) return;
            if (_flatBoundCounts[slot] == 0)
            {
                _flatBoundLists++;
                _floorBoundListsPerRow[r]++;
            }
            _flatBounds[slot] = packed;
            _flatBoundCounts[slot] = (byte)count;
            return;
        }

        var list = StartBoundList();
        for (int i = 0; i < count; i++) list.Add(PackedBound(packed, i));
        if (count > 0) StoreBoundList(r, lane, list);
    }

    /// <summary>After the bound pass: the scratch list shows the last examined cell's list, as it would had it been filled in place.</summary>
    private void RefreshScratchBoundList()
    {
        if (!_boundsInFlat || _lastExaminedSlot < 0) return;
        lstBoundsPerBlock = new List<ERelationShipBound>(MostBoundsPerCell);
        uint packed = _flatBounds[_lastExaminedSlot];
        for (int i = 0; i < _flatBoundCounts[_lastExaminedSlot]; i++) lstBoundsPerBlock.Add(PackedBound(packed, i));
    }

    /// <summary>Drops a cell's stair marker (its third entry), as <see cref="RemoveBound"/> with index 2.</summary>
    private void DropMarker(int r, int l)
    {
        if (!_boundsInFlat)
        {
            RemoveBound(FloorKeyOf(r, l), 2);
            return;
        }
        int slot = FloorSlot(r, l);
        int count = _flatBoundCounts[slot];
        if (count <= 2) return;
        uint packed = _flatBounds[slot];
        packed = RemovePacked(packed, count, 2);
        count--;
        // The same tidying RemoveBound does on a list.
        if (count > 0 && IsStairMarker(PackedBound(packed, count - 1)) && count != 3)
        {
            packed = RemovePacked(packed, count, count - 1);
            count--;
        }
        _flatBounds[slot] = packed;
        _flatBoundCounts[slot] = (byte)count;
        if (count == 0)
        {
            _flatBoundLists--;
            _floorBoundListsPerRow[r]--;
        }
    }

    /// <summary>Appends a piece to a cell of the grid; <paramref name="clearFirst"/> first throws its pieces away (the no-floor marker).</summary>
    private void AppendFloorPiece(int r, int l, int piece, bool clearFirst)
    {
        if (!_tilesInFlat)
        {
            AppendPieceToDictionary(FloorKeyOf(r, l), _pieces[piece], clearFirst);
            return;
        }
        int slot = FloorSlot(r, l);
        int link = NewPieceLink(piece);
        if (_pieceHead[slot] == 0)
        {
            _tileOrder[_tileCells++] = slot;
            _pieceHead[slot] = link;
        }
        else if (clearFirst) _pieceHead[slot] = link; // the cell keeps its place in the table
        else _pieceNext[_pieceTail[slot] - 1] = link;
        _pieceTail[slot] = link;
    }

    private int NewPieceLink(int piece)
    {
        if (_pieceLinks == _pieceOf.Length)
        {
            int size = Math.Max(1024, _pieceOf.Length * 2);
            Array.Resize(ref _pieceOf, size);
            Array.Resize(ref _pieceNext, size);
        }
        _pieceOf[_pieceLinks] = piece;
        _pieceNext[_pieceLinks] = 0;
        return ++_pieceLinks;
    }

    /// <summary>Room for the pieces of a grid with this many filled cells, so the pool seldom grows.</summary>
    private void ReservePieceLinks(int filledCells)
    {
        int wanted = filledCells + filledCells / 2 + 16;
        if (_pieceOf.Length >= wanted) return;
        _pieceOf = new int[wanted];
        _pieceNext = new int[wanted];
    }

    /// <summary>True when the cell's pieces include the no-floor marker; false when it has none.</summary>
    private bool FlatPiecesHaveNoFloor(int slot)
    {
        for (int link = _pieceHead[slot]; link != 0; link = _pieceNext[link - 1])
            if (_pieces[_pieceOf[link - 1]].idx < 0) return true;
        return false;
    }

    // ---- what the track reads ----

    /// <summary>
    /// Copies the floor pieces of cell (row, lane) into <paramref name="into"/> (cleared first); false when the
    /// cell has no piece list. Reads the flat table without making the dictionary.
    /// </summary>
    public bool TilesOf(int indexNode, int indexBlock, List<TileInfo> into)
    {
        into.Clear();
        if (!_tilesInFlat)
        {
            if (!_dicTiles.TryGetValue(MapCellKey.Of(indexNode, indexBlock), out var list)) return false;
            into.AddRange(list);
            return true;
        }
        if (!IsFloorCell(indexNode, indexBlock)) return false;
        int slot = FloorSlot(indexNode, indexBlock);
        if (_pieceHead[slot] == 0) return false;
        for (int link = _pieceHead[slot]; link != 0; link = _pieceNext[link - 1]) into.Add(_pieces[_pieceOf[link - 1]]);
        return true;
    }

    /// <summary>
    /// Copies the open sides of cell (row, lane) into <paramref name="into"/> (cleared first); false when the
    /// cell has no bound list. Reads the flat table without making the dictionary.
    /// </summary>
    public bool BoundsOf(int indexNode, int indexBlock, List<ERelationShipBound> into)
    {
        into.Clear();
        if (!_boundsInFlat)
        {
            if (!_dicBounds.TryGetValue(MapCellKey.Of(indexNode, indexBlock), out var list)) return false;
            into.AddRange(list);
            return true;
        }
        var view = FloorBoundsAt(indexNode, indexBlock);
        if (!view.Exists) return false;
        for (int i = 0; i < view.Count; i++) into.Add(view[i]);
        return true;
    }

    // ---- packing ----

    private static ERelationShipBound PackedBound(uint packed, int index) => (ERelationShipBound)((packed >> (index * BitsPerBound)) & 0xFF);

    private static uint PackBound(uint packed, int index, ERelationShipBound item) => packed | ((uint)item << (index * BitsPerBound));

    /// <summary>The packed entries with entry <paramref name="index"/> of <paramref name="count"/> taken out.</summary>
    private static uint RemovePacked(uint packed, int count, int index)
    {
        uint result = 0;
        for (int i = 0, j = 0; i < count; i++)
        {
            if (i == index) continue;
            result = PackBound(result, j++, PackedBound(packed, i));
        }
        return result;
    }

    private string FloorKeyOfSlot(int slot) => FloorKeyOf(slot / FloorLaneCount, slot % FloorLaneCount + GameConstance.FirstLane);

    /// <summary>
    /// A cell's bound list as the floor rules read it: the four packed bytes of the flat table, or a list of the
    /// dictionary (read live, so a marker dropped from it shows). The default view is a cell without a list.
    /// </summary>
    private readonly struct BoundsView
    {
        private readonly List<ERelationShipBound>? _list;
        private readonly uint _packed;
        private readonly int _count;
        private readonly bool _exists;

        public BoundsView(uint packed, int count)
        {
            _list = null;
            _packed = packed;
            _count = count;
            _exists = true;
        }

        public BoundsView(List<ERelationShipBound> list)
        {
            _list = list;
            _packed = 0;
            _count = 0;
            _exists = true;
        }

        public bool Exists
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _exists;
        }

        public int Count
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _list?.Count ?? _count;
        }

        public ERelationShipBound this[int index]
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _list is not null ? _list[index] : PackedBound(_packed, index);
        }

        public bool Contains(ERelationShipBound item)
        {
            for (int i = 0; i < Count; i++)
                if (this[i] == item) return true;
            return false;
        }
    }
}

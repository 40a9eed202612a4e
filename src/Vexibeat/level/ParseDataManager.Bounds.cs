using System.Numerics;
using System.Runtime.InteropServices;
using Vexibeat.Engine;

namespace Vexibeat.Level;

// Edge bounds: which sides of each cell are open, and the corner pairs that begin, continue or end a
// diagonal stair. Also the three small writers (GetFloorType, AddBound, RemoveBound) that both floor
// passes go through.
public partial class ParseDataManager
{
    // How a cell takes part in the neighbour tests. Plain floor ("FA" cells, static arrows, stars) joins
    // any plain floor; a coded cell joins cells of its own family and letter pair only.
    private const byte LinkNone = 0;
    private const byte LinkPlain = 1;
    private const byte LinkCoded = 2;
    private const sbyte NoNeighbourPair = -1;

    // The neighbour tests look one row and one lane beyond the cell, so their table carries a border of
    // never-connected cells around the grid and needs no range checks.
    private const int PaddedWidth = GameConstance.NumOfHorizontalLine + 2;

    // No references inside, so the table is cheap for the collector and can be kept from one level to the next.
    private readonly struct NeighbourLink
    {
        public readonly byte kind;
        public readonly sbyte pair;  // letter pair of the second character, or NoNeighbourPair
        public readonly int family;  // the family character, or -1 when the cell has none
        public readonly int code;    // the whole code, numbered: equal numbers are equal codes

        public NeighbourLink(byte kind, int family, sbyte pair, int code)
        {
            this.kind = kind;
            this.family = family;
            this.pair = pair;
            this.code = code;
        }
    }

    private NeighbourLink[] _floorLinks = [];
    private uint[] _plainRows = [];
    private readonly Dictionary<string, int> _floorCodeNumbers = new(StringComparer.Ordinal);

    /// <summary>
    /// Appends a floor piece to the cell's list in <see cref="dicTiles"/>. A negative <paramref name="type"/>
    /// first throws away what the cell had, leaving the no-floor marker alone in a fresh list.
    /// </summary>
    public void GetFloorType(string key, Vector3 pos, Vector3 euler, int type, bool isBodyBlack)
        => AppendPieceToDictionary(key, SharedPiece(type, pos, euler, isBodyBlack), clearFirst: type < 0);

    private void AppendPieceToDictionary(string key, TileInfo piece, bool clearFirst)
    {
        // Replacing the value in place keeps the key where a remove-then-add would have put it back.
        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(dicTiles, key, out bool existed);
        if (clearFirst || !existed || list is null)
        {
            list = new List<TileInfo>(2) { piece };
            return;
        }
        list.Add(piece);
    }

    // A level has tens of thousands of pieces but only a couple of hundred different ones, and pieces are
    // never written to once made; sharing them spares the collector most of the floor table.
    private readonly Dictionary<(int, Vector3, Vector3, bool), TileInfo> _sharedPieces = new();

    private TileInfo SharedPiece(int type, Vector3 pos, Vector3 euler, bool isBodyBlack)
    {
        ref var piece = ref CollectionsMarshal.GetValueRefOrAddDefault(_sharedPieces, (type, pos, euler, isBodyBlack), out _);
        return piece ??= new TileInfo { idx = type, pos = pos, euler = euler, isBodyBlack = isBodyBlack };
    }

    // The floor rules lay pieces turned (0, 180, angle); looking those up by their few numbers, compared
    // bit for bit, is much cheaper than hashing two vectors, and gives the very piece SharedPiece would.
    private readonly Dictionary<LaidPieceKey, TileInfo> _laidPieces = new();
    private TileInfo? _plainPiece;
    private TileInfo? _noFloorPiece;

    private TileInfo LaidPiece(int n, float x, float y, float z, float rz, bool dark)
    {
        ref var piece = ref CollectionsMarshal.GetValueRefOrAddDefault(_laidPieces, new LaidPieceKey(n, x, y, z, rz, dark), out _);
        return piece ??= SharedPiece(n, new Vector3(x, y, z), new Vector3(0f, PieceFaceDown, rz), dark);
    }

    /// <summary>The plain floor piece of a cell without open sides.</summary>
    private TileInfo PlainPiece() => _plainPiece ??= LaidPiece(PlainFloorPiece, 0f, 0f, PieceZ, 0f, false);

    /// <summary>The no-floor marker a cleared cell gets.</summary>
    private TileInfo NoFloorPiece() => _noFloorPiece ??= SharedPiece(TileInfo.NoFloor, Vector3.Zero, Vector3.Zero, false);

    private readonly struct LaidPieceKey : IEquatable<LaidPieceKey>
    {
        private readonly int _n;
        private readonly int _x, _y, _z, _rz;
        private readonly bool _dark;

        public LaidPieceKey(int n, float x, float y, float z, float rz, bool dark)
        {
            _n = n;
            _x = BitConverter.SingleToInt32Bits(x);
            _y = BitConverter.SingleToInt32Bits(y);
            _z = BitConverter.SingleToInt32Bits(z);
            _rz = BitConverter.SingleToInt32Bits(rz);
            _dark = dark;
        }

        public bool Equals(LaidPieceKey o) => _n == o._n && _x == o._x && _y == o._y && _z == o._z && _rz == o._rz && _dark == o._dark;
        public override bool Equals(object? obj) => obj is LaidPieceKey o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(_n, _x, _y, _z, _rz, _dark);
    }

    /// <summary>
    /// <see cref="ERelationShipBound.Empty"/> clears the cell's floor (its pieces become the no-floor marker;
    /// its bounds stay) and gives false. Any other bound joins the cell's bound list; true when the list was
    /// already there. A bound list holds at most one side of each kind, in the order Front, Back, Right,
    /// Left, and a stair marker only at the end of a list of exactly two sides: a side goes to its place
    /// in that order, and a bound that would break the list's shape is left out (with a warning).
    /// </summary>
    public bool AddBound(string key, ERelationShipBound item)
    {
        if (item == ERelationShipBound.Empty)
        {
            GetFloorType(key, Vector3.Zero, Vector3.Zero, TileInfo.NoFloor, false);
            return false;
        }
        bool existed = dicBounds.TryGetValue(key, out var list);
        int place = PlaceInBoundList(list, item);
        if (place < 0)
        {
            Log.Warning($"Bound {item} does not fit the bounds [{(list is null ? "" : string.Join(", ", list))}] of cell {key}; left out");
            return existed;
        }
        if (list is null) dicBounds.Add(key, list = new List<ERelationShipBound>(4));
        list.Insert(place, item);
        return existed;
    }

    /// <summary>
    /// Removes the entry at <paramref name="index"/> of the cell's bound list; false when there is no such
    /// entry. A stair marker left without its two sides goes too, and a list left empty is dropped.
    /// </summary>
    public bool RemoveBound(string key, int index)
    {
        if (index < 0 || !dicBounds.TryGetValue(key, out var list) || list.Count <= index) return false;
        list.RemoveAt(index);
        if (list.Count > 0 && IsStairMarker(list[^1]) && list.Count != 3) list.RemoveAt(list.Count - 1);
        if (list.Count == 0) dicBounds.Remove(key);
        return true;
    }

    /// <summary>Where <paramref name="item"/> goes in the list, or -1 when it has no place there.</summary>
    private static int PlaceInBoundList(List<ERelationShipBound>? list, ERelationShipBound item)
    {
        int count = list?.Count ?? 0;
        bool hasMarker = count > 0 && IsStairMarker(list![^1]);
        if (IsStairMarker(item)) return count == 2 && !hasMarker ? 2 : -1;
        int side = BoundSideOf(item);
        if (side < 0 || hasMarker) return -1;
        for (int i = 0; i < count; i++)
        {
            int other = BoundSideOf(list![i]);
            if (other == side) return -1;
            if (other > side) return i;
        }
        return count;
    }

    /// <summary>0 Front, 1 Back, 2 Right, 3 Left; -1 for anything that is not a side.</summary>
    private static int BoundSideOf(ERelationShipBound b) => b switch
    {
        >= ERelationShipBound.Front and <= ERelationShipBound.Front_Full => 0,
        >= ERelationShipBound.Back and <= ERelationShipBound.Back_Full => 1,
        >= ERelationShipBound.Right and <= ERelationShipBound.Right_Full => 2,
        >= ERelationShipBound.Left and <= ERelationShipBound.Left_Full => 3,
        _ => -1,
    };

    private static bool IsStairMarker(ERelationShipBound b)
        => b is >= ERelationShipBound.Stair_DirRight_BoundLeft_Start and <= ERelationShipBound.Stair_DirLeft_BoundRight_End;

    /// <summary>True when no lane of the row has a bound list.</summary>
    public bool CheckIsEmptyNode(int row)
    {
        var bounds = dicBounds;
        for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            if (bounds.ContainsKey(MapCellKey.Of(row, lane))) return false;
        return true;
    }

    /// <summary>Plain-floor connection: a filled static arrow, star or "FA" cell. The group is not looked at.</summary>
    public static EBoundType CheckIsHasNeighbor(MapAttribute? cell, string? group)
        => NeighbourKindOf(cell) == LinkPlain ? EBoundType.RelationShip : EBoundType.NoRelationShip;

    /// <summary>
    /// Relationship connection to <paramref name="group"/>: a filled coded cell (not a static arrow or star)
    /// with the same code, or of the same family with its second character in the group's letter pair.
    /// </summary>
    public static EBoundType CheckIsHasRelationShip(MapAttribute? cell, string? group)
    {
        if (string.IsNullOrEmpty(group) || cell is null || cell.isEmpty) return EBoundType.NoRelationShip;
        if (cell.tile is ETile.AS or ETile.ST || cell.relationship.full == RelationShip.None) return EBoundType.NoRelationShip;
        if (cell.relationship.full == group) return EBoundType.RelationShip;
        var link = NeighbourLinkOf(cell, null);
        return link.family == group[0] && NeighbourPairOfGroup(group) is var pair && pair != NoNeighbourPair && link.pair == pair
            ? EBoundType.RelationShip
            : EBoundType.NoRelationShip;
    }

    /// <summary>Records the open sides of every cell that has a row on both sides, and of the first row.</summary>
    internal void ParseTiles()
    {
        // The grid's cells are read again, unless Parse has just filed them.
        if (!_floorIndexFromParse) BuildFloorCellIndex();
        _floorIndexFromParse = false;
        int rows = _floorRows;
        if (BoundTableIsEmpty)
        {
            // The usual case (every compile): the lists go to the flat table.
            _boundsInFlat = true;
            ClearFlatBounds(rows * FloorLaneCount);
        }
        else
        {
            // Lists already there (put in by hand): the pass adds to the dictionary as it always has.
            _ = dicBounds;
            ResetFloorBoundsIndex();
            // Most filled cells of a busy level have an open side; sizing the table once saves its regrowth.
            _dicBounds.EnsureCapacity(_dicBounds.Count + _floorFilledCells / 2 + FloorLaneCount);
        }
        var links = BuildNeighbourLinks(rows);
        for (int i = 0; i < rows; i++)
        {
            // A cell is examined once the row after it has been read, so the walk trails two rows behind:
            // the first row gets its own rule when the third row comes up, and the last two rows never
            // get bounds.
            if (i < 2) continue;
            if (i == 2)
            {
                for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                    BoundsOfFirstRow(links, lane);
                continue;
            }
            int r = i - 2;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                BoundsOfCell(links, r, lane);
        }
        RefreshScratchBoundList();
    }

    private void BoundsOfFirstRow(NeighbourLink[] links, int lane)
    {
        // The first row always shows its back edge, filled or not: the track begins there.
        uint packed = PackBound(0, 0, ERelationShipBound.Back);
        int count = 1;
        if (links[LinkSlot(0, lane)].kind == LinkPlain)
        {
            if (links[LinkSlot(0, lane - 1)].kind != LinkPlain) packed = PackBound(packed, count++, ERelationShipBound.Right);
            if (links[LinkSlot(0, lane + 1)].kind != LinkPlain) packed = PackBound(packed, count++, ERelationShipBound.Left);
        }
        StoreExaminedBounds(0, lane, packed, count);
    }

    private void BoundsOfCell(NeighbourLink[] links, int r, int lane)
    {
        var self = links[LinkSlot(r, lane)];
        if (self.kind == LinkNone) return;

        // Everything a coded cell is compared with uses its own code as the group.
        string group = self.kind == LinkCoded ? _floorCells[FloorSlot(r, lane)]!.relationship.full : string.Empty;
        int family = group.Length > 0 ? group[0] : -1;
        sbyte pair = NeighbourPairOfGroup(group);
        // The nine cells around and at this one, one bit each: bits 0-2 the row before (lanes l - 1, l,
        // l + 1), 3-5 this row, 6-8 the row after.
        int around;
        int column = lane - GameConstance.FirstLane + 1;
        if (self.kind == LinkPlain)
        {
            // Plain floor joins any plain floor, so the rows' plain-floor masks answer all eight at once.
            around = (int)((_plainRows[r] >> (column - 1)) & 7)
                | (int)(((_plainRows[r + 1] >> (column - 1)) & 7) << 3)
                | (int)(((_plainRows[r + 2] >> (column - 1)) & 7) << 6);
        }
        else
        {
            around = 0;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dl = -1; dl <= 1; dl++)
                {
                    ref readonly var other = ref links[LinkSlot(r + dr, lane + dl)];
                    if (other.kind == LinkCoded && (other.code == self.code || (other.family == family && pair != NoNeighbourPair && other.pair == pair)))
                        around |= 1 << NeighbourBit(dr, dl);
                }
            }
        }
        bool Connected(int dr, int dl) => (around & (1 << NeighbourBit(dr, dl))) != 0;

        uint packed = 0;
        int count = 0;
        // Front, Back, Right, Left, each judged by the neighbour across the side and the two diagonal
        // neighbours at its ends (pre, then next).
        if (!Connected(+1, 0))
            packed = PackBound(packed, count++, SideBound(ERelationShipBound.Front, ERelationShipBound.Front_Left, ERelationShipBound.Front_Right, ERelationShipBound.Front_Full,
                Connected(+1, +1), Connected(+1, -1)));
        if (!Connected(-1, 0))
            packed = PackBound(packed, count++, SideBound(ERelationShipBound.Back, ERelationShipBound.Back_Left, ERelationShipBound.Back_Right, ERelationShipBound.Back_Full,
                Connected(-1, +1), Connected(-1, -1)));
        if (!Connected(0, -1))
            packed = PackBound(packed, count++, SideBound(ERelationShipBound.Right, ERelationShipBound.Right_Bot, ERelationShipBound.Right_Top, ERelationShipBound.Right_Full,
                Connected(-1, -1), Connected(+1, -1)));
        if (!Connected(0, +1))
            packed = PackBound(packed, count++, SideBound(ERelationShipBound.Left, ERelationShipBound.Left_Bot, ERelationShipBound.Left_Top, ERelationShipBound.Left_Full,
                Connected(-1, +1), Connected(+1, +1)));

        if (count == 2)
        {
            var marker = StairMarker(PackedBound(packed, 0), PackedBound(packed, 1));
            if (marker != ERelationShipBound.Empty) packed = PackBound(packed, count++, marker);
        }
        StoreExaminedBounds(r, lane, packed, count);
    }

    /// <summary>The bit of cell (row + dr, lane + dl) in the mask of the nine around and at a cell.</summary>
    private static int NeighbourBit(int dr, int dl) => (dr + 1) * 3 + (dl + 1);

    private static ERelationShipBound SideBound(ERelationShipBound neither, ERelationShipBound onlyPre, ERelationShipBound onlyNext,
        ERelationShipBound both, bool pre, bool next)
        => pre ? (next ? both : onlyPre) : (next ? onlyNext : neither);

    /// <summary>The stair marker a two-sided corner carries, or Empty when the pair is not a stair step.</summary>
    private static ERelationShipBound StairMarker(ERelationShipBound first, ERelationShipBound second) => (first, second) switch
    {
        (ERelationShipBound.Front_Right, ERelationShipBound.Left) => ERelationShipBound.Stair_DirRight_BoundLeft_Start,
        (ERelationShipBound.Front_Right, ERelationShipBound.Left_Bot) => ERelationShipBound.Stair_DirRight_BoundLeft_Mid,
        (ERelationShipBound.Front_Left, ERelationShipBound.Right) => ERelationShipBound.Stair_DirLeft_BoundRight_Start,
        (ERelationShipBound.Front_Left, ERelationShipBound.Right_Bot) => ERelationShipBound.Stair_DirLeft_BoundRight_Mid,
        (ERelationShipBound.Back_Right, ERelationShipBound.Left_Top) => ERelationShipBound.Stair_DirLeft_BoundLeft_Mid,
        (ERelationShipBound.Back_Right, ERelationShipBound.Left) => ERelationShipBound.Stair_DirLeft_BoundLeft_End,
        (ERelationShipBound.Back_Left, ERelationShipBound.Right_Top) => ERelationShipBound.Stair_DirRight_BoundRight_Mid,
        (ERelationShipBound.Back_Left, ERelationShipBound.Right) => ERelationShipBound.Stair_DirRight_BoundRight_End,
        _ => ERelationShipBound.Empty,
    };

    // Every examined cell starts a fresh list, and the list that gets stored is that very object. A list
    // that stayed empty was never handed out, so it can serve the next cell as its fresh list.
    private List<ERelationShipBound> StartBoundList()
    {
        if (lstBoundsPerBlock.Count != 0 || _lastFloorBoundListStored) lstBoundsPerBlock = new List<ERelationShipBound>(4);
        _lastFloorBoundListStored = false;
        return lstBoundsPerBlock;
    }

    private void StoreBoundList(int r, int lane, List<ERelationShipBound> list)
    {
        _dicBounds[FloorKeyOf(r, lane)] = list;
        _floorBoundsAt[FloorSlot(r, lane)] = list;
        _floorBoundListsPerRow[r]++;
        _floorBoundsCount = _dicBounds.Count;
        _lastFloorBoundListStored = true;
    }

    private NeighbourLink[] BuildNeighbourLinks(int rows)
    {
        int size = (rows + 2) * PaddedWidth;
        if (_floorLinks.Length < size) _floorLinks = new NeighbourLink[size];
        else Array.Clear(_floorLinks); // the border must read as never connected
        var links = _floorLinks;
        _floorCodeNumbers.Clear();
        // One mask per row of the padded table (bit = padded column) of the plain floor cells.
        if (_plainRows.Length < rows + 2) _plainRows = new uint[rows + 2];
        else Array.Clear(_plainRows, 0, rows + 2);
        for (int r = 0; r < rows; r++)
        {
            uint plain = 0;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var link = NeighbourLinkOf(_floorCells[FloorSlot(r, lane)], _floorCodeNumbers);
                links[LinkSlot(r, lane)] = link;
                if (link.kind == LinkPlain) plain |= 1u << (lane - GameConstance.FirstLane + 1);
            }
            _plainRows[r + 1] = plain;
        }
        return links;
    }

    private static int LinkSlot(int r, int lane) => (r + 1) * PaddedWidth + (lane - GameConstance.FirstLane + 1);

    private static byte NeighbourKindOf(MapAttribute? cell)
    {
        if (cell is null || cell.isEmpty) return LinkNone;
        if (cell.tile is ETile.AS or ETile.ST || cell.relationship.full == RelationShip.None) return LinkPlain;
        // A filled cell without any code can be neither plain floor nor a member of a group.
        return cell.relationship.full.Length == 0 ? LinkNone : LinkCoded;
    }

    private static NeighbourLink NeighbourLinkOf(MapAttribute? cell, Dictionary<string, int>? codeNumbers)
    {
        byte kind = NeighbourKindOf(cell);
        if (kind != LinkCoded) return new NeighbourLink(kind, -1, NoNeighbourPair, -1);
        var rel = cell!.relationship;
        int family = rel.fistChar.Length == 1 ? rel.fistChar[0] : -1;
        sbyte pair = rel.lastChar.Length == 1 ? NeighbourPairOfLetter(rel.lastChar[0]) : NoNeighbourPair;
        int code = -1;
        if (codeNumbers is not null)
        {
            ref int number = ref CollectionsMarshal.GetValueRefOrAddDefault(codeNumbers, rel.full, out bool known);
            if (!known) number = codeNumbers.Count - 1;
            code = number;
        }
        return new NeighbourLink(kind, family, pair, code);
    }

    /// <summary>The letter pair of a group's second character (A/B is 0, C/D 1, … Y/Z 12), or NoNeighbourPair.</summary>
    private static sbyte NeighbourPairOfGroup(string group) => group.Length > 1 ? NeighbourPairOfLetter(group[1]) : NoNeighbourPair;

    private static sbyte NeighbourPairOfLetter(char c) => c is >= 'A' and <= 'Z' ? (sbyte)((c - 'A') / 2) : NoNeighbourPair;
}

using System.Numerics;
using System.Runtime.CompilerServices;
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

    private readonly struct NeighbourLink
    {
        public readonly byte kind;
        public readonly sbyte pair;  // letter pair of the second character, or NoNeighbourPair
        public readonly int family;  // the family character, or -1 when the cell has none

        public NeighbourLink(byte kind, int family, sbyte pair)
        {
            this.kind = kind;
            this.family = family;
            this.pair = pair;
        }
    }

    // Two cells connect exactly when they carry the same floor group number: "connects" is the same
    // relation as code equality on plain floor (every plain cell one group) and on coded cells (a family
    // and a letter pair, or for a code without a pair the code alone). Comparing numbers spares the pass
    // the field and text reads of the neighbour tests, eight per cell.
    private const int GroupNone = 0;
    private const int GroupPlain = 1;

    private int[] _floorGroups = [];
    private readonly Dictionary<string, int> _floorGroupOfCode = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _floorGroupOfPair = new();
    private int _floorGroupCount;
    private RelationShip _lastGroupRecord = RelationShip.Empty;
    private int _lastGroupOfRecord;
    private const int GroupOfRecordSlots = 64;
    private readonly (RelationShip? record, int group)[] _groupOfRecord = new (RelationShip?, int)[GroupOfRecordSlots];
    // False when a coded cell's record disagrees with itself (its family or pair character is not its
    // code's): the two ends of a neighbour test then read different fields, which no group number models.
    private bool _floorGroupsExact;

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
    // never written to once made; sharing them spares the collector most of the floor table. Each shared
    // piece has a number, its place in _pieces, and the flat piece table holds numbers.
    private readonly Dictionary<(int, Vector3, Vector3, bool), int> _sharedPieces = new();
    private TileInfo[] _pieces = new TileInfo[256];
    private int _pieceCount;

    private TileInfo SharedPiece(int type, Vector3 pos, Vector3 euler, bool isBodyBlack) => _pieces[SharedPieceId(type, pos, euler, isBodyBlack)];

    private int SharedPieceId(int type, Vector3 pos, Vector3 euler, bool isBodyBlack)
    {
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(_sharedPieces, (type, pos, euler, isBodyBlack), out bool known);
        if (known) return id;
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount] = new TileInfo { idx = type, pos = pos, euler = euler, isBodyBlack = isBodyBlack };
        id = _pieceCount++;
        return id;
    }

    // The floor rules lay pieces turned (0, 180, angle) from a few hundred places in the code, and lay
    // tens of thousands of them. A direct-mapped table keyed by their few numbers, compared bit for bit,
    // answers nearly every one without hashing two vectors, and gives the very piece SharedPiece would.
    private const int LaidPieceSlots = 1024;
    private readonly LaidPieceSlot[] _laidPieces = new LaidPieceSlot[LaidPieceSlots];
    private int _plainPieceId = -1;
    private int _noFloorPieceId = -1;

    private int LaidPieceId(int n, float x, float y, float z, float rz, bool dark)
    {
        var key = new LaidPieceKey(n, x, y, z, rz, dark);
        ref var slot = ref _laidPieces[key.Slot];
        if (slot.idPlusOne != 0 && slot.key.Equals(key)) return slot.idPlusOne - 1;
        int id = SharedPieceId(n, new Vector3(x, y, z), new Vector3(0f, PieceFaceDown, rz), dark);
        slot = new LaidPieceSlot(key, id + 1);
        return id;
    }

    /// <summary>The plain floor piece of a cell without open sides.</summary>
    private int PlainPieceId() => _plainPieceId >= 0 ? _plainPieceId : _plainPieceId = LaidPieceId(PlainFloorPiece, 0f, 0f, PieceZ, 0f, false);

    /// <summary>The no-floor marker a cleared cell gets.</summary>
    private int NoFloorPieceId() => _noFloorPieceId >= 0 ? _noFloorPieceId : _noFloorPieceId = SharedPieceId(TileInfo.NoFloor, Vector3.Zero, Vector3.Zero, false);

    private readonly struct LaidPieceSlot
    {
        public readonly LaidPieceKey key;
        public readonly int idPlusOne; // 0: the slot is free

        public LaidPieceSlot(LaidPieceKey key, int idPlusOne)
        {
            this.key = key;
            this.idPlusOne = idPlusOne;
        }
    }

    private readonly struct LaidPieceKey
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

        public bool Equals(in LaidPieceKey o) => _n == o._n && _x == o._x && _y == o._y && _z == o._z && _rz == o._rz && _dark == o._dark;

        /// <summary>Its slot in the laid-piece table: a cheap multiplicative mix of the numbers, top bits.</summary>
        public int Slot
        {
            get
            {
                uint h = (uint)_n * 0x9E3779B1u + (uint)_x * 0x85EBCA77u + (uint)_y * 0xC2B2AE3Du + (uint)_z * 0x27D4EB2Fu
                    + (uint)_rz * 0x165667B1u + (_dark ? 0x61C88647u : 0u);
                h ^= h >> 15;
                h *= 0x2C1B3C6Du;
                return (int)(h >> (32 - 10));
            }
        }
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
        var link = NeighbourLinkOf(cell);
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
        var groups = _floorGroups;
        // A cell is examined once the row after it has been read, so the walk trails two rows behind: the
        // first row gets its own rule when the third row comes up, and the last two rows never get bounds.
        if (rows > 2)
        {
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                BoundsOfFirstRow(groups, lane);
        }
        for (int r = 1; r < rows - 2; r++)
        {
            int slot = GroupSlot(r, GameConstance.FirstLane);
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++, slot++)
            {
                int group = groups[slot];
                if (group == GroupNone) continue;
                int around = group != GroupPlain && !_floorGroupsExact ? AroundByRecords(r, lane) : AroundOf(groups, slot, group);
                StoreExaminedBounds(r, lane, s_boundsOfAround[around], s_boundCountOfAround[around]);
            }
        }
        RefreshScratchBoundList();
    }

    private void BoundsOfFirstRow(int[] groups, int lane)
    {
        // The first row always shows its back edge, filled or not: the track begins there.
        uint packed = PackBound(0, 0, ERelationShipBound.Back);
        int count = 1;
        int slot = GroupSlot(0, lane);
        if (groups[slot] == GroupPlain)
        {
            if (groups[slot - 1] != GroupPlain) packed = PackBound(packed, count++, ERelationShipBound.Right);
            if (groups[slot + 1] != GroupPlain) packed = PackBound(packed, count++, ERelationShipBound.Left);
        }
        StoreExaminedBounds(0, lane, packed, count);
    }

    /// <summary>
    /// The nine cells around and at a cell, one bit each (see <see cref="NeighbourBit"/>), set where the
    /// cell connects to this one. The cell's own bit is always set.
    /// </summary>
    private static int AroundOf(int[] groups, int slot, int group)
    {
        int before = slot - PaddedWidth, after = slot + PaddedWidth;
        return (groups[before - 1] == group ? 1 : 0)
            | (groups[before] == group ? 1 << 1 : 0)
            | (groups[before + 1] == group ? 1 << 2 : 0)
            | (groups[slot - 1] == group ? 1 << 3 : 0)
            | 1 << 4
            | (groups[slot + 1] == group ? 1 << 5 : 0)
            | (groups[after - 1] == group ? 1 << 6 : 0)
            | (groups[after] == group ? 1 << 7 : 0)
            | (groups[after + 1] == group ? 1 << 8 : 0);
    }

    /// <summary>
    /// <see cref="AroundOf"/> for a coded cell, worked out from the cells' records one neighbour at a time:
    /// the cell's code as the group, the neighbours' family and pair characters.
    /// </summary>
    private int AroundByRecords(int r, int lane)
    {
        string group = _floorCells[FloorSlot(r, lane)]!.relationship.full;
        int family = group.Length > 0 ? group[0] : -1;
        sbyte pair = NeighbourPairOfGroup(group);
        int around = 0;
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dl = -1; dl <= 1; dl++)
            {
                var cell = FloorCellAt(r + dr, lane + dl);
                var other = NeighbourLinkOf(cell);
                if (other.kind == LinkCoded && (cell!.relationship.full == group || (other.family == family && pair != NoNeighbourPair && other.pair == pair)))
                    around |= 1 << NeighbourBit(dr, dl);
            }
        }
        return around;
    }

    // The bounds of a cell follow from which of its eight neighbours connect, so all 512 answers are
    // worked out once.
    private static readonly uint[] s_boundsOfAround = new uint[512];
    private static readonly byte[] s_boundCountOfAround = BoundsOfEveryAround(s_boundsOfAround);

    private static byte[] BoundsOfEveryAround(uint[] packedOf)
    {
        var counts = new byte[packedOf.Length];
        for (int around = 0; around < packedOf.Length; around++)
        {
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
            packedOf[around] = packed;
            counts[around] = (byte)count;
        }
        return counts;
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

    /// <summary>
    /// Empties the group table for a grid of <paramref name="rows"/> rows. It is padded by one never-connected
    /// cell on each side, so the neighbour tests need no range checks.
    /// </summary>
    private void StartFloorGroups(int rows)
    {
        _floorGroups = ReusedScratch(_floorGroups, (rows + 2) * PaddedWidth);
        _floorGroupOfCode.Clear();
        _floorGroupOfPair.Clear();
        _floorGroupCount = GroupPlain + 1;
        _floorGroupsExact = true;
        _lastGroupRecord = RelationShip.Empty;
        _lastGroupOfRecord = GroupNone;
        Array.Clear(_groupOfRecord);
    }

    /// <summary>The floor group of a filled cell.</summary>
    private int FloorGroupOfCell(MapAttribute cell)
    {
        if (cell.tile is ETile.AS or ETile.ST) return GroupPlain;
        // Cells of one code share one record, and runs of one code are the rule, so the last record's
        // group answers most cells without a lookup.
        return ReferenceEquals(cell.relationship, _lastGroupRecord) ? _lastGroupOfRecord : FloorGroupOfRecord(cell.relationship);
    }

    private int FloorGroupOfRecord(RelationShip record)
    {
        // A level has a few dozen records, so a small table by identity answers the rest.
        ref var known = ref _groupOfRecord[RuntimeHelpers.GetHashCode(record) & (GroupOfRecordSlots - 1)];
        int group;
        if (ReferenceEquals(known.record, record)) group = known.group;
        else
        {
            group = FloorGroupOf(record);
            known = (record, group);
        }
        _lastGroupRecord = record;
        _lastGroupOfRecord = group;
        return group;
    }

    private int FloorGroupOf(RelationShip record)
    {
        string code = record.full;
        if (code == RelationShip.None) return GroupPlain;
        // A filled cell without any code can be neither plain floor nor a member of a group.
        if (code.Length == 0) return GroupNone;
        if (!RecordAgreesWithCode(record)) _floorGroupsExact = false;
        ref int group = ref CollectionsMarshal.GetValueRefOrAddDefault(_floorGroupOfCode, code, out bool known);
        if (known) return group;
        sbyte pair = NeighbourPairOfGroup(code);
        if (pair == NoNeighbourPair)
        {
            // Without a letter pair a code connects to its own code only.
            group = NextFloorGroup();
            return group;
        }
        ref int ofPair = ref CollectionsMarshal.GetValueRefOrAddDefault(_floorGroupOfPair, code[0] * 16 + pair, out bool pairKnown);
        if (!pairKnown) ofPair = NextFloorGroup();
        group = ofPair;
        return group;
    }

    private int NextFloorGroup() => _floorGroupCount++;

    private static bool RecordAgreesWithCode(RelationShip record)
    {
        string code = record.full;
        return record.fistChar.Length == 1 && record.fistChar[0] == code[0]
            && (code.Length > 1 ? record.lastChar.Length == 1 && record.lastChar[0] == code[1] : record.lastChar.Length == 0);
    }

    private static int GroupSlot(int r, int lane) => (r + 1) * PaddedWidth + (lane - GameConstance.FirstLane + 1);

    private static byte NeighbourKindOf(MapAttribute? cell)
    {
        if (cell is null || cell.isEmpty) return LinkNone;
        if (cell.tile is ETile.AS or ETile.ST || cell.relationship.full == RelationShip.None) return LinkPlain;
        // A filled cell without any code can be neither plain floor nor a member of a group.
        return cell.relationship.full.Length == 0 ? LinkNone : LinkCoded;
    }

    private static NeighbourLink NeighbourLinkOf(MapAttribute? cell)
    {
        byte kind = NeighbourKindOf(cell);
        if (kind != LinkCoded) return new NeighbourLink(kind, -1, NoNeighbourPair);
        var rel = cell!.relationship;
        int family = rel.fistChar.Length == 1 ? rel.fistChar[0] : -1;
        sbyte pair = rel.lastChar.Length == 1 ? NeighbourPairOfLetter(rel.lastChar[0]) : NoNeighbourPair;
        return new NeighbourLink(kind, family, pair);
    }

    /// <summary>The letter pair of a group's second character (A/B is 0, C/D 1, … Y/Z 12), or NoNeighbourPair.</summary>
    private static sbyte NeighbourPairOfGroup(string group) => group.Length > 1 ? NeighbourPairOfLetter(group[1]) : NoNeighbourPair;

    private static sbyte NeighbourPairOfLetter(char c) => c is >= 'A' and <= 'Z' ? (sbyte)((c - 'A') / 2) : NoNeighbourPair;
}

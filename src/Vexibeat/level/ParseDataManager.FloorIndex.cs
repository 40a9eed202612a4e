using System.Globalization;
using System.Runtime.CompilerServices;

namespace Vexibeat.Level;

// The floor passes look at neighbours of every cell a dozen times over. Going through the text-keyed
// tables for each look would build a key string and hash it every time, so they work on flat arrays
// indexed by (row, lane) that hold the very same cell objects as dicNodes (and, once the bound table is a
// dictionary, the same bound lists as dicBounds).
public partial class ParseDataManager
{
    private const int FloorLaneCount = GameConstance.NumOfHorizontalLine;

    private int _floorRows;
    private int _floorFilledCells;
    private MapAttribute?[] _floorCells = [];
    // Per row one bit per lane (lane - FirstLane) of the filled cells: the floor rules ask "is that cell
    // filled" far more often than anything else about a cell, and the bits spare them a cell read.
    private uint[] _filledLanes = [];
    private string?[] _floorKeys = [];
    private object? _floorCellsOf;

    private List<ERelationShipBound>?[] _floorBoundsAt = [];
    private int[] _floorBoundListsPerRow = [];
    private Dictionary<string, List<ERelationShipBound>>? _floorBoundsOf;
    private int _floorBoundsCount;
    private bool _lastFloorBoundListStored;

    // Parse files the cells into the index as it reads them; the bound pass then uses that index once
    // instead of reading the grid's dictionaries again.
    private bool _floorIndexFromParse;

    private void BuildFloorCellIndex()
    {
        // Read the grid's dictionary before the flat table it may be made from is cleared.
        var grid = dicNodes;
        StartFloorCellIndex(grid.Count);
        for (int r = 0; r < _floorRows; r++)
        {
            if (!grid.TryGetValue(r, out var lanes)) continue;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                FileFloorCell(r, lane, lanes.GetValueOrDefault(lane));
        }
        FinishFloorCellIndex();
        _floorIndexFromParse = false;
    }

    private void StartFloorCellIndex(int rows)
    {
        // Flat floor tables are indexed by this grid's cells: what they hold becomes a dictionary first.
        if (_boundsInFlat && _flatBoundLists > 0) MaterializeBounds();
        if (_tilesInFlat && _tileCells > 0) MaterializeTiles();
        _floorRows = rows;
        // The arrays outlive a parse (they are only scratch for the passes), so the next level reuses them.
        _floorCells = ReusedScratch(_floorCells, _floorRows * FloorLaneCount);
        // A key text depends only on its cell's place, so the texts made for one level serve the next.
        if (_floorKeys.Length < _floorRows * FloorLaneCount) Array.Resize(ref _floorKeys, _floorRows * FloorLaneCount);
        _floorFilledCells = 0;
        _filledLanes = ReusedScratch(_filledLanes, _floorRows);
        StartFloorGroups(rows);
    }

    private void FileFloorCell(int r, int lane, MapAttribute? cell)
    {
        _floorCells[FloorSlot(r, lane)] = cell;
        // The numbers are filed while the cell is at hand: the bound pass then reads no cell at all.
        FileFloorNumbers(r, lane, cell);
    }

    /// <summary>
    /// What the floor passes read instead of the cells, for a grid the grid read filed (possibly on several
    /// threads): the filled-lane bits and every cell's floor group, numbered in walk order on this thread.
    /// </summary>
    private void FileFloorNumbers()
    {
        for (int r = 0; r < _floorRows; r++)
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                FileFloorNumbers(r, lane, _floorCells[FloorSlot(r, lane)]);
    }

    private void FileFloorNumbers(int r, int lane, MapAttribute? cell)
    {
        int group = GroupNone;
        if (cell is { isEmpty: false })
        {
            _floorFilledCells++;
            _filledLanes[r] |= 1u << (lane - GameConstance.FirstLane);
            group = FloorGroupOfCell(cell);
        }
        _floorGroups[GroupSlot(r, lane)] = group;
    }

    private void FinishFloorCellIndex()
    {
        _floorCellsOf = _gridIdentity;
        _floorIndexFromParse = true;
        if (_boundsInFlat) ClearFlatBounds(_floorRows * FloorLaneCount);
        if (_tilesInFlat) ClearFlatTiles(_floorRows * FloorLaneCount);
    }

    private void ResetFloorBoundsIndex()
    {
        _floorBoundsAt = ReusedScratch(_floorBoundsAt, _floorRows * FloorLaneCount);
        _floorBoundListsPerRow = ReusedScratch(_floorBoundListsPerRow, _floorRows);
        _floorBoundsOf = _dicBounds;
        _floorBoundsCount = _dicBounds.Count;
        _lastFloorBoundListStored = false;
    }

    /// <summary>
    /// Makes sure the arrays describe the current tables. Bound lists edited in place are seen through the
    /// arrays anyway; a table that was replaced or gained lists since is read again.
    /// </summary>
    private void EnsureFloorIndex()
    {
        bool cellsStale = !ReferenceEquals(_floorCellsOf, _gridIdentity) || _floorRows != RowCount;
        if (cellsStale) BuildFloorCellIndex();
        // The flat table is the bound table itself, never out of date.
        if (_boundsInFlat) return;
        if (!cellsStale && ReferenceEquals(_floorBoundsOf, _dicBounds) && _floorBoundsCount == _dicBounds.Count) return;

        ResetFloorBoundsIndex();
        foreach (var (key, list) in _dicBounds)
        {
            if (!TryReadFloorKey(key, out int r, out int lane) || !IsFloorCell(r, lane)) continue;
            _floorBoundsAt[FloorSlot(r, lane)] = list;
            _floorBoundListsPerRow[r]++;
        }
    }

    /// <summary>The array itself when it is long enough (its first <paramref name="length"/> items cleared), else a new one.</summary>
    private static T[] ReusedScratch<T>(T[] array, int length)
    {
        if (array.Length < length) return new T[length];
        Array.Clear(array, 0, length);
        return array;
    }

    private static bool TryReadFloorKey(string key, out int r, out int lane)
    {
        lane = 0;
        int split = key.IndexOf('_');
        r = 0;
        return split > 0
            && int.TryParse(key.AsSpan(0, split), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out r)
            && int.TryParse(key.AsSpan(split + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out lane);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsFloorCell(int r, int lane)
        => (uint)r < (uint)_floorRows && (uint)(lane - GameConstance.FirstLane) < FloorLaneCount;

    private static int FloorSlot(int r, int lane) => r * FloorLaneCount + (lane - GameConstance.FirstLane);

    private string FloorKeyOf(int r, int lane)
    {
        int slot = FloorSlot(r, lane);
        return _floorKeys[slot] ??= CellKeyText(r, lane);
    }

    /// <summary>
    /// The same text as <see cref="MapCellKey.Of"/>, written digit by digit: the floor passes make one key
    /// for nearly every cell, and the general formatter is the slower part of that.
    /// </summary>
    internal static string CellKeyText(int r, int lane)
    {
        int length = KeyDecimalLength(r) + 1 + KeyDecimalLength(lane);
        return string.Create(length, (r, lane), static (span, cell) =>
        {
            int end = WriteKeyDecimal(span, cell.r);
            span[end] = '_';
            WriteKeyDecimal(span[(end + 1)..], cell.lane);
        });
    }

    private static int KeyDecimalLength(int value)
    {
        uint magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        int digits = 1;
        while (magnitude >= 10) { magnitude /= 10; digits++; }
        return value < 0 ? digits + 1 : digits;
    }

    /// <summary>Writes the value at the start of <paramref name="span"/>; returns how many characters it took.</summary>
    private static int WriteKeyDecimal(Span<char> span, int value)
    {
        int length = KeyDecimalLength(value);
        uint magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        if (value < 0) span[0] = '-';
        for (int i = length - 1; i >= (value < 0 ? 1 : 0); i--)
        {
            span[i] = (char)('0' + magnitude % 10);
            magnitude /= 10;
        }
        return length;
    }

    /// <summary>True for a filled cell of the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsFilledCell(int r, int lane)
        => IsFloorCell(r, lane) && (_filledLanes[r] & (1u << (lane - GameConstance.FirstLane))) != 0;

    /// <summary>The grid cell, or null outside the grid.</summary>
    private MapAttribute? FloorCellAt(int r, int lane) => IsFloorCell(r, lane) ? _floorCells[FloorSlot(r, lane)] : null;

    /// <summary>Same as <see cref="CheckIsEmptyNode"/>, without building twenty keys.</summary>
    private bool IsRowWithoutFloorBounds(int r) => (uint)r >= (uint)_floorRows || _floorBoundListsPerRow[r] == 0;
}

using System.Globalization;

namespace Vexibeat.Level;

// The floor passes look at neighbours of every cell a dozen times over. Going through the text-keyed
// tables for each look would build a key string and hash it every time, so they work on flat arrays
// indexed by (row, lane) that hold the very same cell and bound-list objects as dicNodes and dicBounds.
public partial class ParseDataManager
{
    private const int LaneCount = GameConstance.NumOfHorizontalLine;

    private int _rows;
    private int _filledCells;
    private MapAttribute?[] _cells = [];
    private string?[] _keys = [];
    private Dictionary<int, Dictionary<int, MapAttribute>>? _cellsIndexOf;

    private List<ERelationShipBound>?[] _boundsAt = [];
    private int[] _boundListsPerRow = [];
    private Dictionary<string, List<ERelationShipBound>>? _boundsIndexOf;
    private int _boundsIndexCount;
    private bool _lastBoundListStored;

    private void BuildCellIndex()
    {
        _rows = dicNodes.Count;
        // The arrays outlive a parse (they are only scratch for the passes), so the next level reuses them.
        _cells = Reused(_cells, _rows * LaneCount);
        _keys = Reused(_keys, _rows * LaneCount);
        _filledCells = 0;
        for (int r = 0; r < _rows; r++)
        {
            if (!dicNodes.TryGetValue(r, out var lanes)) continue;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var cell = lanes.GetValueOrDefault(lane);
                _cells[CellSlot(r, lane)] = cell;
                if (cell is { isEmpty: false }) _filledCells++;
            }
        }
        _cellsIndexOf = dicNodes;
    }

    private void ResetBoundsIndex()
    {
        _boundsAt = Reused(_boundsAt, _rows * LaneCount);
        _boundListsPerRow = Reused(_boundListsPerRow, _rows);
        _boundsIndexOf = dicBounds;
        _boundsIndexCount = dicBounds.Count;
        _lastBoundListStored = false;
    }

    /// <summary>
    /// Makes sure the arrays describe the current tables. Bound lists edited in place are seen through the
    /// arrays anyway; a table that was replaced or gained lists since is read again.
    /// </summary>
    private void EnsureFloorIndex()
    {
        bool cellsStale = !ReferenceEquals(_cellsIndexOf, dicNodes) || _rows != dicNodes.Count;
        if (cellsStale) BuildCellIndex();
        if (!cellsStale && ReferenceEquals(_boundsIndexOf, dicBounds) && _boundsIndexCount == dicBounds.Count) return;

        ResetBoundsIndex();
        foreach (var (key, list) in dicBounds)
        {
            if (!TryParseCellKey(key, out int r, out int lane) || !IsInGrid(r, lane)) continue;
            _boundsAt[CellSlot(r, lane)] = list;
            _boundListsPerRow[r]++;
        }
    }

    /// <summary>The array itself when it is long enough (its first <paramref name="length"/> items cleared), else a new one.</summary>
    private static T[] Reused<T>(T[] array, int length)
    {
        if (array.Length < length) return new T[length];
        Array.Clear(array, 0, length);
        return array;
    }

    private static bool TryParseCellKey(string key, out int r, out int lane)
    {
        lane = 0;
        int split = key.IndexOf('_');
        r = 0;
        return split > 0
            && int.TryParse(key.AsSpan(0, split), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out r)
            && int.TryParse(key.AsSpan(split + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out lane);
    }

    private bool IsInGrid(int r, int lane)
        => (uint)r < (uint)_rows && (uint)(lane - GameConstance.FirstLane) < LaneCount;

    private static int CellSlot(int r, int lane) => r * LaneCount + (lane - GameConstance.FirstLane);

    private string KeyOf(int r, int lane)
    {
        int slot = CellSlot(r, lane);
        return _keys[slot] ??= CellKeyText(r, lane);
    }

    /// <summary>
    /// The same text as <see cref="MapCellKey.Of"/>, written digit by digit: the floor passes make one key
    /// for nearly every cell, and the general formatter is the slower part of that.
    /// </summary>
    internal static string CellKeyText(int r, int lane)
    {
        int length = DecimalLength(r) + 1 + DecimalLength(lane);
        return string.Create(length, (r, lane), static (span, cell) =>
        {
            int end = WriteDecimal(span, cell.r);
            span[end] = '_';
            WriteDecimal(span[(end + 1)..], cell.lane);
        });
    }

    private static int DecimalLength(int value)
    {
        uint magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        int digits = 1;
        while (magnitude >= 10) { magnitude /= 10; digits++; }
        return value < 0 ? digits + 1 : digits;
    }

    /// <summary>Writes the value at the start of <paramref name="span"/>; returns how many characters it took.</summary>
    private static int WriteDecimal(Span<char> span, int value)
    {
        int length = DecimalLength(value);
        uint magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        if (value < 0) span[0] = '-';
        for (int i = length - 1; i >= (value < 0 ? 1 : 0); i--)
        {
            span[i] = (char)('0' + magnitude % 10);
            magnitude /= 10;
        }
        return length;
    }

    /// <summary>The grid cell, or null outside the grid.</summary>
    private MapAttribute? CellAt(int r, int lane) => IsInGrid(r, lane) ? _cells[CellSlot(r, lane)] : null;

    /// <summary>The cell's bound list, or null when it has none (or lies outside the grid).</summary>
    private List<ERelationShipBound>? BoundsAt(int r, int lane) => IsInGrid(r, lane) ? _boundsAt[CellSlot(r, lane)] : null;

    /// <summary>Same as <see cref="CheckIsEmptyNode"/>, without building twenty keys.</summary>
    private bool IsRowWithoutBounds(int r) => (uint)r >= (uint)_rows || _boundListsPerRow[r] == 0;
}

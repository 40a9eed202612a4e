using Zorvek.Utils;

namespace Vexibeat.Level;

// One sweep over the grid files every filled cell by the feature passes that want it, so each pass goes
// through its own few cells instead of all twenty lanes of every row. The sweep reads the floor passes'
// flat copy of the grid; the passes keep nothing sized by the grid of their own.
public partial class ParseDataManager
{
    private FeatureCells? _featureCells;

    /// <summary>The cells of the current grid, filed by feature; built on first use after each parse.</summary>
    private FeatureCells Features
    {
        get
        {
            if (_featureCells is null || !ReferenceEquals(_featureCells.grid, _gridIdentity))
            {
                // The floor passes' flat copy of the grid, in walk order, serves here as well.
                if (!ReferenceEquals(_floorCellsOf, _gridIdentity) || _floorRows != RowCount) BuildFloorCellIndex();
                _featureCells = new FeatureCells(_gridIdentity, _floorCells, _floorRows * GameConstance.NumOfHorizontalLine);
            }
            return _featureCells;
        }
    }

    /// <summary>The key text of a cell, shared with the floor tables' keys of the same cell.</summary>
    private string CellKey(int indexNode, int indexBlock)
        => ReferenceEquals(_floorCellsOf, _gridIdentity) && IsFloorCell(indexNode, indexBlock) ? FloorKeyOf(indexNode, indexBlock) : MapCellKey.Of(indexNode, indexBlock);

    /// <summary>
    /// The lane runs of a list of cells in walk order, as index ranges into the list: touching lanes of one row
    /// whose neighbours share a relationship group (<paramref name="byGroup"/>), or simply touching lanes.
    /// The same runs <see cref="GetLaneRuns"/> finds when the list holds exactly the members of its test.
    /// </summary>
    private static List<(int start, int count)> RunsOf(List<MapAttribute> cells, bool byGroup = true)
    {
        var runs = new List<(int start, int count)>();
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (i > 0)
            {
                var previous = cells[i - 1];
                if (previous.indexNode == cell.indexNode && previous.indexOfBlock == cell.indexOfBlock - 1
                    && (!byGroup || Utils.IsSameGroup(cell.relationship, previous.relationship)))
                {
                    runs[^1] = (runs[^1].start, runs[^1].count + 1);
                    continue;
                }
            }
            runs.Add((i, 1));
        }
        return runs;
    }

    /// <summary>
    /// For every cell of a list in walk order, the index in the list of the cell directly below it (next row,
    /// same lane), or -1 when that cell is not in the list.
    /// </summary>
    private static int[] BelowLinks(List<MapAttribute> cells)
    {
        var below = new int[cells.Count];
        Span<int> lastInLane = stackalloc int[GameConstance.NumOfHorizontalLine];
        lastInLane.Fill(-1);
        for (int i = 0; i < cells.Count; i++)
        {
            below[i] = -1;
            int lane = cells[i].indexOfBlock - GameConstance.FirstLane;
            int above = lastInLane[lane];
            if (above >= 0 && cells[above].indexNode == cells[i].indexNode - 1) below[above] = i;
            lastInLane[lane] = i;
        }
        return below;
    }

    private sealed class FeatureCells
    {
        /// <summary>The grid these lists were made from (see _gridIdentity).</summary>
        public readonly object grid;

        /// <summary>Filled cells with a relationship code other than "FA".</summary>
        public readonly List<MapAttribute> coded = new();
        public readonly List<MapAttribute> passiveArrows = new();
        public readonly List<MapAttribute> jumps = new();
        public readonly List<MapAttribute> walls = new();
        public readonly List<MapAttribute> strikingHammers = new();
        public readonly List<MapAttribute> swingingHammers = new();
        public readonly List<MapAttribute> lasers = new();
        public readonly List<MapAttribute> portalSides = new();
        public readonly List<MapAttribute> portals = new();

        public FeatureCells(object grid, MapAttribute?[] cells, int count)
        {
            this.grid = grid;
            for (int i = 0; i < count; i++)
            {
                var cell = cells[i];
                if (cell is null || cell.isEmpty) continue;
                if (cell.relationship.full != RelationShip.None) coded.Add(cell);
                var tile = cell.tile;
                if (Utils.IsArrowPassiveTile(tile)) passiveArrows.Add(cell);
                else if (Utils.IsJumpTile(tile)) jumps.Add(cell);
                else if (tile is ETile.WS or ETile.WR) walls.Add(cell);
                else if (Utils.IsHammerStrikeTile(tile)) strikingHammers.Add(cell);
                else if (Utils.IsHammerSwingTile(tile)) swingingHammers.Add(cell);
                else if (Utils.IsLaserTile(tile)) lasers.Add(cell);
                else if (Utils.IsPortalSide(tile)) portalSides.Add(cell);
                else if (tile == ETile.PO) portals.Add(cell);
            }
        }
    }
}

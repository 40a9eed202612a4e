using Zorvek.Utils;

namespace Vexibeat.Level;

// One sweep over the grid files every filled cell by the feature passes that want it, so each pass goes
// through its own few cells instead of all twenty lanes of every row. The sweep reads the floor passes'
// flat copy of the grid; the passes keep nothing sized by the grid of their own.
public partial class ParseDataManager
{
    private FeatureCells? _featureCells;

    /// <summary>The lists filed by the grid read's tasks, block by block, for the grid they were read into.</summary>
    private (object grid, FeatureCells[] parts)? _featureParts;

    /// <summary>The cells of the current grid, filed by feature; built on first use after each parse.</summary>
    private FeatureCells Features
    {
        get
        {
            if (_featureCells is null || !ReferenceEquals(_featureCells.grid, _gridIdentity))
            {
                if (_featureParts is { } filed && ReferenceEquals(filed.grid, _gridIdentity))
                {
                    _featureParts = null;
                    return _featureCells = FeatureCells.Join(filed.grid, filed.parts);
                }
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

        public readonly List<MapAttribute> passiveArrows = new();
        public readonly List<MapAttribute> jumps = new();
        public readonly List<MapAttribute> walls = new();
        public readonly List<MapAttribute> strikingHammers = new();
        public readonly List<MapAttribute> swingingHammers = new();
        public readonly List<MapAttribute> lasers = new();
        public readonly List<MapAttribute> portalSides = new();
        public readonly List<MapAttribute> portals = new();

        /// <summary>Filled cells of each kind of relationship code, in walk order (see ParseRelationShip).</summary>
        public readonly List<MapAttribute> singles = new();
        public readonly List<MapAttribute> members;
        public readonly List<MapAttribute> triggers = new();
        /// <summary>Trigger arrows whose code has no digit: reported, and in no tree.</summary>
        public readonly List<MapAttribute> misgrouped = new();

        private const byte None = 0, PassiveArrow = 1, Jump = 2, Wall = 3, StrikingHammer = 4, SwingingHammer = 5, Laser = 6, PortalSide = 7, Portal = 8;

        // One look in a table per cell instead of a chain of range tests; tiles outside it (a numeric code
        // the grammar let through) take the chain.
        private static readonly byte[] s_kindOfTile = Enumerable.Range(0, 256).Select(t => KindOf((ETile)t)).ToArray();

        private static byte KindOf(ETile tile)
        {
            if (Utils.IsArrowPassiveTile(tile)) return PassiveArrow;
            if (Utils.IsJumpTile(tile)) return Jump;
            if (tile is ETile.WS or ETile.WR) return Wall;
            if (Utils.IsHammerStrikeTile(tile)) return StrikingHammer;
            if (Utils.IsHammerSwingTile(tile)) return SwingingHammer;
            if (Utils.IsLaserTile(tile)) return Laser;
            if (Utils.IsPortalSide(tile)) return PortalSide;
            if (tile == ETile.PO) return Portal;
            return None;
        }

        public FeatureCells(object grid, MapAttribute?[] cells, int count) : this(grid, count / 2)
        {
            File(cells, 0, count);
        }

        private FeatureCells(object grid, int members)
        {
            this.grid = grid;
            this.members = new List<MapAttribute>(members);
        }

        /// <summary>The cells of slots [<paramref name="from"/>, <paramref name="to"/>) of the flat grid, as a part of the lists (see <see cref="Join"/>).</summary>
        public static FeatureCells Part(MapAttribute?[] cells, int from, int to)
        {
            var part = new FeatureCells(cells, (to - from) / 2);
            part.File(cells, from, to);
            return part;
        }

        /// <summary>The lists of a grid filed in parts, the parts in walk order.</summary>
        public static FeatureCells Join(object grid, FeatureCells[] parts)
        {
            int members = 0;
            foreach (var part in parts) members += part.members.Count;
            var all = new FeatureCells(grid, members);
            foreach (var part in parts)
            {
                all.singles.AddRange(part.singles);
                all.members.AddRange(part.members);
                all.triggers.AddRange(part.triggers);
                all.misgrouped.AddRange(part.misgrouped);
                all.passiveArrows.AddRange(part.passiveArrows);
                all.jumps.AddRange(part.jumps);
                all.walls.AddRange(part.walls);
                all.strikingHammers.AddRange(part.strikingHammers);
                all.swingingHammers.AddRange(part.swingingHammers);
                all.lasers.AddRange(part.lasers);
                all.portalSides.AddRange(part.portalSides);
                all.portals.AddRange(part.portals);
            }
            return all;
        }

        private void File(MapAttribute?[] cells, int from, int to)
        {
            RelationShip? lastCode = null;
            bool single = false, pairDigit = false;
            for (int i = from; i < to; i++)
            {
                var cell = cells[i];
                if (cell is null || cell.isEmpty) continue;
                var tile = cell.tile;
                var code = cell.relationship;
                if (code.full != RelationShip.None)
                {
                    // Neighbouring cells mostly share a code, and so its record.
                    if (!ReferenceEquals(code, lastCode))
                    {
                        lastCode = code;
                        single = IsDigit(code.fistChar);
                        pairDigit = IsDigit(code.lastChar);
                    }
                    if (single) singles.Add(cell);
                    else if (!IsTriggerTile(tile)) members.Add(cell);
                    else if (pairDigit) triggers.Add(cell);
                    else misgrouped.Add(cell);
                }
                byte kind = (uint)tile < (uint)s_kindOfTile.Length ? s_kindOfTile[(int)tile] : KindOf(tile);
                switch (kind)
                {
                    case None: break;
                    case PassiveArrow: passiveArrows.Add(cell); break;
                    case Jump: jumps.Add(cell); break;
                    case Wall: walls.Add(cell); break;
                    case StrikingHammer: strikingHammers.Add(cell); break;
                    case SwingingHammer: swingingHammers.Add(cell); break;
                    case Laser: lasers.Add(cell); break;
                    case PortalSide: portalSides.Add(cell); break;
                    default: portals.Add(cell); break;
                }
            }
        }
    }
}

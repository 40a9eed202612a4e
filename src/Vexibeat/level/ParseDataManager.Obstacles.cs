using Zorvek.Utils;

namespace Vexibeat.Level;

// Walls, hammers and lasers.
public partial class ParseDataManager
{
    /// <summary>
    /// Most cells one vertical wall segment spans (its Start, then at most 63 further cells). A longer column
    /// is cut into segments of this size laid end to end, so every authored wall cell is drawn; giving the
    /// column up altogether would leave a gap the ball could run through.
    /// </summary>
    public const int LongestWallSegment = 64;

    /// <summary>Wall segments (dicWallStatic).</summary>
    private void ParseWall()
    {
        const int width = GameConstance.NumOfHorizontalLine;
        var features = Features;
        var walls = features.walls; // rows ascending, lanes ascending
        if (walls.Count == 0) return;

        // Horizontal runs: touching wall cells of a row, whatever their kind or relationship.
        var runs = RunsOf(walls, byGroup: false);
        var open = new bool[features.Size];
        foreach (var wall in walls) open[FeatureCells.Index(wall.indexNode, wall.indexOfBlock)] = true;

        // Vertical segments, looked for from every open cell down its lane, run by run. Going through a run
        // again for each of its later cells (as a walk over every wall cell would) finds nothing new, since
        // cells only ever close.
        foreach (var (start, count) in runs)
        {
            for (int i = start; i < start + count; i++)
            {
                var cell = walls[i];
                int head = FeatureCells.Index(cell.indexNode, cell.indexOfBlock);
                if (!open[head]) continue;
                int k = 0;
                while (k < LongestWallSegment - 1 && cell.indexNode + k + 1 < features.rows && open[head + (k + 1) * width])
                {
                    open[head + (k + 1) * width] = false;
                    k++;
                }
                if (k == 0) continue;
                // When the column goes on past a full segment, its next cell is still open and heads the
                // next segment when its own row comes up.
                dicWallStatic.TryAdd(MapCellKey.Of(cell.indexNode, cell.indexOfBlock), new WallItemData { type = EWallType.Start, dir = EWallDirection.Vertical, leght = k });
                dicWallStatic.TryAdd(MapCellKey.Of(cell.indexNode + k, cell.indexOfBlock), new WallItemData { type = EWallType.End, dir = EWallDirection.Vertical, leght = k });
                open[head] = false;
            }
        }

        // Horizontal segments for the runs that still have an open cell. An end already taken by a vertical
        // segment keeps its vertical entry.
        foreach (var (start, count) in runs)
        {
            bool anyOpen = false;
            for (int i = start; i < start + count && !anyOpen; i++) anyOpen = open[FeatureCells.Index(walls[i].indexNode, walls[i].indexOfBlock)];
            if (!anyOpen) continue;

            var first = walls[start];
            var last = walls[start + count - 1];
            if (count == 1)
            {
                dicWallStatic.TryAdd(MapCellKey.Of(first.indexNode, first.indexOfBlock), new WallItemData { type = EWallType.All, dir = EWallDirection.Horizontal, leght = 0 });
                continue;
            }
            string span = MapCellKey.Of(first.indexNode, first.indexOfBlock) + ".." + MapCellKey.Of(last.indexNode, last.indexOfBlock);
            if (!dicWallStatic.TryAdd(MapCellKey.Of(first.indexNode, first.indexOfBlock), new WallItemData { type = EWallType.Start, dir = EWallDirection.Horizontal, leght = count - 1 }))
                AddCompileWarning(first.indexNode, first.indexOfBlock, $"wall run {span} has no horizontal Start: this cell belongs to a vertical wall");
            if (!dicWallStatic.TryAdd(MapCellKey.Of(last.indexNode, last.indexOfBlock), new WallItemData { type = EWallType.End, dir = EWallDirection.Horizontal, leght = count - 1 }))
                AddCompileWarning(last.indexNode, last.indexOfBlock, $"wall run {span} has no horizontal End: this cell belongs to a vertical wall");
        }
    }

    /// <summary>Centres of striking hammer runs (dicHammerStrike); a lone hammer keeps its own place (0).</summary>
    private void ParseHammerStrike() => StoreRunCentres(dicHammerStrike, Features.strikingHammers, loneCellOnItsLane: false);

    /// <summary>Centres of swinging hammer runs (dicHammerSwing); a lone hammer gets its own lane.</summary>
    private void ParseHammerSwing() => StoreRunCentres(dicHammerSwing, Features.swingingHammers, loneCellOnItsLane: true);

    /// <summary>Centres of laser runs (dicLasers); a lone laser keeps its own place (0).</summary>
    private void ParseLasers() => StoreRunCentres(dicLasers, Features.lasers, loneCellOnItsLane: false);

    private static void StoreRunCentres(Dictionary<string, float> into, List<MapAttribute> cells, bool loneCellOnItsLane)
    {
        foreach (var (start, count) in RunsOf(cells))
        {
            var first = cells[start];
            float value = count >= 2 ? (first.indexOfBlock + cells[start + count - 1].indexOfBlock) * 0.5f : loneCellOnItsLane ? first.indexOfBlock : 0f;
            into.Add(MapCellKey.Of(first.indexNode, first.indexOfBlock), value);
        }
    }
}

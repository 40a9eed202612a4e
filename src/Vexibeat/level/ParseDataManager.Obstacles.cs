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
        var walls = Features.walls; // rows ascending, lanes ascending
        if (walls.Count == 0) return;
        dicWallStatic.EnsureCapacity(walls.Count);

        // Horizontal runs: touching wall cells of a row, whatever their kind or relationship.
        var runs = RunsOf(walls, byGroup: false);
        var below = BelowLinks(walls);
        var open = new bool[walls.Count];
        Array.Fill(open, true);

        // Vertical segments, looked for from every open cell down its lane, run by run. Going through a run
        // again for each of its later cells (as a walk over every wall cell would) finds nothing new, since
        // cells only ever close.
        foreach (var (start, count) in runs)
        {
            for (int head = start; head < start + count; head++)
            {
                if (!open[head]) continue;
                int k = 0;
                for (int next = below[head]; next >= 0 && open[next] && k < LongestWallSegment - 1; next = below[next])
                {
                    open[next] = false;
                    k++;
                }
                if (k == 0) continue;
                // When the column goes on past a full segment, its next cell is still open and heads the
                // next segment when its own row comes up.
                var cell = walls[head];
                dicWallStatic.TryAdd(CellKey(cell.indexNode, cell.indexOfBlock), new WallItemData { type = EWallType.Start, dir = EWallDirection.Vertical, leght = k });
                dicWallStatic.TryAdd(CellKey(cell.indexNode + k, cell.indexOfBlock), new WallItemData { type = EWallType.End, dir = EWallDirection.Vertical, leght = k });
                open[head] = false;
            }
        }

        // Horizontal segments for the runs that still have an open cell. An end already taken by a vertical
        // segment keeps its vertical entry.
        foreach (var (start, count) in runs)
        {
            if (Array.IndexOf(open, true, start, count) < 0) continue;

            var first = walls[start];
            var last = walls[start + count - 1];
            if (count == 1)
            {
                dicWallStatic.TryAdd(CellKey(first.indexNode, first.indexOfBlock), new WallItemData { type = EWallType.All, dir = EWallDirection.Horizontal, leght = 0 });
                continue;
            }
            if (!dicWallStatic.TryAdd(CellKey(first.indexNode, first.indexOfBlock), new WallItemData { type = EWallType.Start, dir = EWallDirection.Horizontal, leght = count - 1 }))
                AddCompileWarning(first.indexNode, first.indexOfBlock, $"wall run {Span(first, last)} has no horizontal Start: this cell belongs to a vertical wall");
            if (!dicWallStatic.TryAdd(CellKey(last.indexNode, last.indexOfBlock), new WallItemData { type = EWallType.End, dir = EWallDirection.Horizontal, leght = count - 1 }))
                AddCompileWarning(last.indexNode, last.indexOfBlock, $"wall run {Span(first, last)} has no horizontal End: this cell belongs to a vertical wall");
        }

        string Span(MapAttribute first, MapAttribute last)
            => CellKey(first.indexNode, first.indexOfBlock) + ".." + CellKey(last.indexNode, last.indexOfBlock);
    }

    /// <summary>Centres of striking hammer runs (dicHammerStrike); a lone hammer keeps its own place (0).</summary>
    private void ParseHammerStrike() => StoreRunCentres(dicHammerStrike, Features.strikingHammers, loneCellOnItsLane: false);

    /// <summary>Centres of swinging hammer runs (dicHammerSwing); a lone hammer gets its own lane.</summary>
    private void ParseHammerSwing() => StoreRunCentres(dicHammerSwing, Features.swingingHammers, loneCellOnItsLane: true);

    /// <summary>Centres of laser runs (dicLasers); a lone laser keeps its own place (0).</summary>
    private void ParseLasers() => StoreRunCentres(dicLasers, Features.lasers, loneCellOnItsLane: false);

    private void StoreRunCentres(Dictionary<string, float> into, List<MapAttribute> cells, bool loneCellOnItsLane)
    {
        into.EnsureCapacity(cells.Count);
        foreach (var (start, count) in RunsOf(cells))
        {
            var first = cells[start];
            float value = count >= 2 ? (first.indexOfBlock + cells[start + count - 1].indexOfBlock) * 0.5f : loneCellOnItsLane ? first.indexOfBlock : 0f;
            into.Add(CellKey(first.indexNode, first.indexOfBlock), value);
        }
    }
}

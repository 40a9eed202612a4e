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
        int rows = RowCount;
        var runs = new List<WallRun>();
        var runOf = new int[rows * width];
        var open = new bool[rows * width];
        var walls = new List<int>(); // every wall cell, rows ascending, lanes ascending

        // Horizontal runs: touching wall cells of a row, whatever their kind or relationship.
        for (int r = 0; r < rows; r++)
        {
            bool inRun = false;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var cell = GetBlockAtttribute(r, lane);
                if (cell is null || cell.isEmpty || cell.tile is not (ETile.WS or ETile.WR))
                {
                    inRun = false;
                    continue;
                }
                if (inRun) runs[^1] = runs[^1] with { lastLane = lane };
                else runs.Add(new WallRun(r, lane, lane));
                inRun = true;
                int at = WallIndex(r, lane);
                runOf[at] = runs.Count - 1;
                open[at] = true;
                walls.Add(at);
            }
        }

        // Vertical segments, looked for from every open cell down its lane. Each run is gone through when its
        // first cell comes up; going through it again for its later cells finds nothing new, since cells only
        // ever close.
        var runWalked = new bool[runs.Count];
        foreach (int at in walls)
        {
            int id = runOf[at];
            if (runWalked[id]) continue;
            runWalked[id] = true;
            var run = runs[id];
            for (int lane = run.firstLane; lane <= run.lastLane; lane++)
            {
                int head = WallIndex(run.row, lane);
                if (!open[head]) continue;
                int k = 0;
                while (k < LongestWallSegment - 1)
                {
                    int row = run.row + k + 1;
                    if (row >= rows || !open[WallIndex(row, lane)]) break;
                    open[WallIndex(row, lane)] = false;
                    k++;
                }
                if (k == 0) continue;
                // When the column goes on past a full segment, its next cell is still open and heads the
                // next segment when its own row comes up.
                dicWallStatic.TryAdd(MapCellKey.Of(run.row, lane), new WallItemData { type = EWallType.Start, dir = EWallDirection.Vertical, leght = k });
                dicWallStatic.TryAdd(MapCellKey.Of(run.row + k, lane), new WallItemData { type = EWallType.End, dir = EWallDirection.Vertical, leght = k });
                open[head] = false;
            }
        }

        // Horizontal segments for the runs that still have an open cell. An end already taken by a vertical
        // segment keeps its vertical entry.
        var runPlaced = new bool[runs.Count];
        foreach (int at in walls)
        {
            if (!open[at]) continue;
            int id = runOf[at];
            if (runPlaced[id]) continue;
            runPlaced[id] = true;
            var run = runs[id];
            int length = run.lastLane - run.firstLane + 1;
            if (length == 1)
            {
                dicWallStatic.TryAdd(MapCellKey.Of(run.row, run.firstLane), new WallItemData { type = EWallType.All, dir = EWallDirection.Horizontal, leght = 0 });
                continue;
            }
            if (!dicWallStatic.TryAdd(MapCellKey.Of(run.row, run.firstLane), new WallItemData { type = EWallType.Start, dir = EWallDirection.Horizontal, leght = length - 1 }))
                AddCompileWarning(run.row, run.firstLane, $"wall run {Describe(run)} has no horizontal Start: this cell belongs to a vertical wall");
            if (!dicWallStatic.TryAdd(MapCellKey.Of(run.row, run.lastLane), new WallItemData { type = EWallType.End, dir = EWallDirection.Horizontal, leght = length - 1 }))
                AddCompileWarning(run.row, run.lastLane, $"wall run {Describe(run)} has no horizontal End: this cell belongs to a vertical wall");
        }

        static int WallIndex(int row, int lane) => row * width + (lane - GameConstance.FirstLane);
        static string Describe(WallRun run) => MapCellKey.Of(run.row, run.firstLane) + ".." + MapCellKey.Of(run.row, run.lastLane);
    }

    /// <summary>Centres of striking hammer runs (dicHammerStrike); a lone hammer keeps its own place (0).</summary>
    private void ParseHammerStrike() => StoreRunCentres(dicHammerStrike, static cell => Utils.IsHammerStrikeTile(cell.tile), loneCellOnItsLane: false);

    /// <summary>Centres of swinging hammer runs (dicHammerSwing); a lone hammer gets its own lane.</summary>
    private void ParseHammerSwing() => StoreRunCentres(dicHammerSwing, static cell => Utils.IsHammerSwingTile(cell.tile), loneCellOnItsLane: true);

    /// <summary>Centres of laser runs (dicLasers); a lone laser keeps its own place (0).</summary>
    private void ParseLasers() => StoreRunCentres(dicLasers, static cell => Utils.IsLaserTile(cell.tile), loneCellOnItsLane: false);

    private void StoreRunCentres(Dictionary<string, float> into, Func<MapAttribute, bool> isMember, bool loneCellOnItsLane)
    {
        for (int r = 0; r < RowCount; r++)
        {
            foreach (var run in GetLaneRuns(r, isMember))
            {
                float value = run.Count >= 2 ? (run[0] + run[^1]) * 0.5f : loneCellOnItsLane ? run[0] : 0f;
                into.Add(MapCellKey.Of(r, run[0]), value);
            }
        }
    }

    /// <summary>A row's touching wall cells, lanes <see cref="firstLane"/> … <see cref="lastLane"/>.</summary>
    private readonly record struct WallRun(int row, int firstLane, int lastLane);
}

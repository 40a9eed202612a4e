using System.Numerics;
using Zorvek.Utils;

namespace Vexibeat.Level;

// Passive arrow groups and jump groups: both are lane runs of one row.
public partial class ParseDataManager
{
    /// <summary>Passive arrow positions (dicArrowsPassive).</summary>
    private void ParseArrowPassive()
    {
        var newKeys = new List<(int row, int lane)>();
        for (int r = 0; r < RowCount; r++)
        {
            var runs = GetLaneRuns(r, static cell => Utils.IsArrowPassiveTile(cell.tile));
            if (runs.Count == 0) continue;

            newKeys.Clear();
            foreach (var run in runs)
            {
                float centre = run.Count >= 2 ? (run[0] + run[^1]) * 0.5f : run[0];
                dicArrowsPassive.Add(MapCellKey.Of(r, run[^1]), new Vector3(0f, 0f, centre));
                newKeys.Add((r, run[^1]));
            }

            // Merging a run into the one that ends on the same lane in the row before. Rows before this one
            // were settled when they were read (a pair that did not merge then never will, and merged ones are
            // gone), so only this row's new entries can pair up: with the row before, never with the next.
            // Checking just those gives what re-walking every entry after every row would.
            foreach (var (row, lane) in newKeys)
            {
                var earlierKey = MapCellKey.Of(row - 1, lane);
                if (!dicArrowsPassive.TryGetValue(earlierKey, out var earlier)) continue;
                var above = GetBlockAtttribute(row - 1, lane);
                var here = GetBlockAtttribute(row, lane);
                if (above is null || here is null || !Utils.IsSameGroup(above.relationship, here.relationship)) continue;
                earlier.X += GameConstance.SizeOfPlatform;
                dicArrowsPassive[earlierKey] = earlier;
                dicArrowsPassive.Remove(MapCellKey.Of(row, lane));
            }
        }
    }

    /// <summary>Jump groups (dicJumpGroup): every jump cell of a run is keyed to the run's one lane list.</summary>
    private void ParseJump()
    {
        for (int r = 0; r < RowCount; r++)
        {
            foreach (var run in GetLaneRuns(r, static cell => Utils.IsJumpTile(cell.tile)))
            {
                foreach (int lane in run) dicJumpGroup[MapCellKey.Of(r, lane)] = run;
            }
        }
        foreach (var key in FindJumpCellsWithoutFloor()) compileWarnings.Add(key + ": jump cell has no floor piece, so it shows no jump pad");
    }

    /// <summary>
    /// Keys of the jump cells whose floor pieces were all taken away (their piece list holds the no-floor
    /// marker): the cell then draws no floor and no jump pad. Read after the floor pieces are final.
    /// </summary>
    internal List<string> FindJumpCellsWithoutFloor()
    {
        var keys = new List<string>();
        foreach (var key in dicJumpGroup.Keys)
        {
            if (!dicTiles.TryGetValue(key, out var pieces)) continue;
            foreach (var piece in pieces)
            {
                if (piece.idx < 0)
                {
                    keys.Add(key);
                    break;
                }
            }
        }
        return keys;
    }
}

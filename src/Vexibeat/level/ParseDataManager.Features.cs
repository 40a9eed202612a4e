using System.Numerics;
using Zorvek.Utils;

namespace Vexibeat.Level;

// Passive arrow groups and jump groups: both are lane runs of one row.
public partial class ParseDataManager
{
    /// <summary>Passive arrow positions (dicArrowsPassive).</summary>
    private void ParseArrowPassive()
    {
        var cells = Features.passiveArrows;
        dicArrowsPassive.EnsureCapacity(cells.Count);
        foreach (var (start, count) in RunsOf(cells))
        {
            var first = cells[start];
            var last = cells[start + count - 1];
            int row = last.indexNode;
            int lane = last.indexOfBlock;
            float centre = count >= 2 ? (first.indexOfBlock + lane) * 0.5f : lane;

            // A run ending on the same lane as a run of its group in the row before merges into that one.
            // Rows before were settled when they were read (a pair that did not merge then never will, and
            // merged entries are gone), so only a new entry can pair up, and only with the row before:
            // this gives what re-walking every entry after every row would. A merged entry is never stored.
            var above = GetBlockAtttribute(row - 1, lane);
            if (above is not null && Utils.IsSameGroup(above.relationship, last.relationship))
            {
                var earlierKey = CellKey(row - 1, lane);
                if (dicArrowsPassive.TryGetValue(earlierKey, out var earlier))
                {
                    earlier.X += GameConstance.SizeOfPlatform;
                    dicArrowsPassive[earlierKey] = earlier;
                    continue;
                }
            }
            dicArrowsPassive.Add(CellKey(row, lane), new Vector3(0f, 0f, centre));
        }
    }

    /// <summary>Jump groups (dicJumpGroup): every jump cell of a run is keyed to the run's one lane list.</summary>
    private void ParseJump()
    {
        ParseJumpGroups();
        WarnJumpCellsWithoutFloor();
    }

    private void ParseJumpGroups()
    {
        var cells = Features.jumps;
        dicJumpGroup.EnsureCapacity(cells.Count);
        foreach (var (start, count) in RunsOf(cells))
        {
            var lanes = new List<int>(count);
            for (int i = start; i < start + count; i++) lanes.Add(cells[i].indexOfBlock);
            for (int i = start; i < start + count; i++) dicJumpGroup.Add(CellKey(cells[i].indexNode, cells[i].indexOfBlock), lanes);
        }
    }

    private void WarnJumpCellsWithoutFloor()
    {
        foreach (var key in FindJumpCellsWithoutFloor()) compileWarnings.Add(key + ": jump cell has no floor piece, so it shows no jump pad");
    }

    /// <summary>
    /// Keys of the jump cells whose floor pieces were all taken away (their piece list holds the no-floor
    /// marker): the cell then draws no floor and no jump pad. Read after the floor pieces are final.
    /// </summary>
    internal List<string> FindJumpCellsWithoutFloor()
    {
        var keys = new List<string>();
        if (_tilesInFlat)
        {
            foreach (var key in dicJumpGroup.Keys)
                if (TryReadFloorKey(key, out int r, out int lane) && IsFloorCell(r, lane) && FloorKeyOf(r, lane) == key
                    && FlatPiecesHaveNoFloor(FloorSlot(r, lane)))
                    keys.Add(key);
            return keys;
        }
        foreach (var key in dicJumpGroup.Keys)
        {
            if (!_dicTiles.TryGetValue(key, out var pieces)) continue;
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

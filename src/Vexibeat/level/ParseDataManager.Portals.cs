using Zorvek.Utils;

namespace Vexibeat.Level;

// Portal-side columns and paired portals.
public partial class ParseDataManager
{
    /// <summary>How many cells below its head a portal-side column is measured over.</summary>
    public const int LongestPortalSideColumn = 64;

    /// <summary>How many rows past its entrance a portal looks for its exit.</summary>
    public const int PortalExitRows = 64;

    private static Dictionary<string, string>? s_pairParentOf;

    /// <summary>Heights of portal-side columns (dicPortalSidesSetupMap).</summary>
    private void ParsePortalSideSetup()
    {
        const int width = GameConstance.NumOfHorizontalLine;
        int rows = RowCount;
        var covered = new bool[rows * width];
        for (int r = 0; r < rows; r++)
        {
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                if (!IsPortalSideCell(r, lane) || covered[r * width + lane - GameConstance.FirstLane]) continue;
                for (int i = 0; i < LongestPortalSideColumn; i++)
                {
                    int below = r + i + 1;
                    if (!IsPortalSideCell(below, lane))
                    {
                        dicPortalSidesSetupMap.Add(MapCellKey.Of(r, lane), i);
                        break;
                    }
                    covered[below * width + lane - GameConstance.FirstLane] = true;
                }
                // A column running on past the measured cells leaves its head without an entry.
            }
        }
    }

    /// <summary>Portal runs and their entrance/exit pairs (dicPortalSetup, dicPortal).</summary>
    private void ParsePortalPOSetup()
    {
        var entries = new List<MapAttribute>();
        for (int r = 0; r < RowCount; r++)
        {
            foreach (var run in GetLaneRuns(r, static cell => cell.tile == ETile.PO))
            {
                dicPortalSetup.Add(MapCellKey.Of(r, run[0]), run.Count);
                entries.Add(GetBlockAtttribute(r, run[0])!);
            }
        }

        // An exit must share the entrance's family and letter pair, so the runs are filed by the two; each
        // list keeps the order of the runs and so is sorted by row. Looking in the entrance's list from its
        // own row on gives the same first partner as going through every run.
        var byPair = new Dictionary<(string, string), List<MapAttribute>>();
        foreach (var e in entries)
        {
            var pairParent = PairParentOf(e.relationship.lastChar);
            if (pairParent is not null) ListOf(byPair, (e.relationship.fistChar, pairParent)).Add(e);
        }

        foreach (var a in entries)
        {
            var code = a.relationship;
            if (!Utils.IsParentGroup(code)) continue;
            var partners = byPair[(code.fistChar, code.lastChar)];
            MapAttribute? exit = null;
            for (int i = FirstAtOrAfter(partners, a.indexNode); i < partners.Count && partners[i].indexNode - a.indexNode <= PortalExitRows; i++)
            {
                var b = partners[i];
                if (b.relationship.full != code.full && Utils.IsSameGroup(code, b.relationship))
                {
                    exit = b;
                    break;
                }
            }
            if (exit is not null) dicPortal.Add(MapCellKey.Of(a.indexNode, a.indexOfBlock), MapCellKey.Of(exit.indexNode, exit.indexOfBlock));
            else AddCompileWarning(a.indexNode, a.indexOfBlock, $"portal entrance coded {code.full} has no exit of its pair within {PortalExitRows} rows");
        }
    }

    private bool IsPortalSideCell(int indexNode, int indexBlock)
    {
        var cell = GetBlockAtttribute(indexNode, indexBlock);
        return cell is not null && !cell.isEmpty && Utils.IsPortalSide(cell.tile);
    }

    /// <summary>The parent letter of the pair holding <paramref name="letter"/> (A for A and B), or null for a character in no pair.</summary>
    private static string? PairParentOf(string letter)
    {
        if (s_pairParentOf is null)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (parent, child) in GameObjectUtils.DefineRelationShip())
            {
                map[parent] = parent;
                map[child] = parent;
            }
            s_pairParentOf = map;
        }
        return s_pairParentOf.GetValueOrDefault(letter);
    }
}

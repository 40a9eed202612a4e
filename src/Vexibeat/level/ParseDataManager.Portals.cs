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
        var sides = Features.portalSides;
        var below = BelowLinks(sides);
        var covered = new bool[sides.Count];
        dicPortalSidesSetupMap.EnsureCapacity(sides.Count);
        for (int head = 0; head < sides.Count; head++)
        {
            if (covered[head]) continue;
            int next = below[head];
            for (int i = 0; i < LongestPortalSideColumn; i++)
            {
                if (next < 0)
                {
                    dicPortalSidesSetupMap.Add(CellKey(sides[head].indexNode, sides[head].indexOfBlock), i);
                    break;
                }
                covered[next] = true;
                next = below[next];
            }
            // A column running on past the measured cells leaves its head without an entry.
        }
    }

    /// <summary>Portal runs and their entrance/exit pairs (dicPortalSetup, dicPortal).</summary>
    private void ParsePortalPOSetup()
    {
        var cells = Features.portals;
        var entries = new List<MapAttribute>();
        dicPortalSetup.EnsureCapacity(cells.Count);
        foreach (var (start, count) in RunsOf(cells))
        {
            var first = cells[start];
            dicPortalSetup.Add(CellKey(first.indexNode, first.indexOfBlock), count);
            entries.Add(first);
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
            if (exit is not null) dicPortal.Add(CellKey(a.indexNode, a.indexOfBlock), CellKey(exit.indexNode, exit.indexOfBlock));
            else AddCompileWarning(a.indexNode, a.indexOfBlock, $"portal entrance coded {code.full} has no exit of its pair within {PortalExitRows} rows");
        }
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

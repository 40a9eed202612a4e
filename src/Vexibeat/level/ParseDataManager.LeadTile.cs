namespace Vexibeat.Level;

// Which arrow leads a coded cell's family: the first multi-relationship root (in the order the trees
// were built) of the cell's family, at most 40 rows away, whose first-level node has a child with the
// cell's code. The compile's own trees are answered from the index they are made from (see
// RelationshipForest.LeadOf); what follows walks trees that were put in place by hand. Looking that up by walking every tree for every corner cell would cost roots × tree size
// per cell, so each family's roots are listed in build order with their rows, and each root's answer per
// code is worked out once, the first time it is asked.
public partial class ParseDataManager
{
    /// <summary>How far (in rows) a root may lie from a cell and still lead it.</summary>
    private const int LeadRowReach = 40;

    private sealed class LeadRoot
    {
        public readonly int row;
        public readonly MapAttributeInfo root;
        private Dictionary<string, MapAttributeInfo>? _leaderByCode;

        public LeadRoot(MapAttributeInfo root)
        {
            this.root = root;
            row = root.attribute.indexNode;
        }

        /// <summary>The first first-level node that has a child with this code.</summary>
        public MapAttributeInfo? LeaderOf(string code)
        {
            if (_leaderByCode is null)
            {
                _leaderByCode = new Dictionary<string, MapAttributeInfo>(StringComparer.Ordinal);
                if (root.ChildsIfAny is { } firstLevel)
                    foreach (var node in firstLevel)
                        if (node.ChildsIfAny is { } childs)
                            foreach (var child in childs)
                                _leaderByCode.TryAdd(child.attribute.relationship.full, node);
            }
            return _leaderByCode.GetValueOrDefault(code);
        }
    }

    private sealed class LeadFamily
    {
        public readonly List<LeadRoot> roots = new();
        // Roots are built walking the grid, so their rows normally never go down; then the roots within
        // reach of a row form one stretch of the list and a binary search finds its start.
        public bool rowsAscending = true;
    }

    private Dictionary<string, LeadFamily>? _leadFamilies;
    private Dictionary<BlockInfo, MapAttributeInfo>? _leadFamiliesOf;

    private void ResetLeadIndex()
    {
        _leadFamilies = null;
        _leadFamiliesOf = null;
    }

    private Dictionary<string, LeadFamily> LeadFamilies()
    {
        if (_leadFamilies is not null && ReferenceEquals(_leadFamiliesOf, dicMutiRelationship)) return _leadFamilies;
        var families = new Dictionary<string, LeadFamily>(StringComparer.Ordinal);
        foreach (var root in dicMutiRelationship.Values)
        {
            // A tree without a second level leads nothing; leaving it out keeps the lookups of a level whose
            // trees were cut short (or never had leaders) from asking root after root for nothing.
            if (!HasSecondLevel(root)) continue;
            var lead = new LeadRoot(root);
            string family = root.attribute.relationship.fistChar;
            if (!families.TryGetValue(family, out var list)) families.Add(family, list = new LeadFamily());
            if (list.roots.Count > 0 && list.roots[^1].row > lead.row) list.rowsAscending = false;
            list.roots.Add(lead);
        }
        _leadFamilies = families;
        _leadFamiliesOf = dicMutiRelationship;
        return families;
    }

    private static bool HasSecondLevel(MapAttributeInfo root)
    {
        if (root.ChildsIfAny is not { } firstLevel) return false;
        foreach (var node in firstLevel)
            if (node.ChildsIfAny is { Count: > 0 }) return true;
        return false;
    }

    /// <summary>The first-level node that leads the cell's family, or null.</summary>
    internal MapAttributeInfo? FindLeadNode(MapAttribute cell)
    {
        if (!LeadFamilies().TryGetValue(cell.relationship.fistChar, out var family)) return null;
        var roots = family.roots;
        int row = cell.indexNode;
        string code = cell.relationship.full;
        if (!family.rowsAscending)
        {
            foreach (var lead in roots)
            {
                if (Math.Abs(lead.row - row) > LeadRowReach) continue;
                var found = lead.LeaderOf(code);
                if (found is not null) return found;
            }
            return null;
        }

        for (int i = FirstRootAtOrAfter(roots, row - LeadRowReach); i < roots.Count && roots[i].row <= row + LeadRowReach; i++)
        {
            var found = roots[i].LeaderOf(code);
            if (found is not null) return found;
        }
        return null;
    }

    private static int FirstRootAtOrAfter(List<LeadRoot> roots, int row)
    {
        int lo = 0, hi = roots.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (roots[mid].row < row) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The tile of the arrow leading a coded cell's family; null for "FA" cells and cells nobody leads.</summary>
    private ETile? LeadTileOf(MapAttribute cell)
    {
        if (cell.relationship.full == RelationShip.None) return null;
        if (CompiledForest() is { } forest) return forest.LeadOf(cell, out _, out _, out var lead) ? lead!.tile : null;
        return FindLeadNode(cell)?.attribute.tile;
    }
}

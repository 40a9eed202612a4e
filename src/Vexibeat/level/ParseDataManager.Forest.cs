using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.Level;

public partial class ParseDataManager
{
    /// <summary>
    /// One compile's relationship trees as an index: the roots exist (they are the dictionaries' values), their
    /// nodes are made when first read. What each tree holds is decided here, at compile time, with the node
    /// budget spent as the trees would be built one after another:
    /// <list type="number">
    /// <item>for every trigger, in walk order, its first level: the members of its family in its row window
    /// with its own code or a parent-letter code (in walk order), then its partner triggers;</item>
    /// <item>for every trigger again, under each first-level node with a parent letter, the members of the
    /// family carrying the child letter in the trigger's window (except cells of the trigger's own code);</item>
    /// <item>for every numbered parent cell, the numbered cells of its child code in its window.</item>
    /// </list>
    /// A block of nodes that does not fit the budget stops everything from there on.
    /// </summary>
    private sealed class RelationshipForest : ILazyChilds
    {
        /// <summary>The multi-relationship dictionary this index filled (the compile's, until somebody replaces it).</summary>
        public readonly Dictionary<BlockInfo, MapAttributeInfo> trees;

        private readonly MemberIndex _members;
        private readonly TriggerTree[] _roots;
        private readonly Dictionary<string, List<int>> _rootsByFamily = new(StringComparer.Ordinal);
        private readonly SingleTree[] _singles;

        private readonly ParseDataManager _owner;
        private readonly int _budgetAtStart;
        private int _budget;
        private bool _cut;

        /// <summary>Second-level block sizes of the trigger being counted, by parent letter (-1: not counted yet).</summary>
        private readonly int[] _letterCounts = new int[26];

        private sealed class TriggerTree
        {
            public required MapAttributeInfo root;
            public Family? family;
            public List<int>? sameCode;
            public int sameFrom, sameEnd, parentFrom, parentEnd;
            public required List<MapAttribute> partners;
            public int partnerFrom, partnerEnd;
            public bool membersBuilt, partnersBuilt;
            /// <summary>First-level nodes before this place get their children (later ones were past the budget).</summary>
            public int secondUpTo;
            /// <summary>Code → (place among the first-level members, that member), made when first asked.</summary>
            public Dictionary<string, (int node, MapAttribute cell)>? leaders;

            public int Row => root.attribute.indexNode;
            public required MemberIndex index;
            public MergedWalk Members() => new(index, sameCode, sameFrom, sameEnd, family?.parents, parentFrom, parentEnd);
        }

        private readonly record struct SingleTree(MapAttribute root, List<MapAttribute>? children, int from, int end, bool built);

        public RelationshipForest(ParseDataManager owner, List<MapAttribute> members, List<MapAttribute> triggers, List<MapAttribute> singles, int budget)
        {
            _owner = owner;
            trees = owner.dicMutiRelationship;
            _budgetAtStart = budget;
            _budget = budget;
            _members = new MemberIndex(members);

            var triggersByCode = new Dictionary<string, List<MapAttribute>>(StringComparer.Ordinal);
            foreach (var t in triggers) ListOf(triggersByCode, t.relationship.full).Add(t);

            // Roots and their first level: the members a trigger moves, then its partner triggers.
            trees.EnsureCapacity(triggers.Count);
            _roots = new TriggerTree[triggers.Count];
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                var tree = new TriggerTree { root = new MapAttributeInfo(t, this, i), partners = triggersByCode[t.relationship.full], index = _members };
                _roots[i] = tree;
                trees.Add(Key(t), tree.root);
                ListOf(_rootsByFamily, t.relationship.fistChar).Add(i);
                if (_cut) continue;

                int first = FirstAtOrAfter(tree.partners, t.indexNode - TriggerPartnerRows + 1);
                int last = first;
                while (last < tree.partners.Count && tree.partners[last].indexNode < t.indexNode + TriggerPartnerRows) last++;
                tree.partnerFrom = first;
                tree.partnerEnd = last;

                tree.family = _members.Family(t.relationship.fistChar);
                if (tree.family is { } family)
                {
                    // Same code as the trigger or a parent-letter code: two lists of one family, merged back
                    // into walk order. Both stretches are paid for, even a cell in both (it is one node).
                    tree.sameCode = family.byCode.GetValueOrDefault(t.relationship.full);
                    int lowest = t.indexNode - RelationshipRowsBefore + 1, limit = t.indexNode + RelationshipRowsAfter;
                    if (tree.sameCode is { } same)
                    {
                        tree.sameFrom = _members.FirstAtOrAfter(same, lowest);
                        tree.sameEnd = _members.EndBefore(same, tree.sameFrom, limit);
                    }
                    tree.parentFrom = _members.FirstAtOrAfter(family.parents, lowest);
                    tree.parentEnd = _members.EndBefore(family.parents, tree.parentFrom, limit);
                    tree.membersBuilt = Spend(t, (tree.sameEnd - tree.sameFrom) + (tree.parentEnd - tree.parentFrom));
                }
                // The trigger itself is among its partners.
                tree.partnersBuilt = Spend(t, last - first - 1);
            }

            // Second level, trigger after trigger.
            foreach (var tree in _roots)
            {
                if (_cut) break;
                if (tree.family is not { } family) continue;
                tree.secondUpTo = int.MaxValue;
                Array.Fill(_letterCounts, -1);
                int node = 0;
                if (tree.membersBuilt)
                {
                    var walk = tree.Members();
                    for (; walk.Next(out var m); node++)
                    {
                        int child = ChildLetterOf(m.relationship.lastChar);
                        if (child < 0 || family.WithLetter(child) is not { } candidates) continue;
                        if (_letterCounts[child] < 0)
                        {
                            int start = _members.FirstAtOrAfter(candidates, tree.Row - RelationshipRowsBefore + 1);
                            _letterCounts[child] = _members.EndBefore(candidates, start, tree.Row + RelationshipRowsAfter) - start;
                        }
                        if (!Spend(tree.root.attribute, _letterCounts[child]))
                        {
                            tree.secondUpTo = node;
                            break;
                        }
                    }
                }
                // Partner triggers carry a digit, never a parent letter: nothing to add under them.
            }

            // Single trees: a numbered parent-letter cell with the numbered child-letter cells of its family.
            var singlesByCode = new Dictionary<(string, string), List<MapAttribute>>();
            // Cells of one code share a relationship record: its list and whether it is a parent code are found
            // once per record, not by two text hashes per cell.
            var singlesOf = new Dictionary<RelationShip, (List<MapAttribute> list, bool parent)>(ReferenceEqualityComparer.Instance);
            var singleRoots = new List<MapAttribute>();
            foreach (var s in singles)
            {
                var code = s.relationship;
                if (!singlesOf.TryGetValue(code, out var filed))
                {
                    filed = (ListOf(singlesByCode, (code.fistChar, code.lastChar)), Utils.IsParentGroup(code));
                    singlesOf.Add(code, filed);
                }
                filed.list.Add(s);
                if (filed.parent) singleRoots.Add(s);
            }
            var pairs = GameObjectUtils.DefineRelationShip();
            _singles = new SingleTree[singleRoots.Count];
            owner.dicSingleRelationship.EnsureCapacity(singleRoots.Count);
            for (int i = 0; i < singleRoots.Count; i++)
            {
                var p = singleRoots[i];
                owner.dicSingleRelationship.Add(Key(p), new MapAttributeInfo(p, this, ~i));
                if (_cut || !singlesByCode.TryGetValue((p.relationship.fistChar, pairs[p.relationship.lastChar]), out var children))
                {
                    _singles[i] = new SingleTree(p, null, 0, 0, false);
                    continue;
                }
                int start = FirstAtOrAfter(children, p.indexNode - RelationshipRowsBefore + 1);
                int end = start;
                while (end < children.Count && children[end].indexNode < p.indexNode + RelationshipRowsAfter) end++;
                _singles[i] = new SingleTree(p, children, start, end, Spend(p, end - start));
            }
        }

        /// <summary>Takes <paramref name="count"/> nodes from the budget; the first block that does not fit stops all trees, reported once at its cell.</summary>
        private bool Spend(MapAttribute at, int count)
        {
            if (_cut) return false;
            if (count <= _budget)
            {
                _budget -= count;
                return true;
            }
            _cut = true;
            ReportError($"Relationship trees stopped at Node: {at.nodeNUmber}: the level's trees would hold more than {_budgetAtStart} nodes");
            _owner.AddCompileWarning(at.indexNode, at.indexOfBlock,
                $"relationship trees stop here: the level's trees would hold more than {_budgetAtStart} nodes; the rest of its triggers move nothing");
            return false;
        }

        public List<MapAttributeInfo>? ChildsOf(int slot) => slot >= 0 ? TriggerChilds(_roots[slot]) : SingleChilds(_singles[~slot]);

        private List<MapAttributeInfo>? TriggerChilds(TriggerTree tree)
        {
            int size = (tree.membersBuilt ? (tree.sameEnd - tree.sameFrom) + (tree.parentEnd - tree.parentFrom) : 0)
                + (tree.partnersBuilt ? tree.partnerEnd - tree.partnerFrom - 1 : 0);
            if (size <= 0) return null;
            var level = new List<MapAttributeInfo>(size);
            if (tree.membersBuilt)
            {
                var walk = tree.Members();
                while (walk.Next(out var m)) level.Add(new MapAttributeInfo(m));
            }
            if (tree.partnersBuilt)
            {
                var t = tree.root.attribute;
                for (int i = tree.partnerFrom; i < tree.partnerEnd; i++)
                {
                    var u = tree.partners[i];
                    if (u.indexNode != t.indexNode || u.indexOfBlock != t.indexOfBlock) level.Add(new MapAttributeInfo(u));
                }
            }

            if (tree.family is { } family)
            {
                string rootCode = tree.root.attribute.relationship.full;
                int lowest = tree.Row - RelationshipRowsBefore + 1, limit = tree.Row + RelationshipRowsAfter;
                for (int c = 0; c < level.Count && c < tree.secondUpTo; c++)
                {
                    var node = level[c];
                    int child = ChildLetterOf(node.attribute.relationship.lastChar);
                    if (child < 0 || family.WithLetter(child) is not { } candidates) continue;
                    int start = tree.index.FirstAtOrAfter(candidates, lowest);
                    int end = tree.index.EndBefore(candidates, start, limit);
                    if (end == start) continue;
                    // Every candidate carries a child letter, so none is a parent-letter code.
                    var childs = new List<MapAttributeInfo>(end - start);
                    for (int i = start; i < end; i++)
                    {
                        var m = tree.index.Cell(candidates[i]);
                        if (m.relationship.full != rootCode) childs.Add(new MapAttributeInfo(m));
                    }
                    node.listChilds = childs;
                }
            }
            return level;
        }

        private static List<MapAttributeInfo>? SingleChilds(SingleTree tree)
        {
            if (!tree.built || tree.end == tree.from) return null;
            var childs = new List<MapAttributeInfo>(tree.end - tree.from);
            for (int i = tree.from; i < tree.end; i++) childs.Add(new MapAttributeInfo(tree.children![i]));
            return childs;
        }

        /// <summary>
        /// Which first-level node leads <paramref name="cell"/>'s family: among the trees of its family whose
        /// trigger lies at most 40 rows away, in build order, the first whose first level has a node with a
        /// child of exactly the cell's code; that node's tree, place and cell. Worked out from the index, so
        /// no tree is made for it.
        /// </summary>
        public bool LeadOf(MapAttribute cell, out int root, out int node, out MapAttribute? lead)
        {
            root = node = -1;
            lead = null;
            if (!_rootsByFamily.TryGetValue(cell.relationship.fistChar, out var family)) return false;
            int row = cell.indexNode;
            string code = cell.relationship.full;
            // Triggers are filed walking the grid, so a family's roots are in row order.
            int lo = 0, hi = family.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_roots[family[mid]].Row < row - LeadRowReach) lo = mid + 1; else hi = mid;
            }
            for (int i = lo; i < family.Count && _roots[family[i]].Row <= row + LeadRowReach; i++)
            {
                if (LeadersOf(_roots[family[i]]).TryGetValue(code, out var found))
                {
                    root = family[i];
                    (node, lead) = found;
                    return true;
                }
            }
            return false;
        }

        /// <summary>The tree's first-level node at <paramref name="node"/> (makes the tree if nobody has read it yet).</summary>
        public MapAttributeInfo FirstLevelNode(int root, int node) => _roots[root].root.listChilds[node];

        /// <summary>For every code found under the tree's first level, the first node carrying it.</summary>
        private Dictionary<string, (int node, MapAttribute cell)> LeadersOf(TriggerTree tree)
        {
            if (tree.leaders is { } known) return known;
            var leaders = new Dictionary<string, (int node, MapAttribute cell)>(StringComparer.Ordinal);
            tree.leaders = leaders;
            if (!tree.membersBuilt || tree.family is not { } family || tree.secondUpTo == 0) return leaders;
            string rootCode = tree.root.attribute.relationship.full;
            int lowest = tree.Row - RelationshipRowsBefore + 1, limit = tree.Row + RelationshipRowsAfter;
            // Under every node of one child letter lie the same candidates, so each letter is read once: the
            // first node of a letter leads all its codes.
            int seen = 0;
            var walk = tree.Members();
            for (int node = 0; node < tree.secondUpTo && walk.Next(out var m); node++)
            {
                int child = ChildLetterOf(m.relationship.lastChar);
                if (child < 0 || (seen & (1 << child)) != 0 || family.WithLetter(child) is not { } candidates) continue;
                seen |= 1 << child;
                int start = _members.FirstAtOrAfter(candidates, lowest);
                int end = _members.EndBefore(candidates, start, limit);
                for (int i = start; i < end; i++)
                {
                    var c = _members.Cell(candidates[i]);
                    if (c.relationship.full != rootCode) leaders.TryAdd(c.relationship.full, (node, m));
                }
            }
            return leaders;
        }
    }
}

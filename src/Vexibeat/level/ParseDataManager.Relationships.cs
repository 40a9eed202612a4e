using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.Level;

// Relationship trees: which cells a trigger arrow sets moving, and which cells a numbered parent drags along.
//
// Written plainly, every trigger would scan every member of the level and every parent every numbered
// cell, which is quadratic in the level's length. The cells are indexed instead by family (and by code or
// second character), each list in walk order and therefore sorted by row, so a root only looks at the
// members of its own family inside its row window. The trees come out node for node as the plain scans
// would build them.
public partial class ParseDataManager
{
    /// <summary>A child may lie up to 9 rows before its root ...</summary>
    private const int RelationshipRowsBefore = 10;

    /// <summary>... and up to 69 rows after it.</summary>
    private const int RelationshipRowsAfter = 70;

    /// <summary>Trigger arrows of one code in neighbouring rows (at most one row apart) fire together.</summary>
    private const int TriggerPartnerRows = 2;

    /// <summary>
    /// Most tree nodes one level may build. Every parent-letter member carries every child-letter member of its
    /// window, so a level packed with one family and its triggers grows trees of millions of nodes (a
    /// 3,000-row level coded in every lane, with a trigger every other row, came to 32 million: seconds of
    /// loading and gigabytes of memory, more than a long level can be given). Real levels stay far below:
    /// a dense 12,000-row level, a trigger every eight rows each moving a seven-lane platform, needs 130,000.
    /// </summary>
    public const int MaxRelationshipNodes = 250_000;

    /// <summary>The tree node budget of the next compile (tests lower it).</summary>
    internal int relationshipNodeBudget = MaxRelationshipNodes;

    /// <summary>Multi- and single-relationship trees (dicMutiRelationship, dicSingleRelationship).</summary>
    private void ParseRelationShip()
    {
        var singles = new List<MapAttributeInfo>();
        var members = new List<MapAttribute>();
        var triggers = new List<MapAttribute>();

        foreach (var cell in Features.coded)
        {
            var code = cell.relationship;
            if (IsDigit(code.fistChar)) singles.Add(new MapAttributeInfo(cell));
            else if (!IsTriggerTile(cell.tile)) members.Add(cell);
            else if (IsDigit(code.lastChar)) triggers.Add(cell);
            else Log.Error("Wrong group at Node: " + cell.nodeNUmber);
        }

        dicMutiRelationship.EnsureCapacity(triggers.Count);
        int budget = relationshipNodeBudget;
        bool cut = false;
        // Nodes are only ever added in blocks that fit the budget; the first block that does not stops the
        // trees where they are, reported once at the cell whose tree it was.
        bool Spend(MapAttribute at, int count)
        {
            if (cut) return false;
            if (count <= budget)
            {
                budget -= count;
                return true;
            }
            cut = true;
            Log.Error($"Relationship trees stopped at Node: {at.nodeNUmber}: the level's trees would hold more than {relationshipNodeBudget} nodes");
            AddCompileWarning(at.indexNode, at.indexOfBlock,
                $"relationship trees stop here: the level's trees would hold more than {relationshipNodeBudget} nodes; the rest of its triggers move nothing");
            return false;
        }

        var memberIndex = new MemberIndex(members);
        var triggersByCode = new Dictionary<string, List<MapAttribute>>(StringComparer.Ordinal);
        foreach (var t in triggers) ListOf(triggersByCode, t.relationship.full).Add(t);

        // Roots and their first level: the members a trigger moves, then its partner triggers.
        var roots = new List<MapAttributeInfo>(triggers.Count);
        foreach (var t in triggers)
        {
            var root = new MapAttributeInfo(t);
            dicMutiRelationship.Add(Key(t), root);
            roots.Add(root);
            if (cut) continue;

            var partners = triggersByCode[t.relationship.full];
            int first = FirstAtOrAfter(partners, t.indexNode - TriggerPartnerRows + 1);
            int last = first;
            while (last < partners.Count && partners[last].indexNode < t.indexNode + TriggerPartnerRows) last++;
            int partnerCount = last - first - 1; // the trigger itself is among them

            var family = memberIndex.Family(t.relationship.fistChar);
            if (family is not null)
            {
                // Same code as the trigger or a parent-letter code: two lists of one family, merged back
                // into walk order.
                var sameCode = family.byCode.GetValueOrDefault(t.relationship.full);
                AppendMerged(root.listChilds, sameCode, family.parents, t.indexNode, room: partnerCount, t, Spend);
            }

            if (!Spend(t, partnerCount)) continue;
            for (int i = first; i < last; i++)
            {
                var u = partners[i];
                if (u.indexNode != t.indexNode || u.indexOfBlock != t.indexOfBlock) root.listChilds.Add(new MapAttributeInfo(u));
            }
        }

        // Second level: under each parent-letter member, the members carrying its child letter.
        var pairs = GameObjectUtils.DefineRelationShip();
        foreach (var root in roots)
        {
            if (cut) break;
            var rootCode = root.attribute.relationship;
            var family = memberIndex.Family(rootCode.fistChar);
            if (family is null) continue;
            for (int c = 0; c < root.listChilds.Count; c++)
            {
                var node = root.listChilds[c];
                if (!pairs.TryGetValue(node.attribute.relationship.lastChar, out var childLetter)) continue;
                if (!family.bySecondChar.TryGetValue(childLetter, out var candidates)) continue;
                int start = FirstAtOrAfter(candidates, root.attribute.indexNode - RelationshipRowsBefore + 1);
                int end = EndBefore(candidates, start, root.attribute.indexNode + RelationshipRowsAfter);
                if (!Spend(root.attribute, end - start)) break;
                if (end == start) continue;
                // Every candidate carries a child letter, so none is a parent-letter code.
                node.listChilds.Capacity = node.listChilds.Count + end - start;
                for (int i = start; i < end; i++)
                {
                    var m = candidates[i].cell;
                    if (m.relationship.full != rootCode.full) node.listChilds.Add(new MapAttributeInfo(m));
                }
            }
        }

        // Single trees: a numbered parent-letter cell with the numbered child-letter cells of its family.
        var singleRoots = new List<MapAttributeInfo>();
        var singlesByCode = new Dictionary<(string, string), List<MapAttributeInfo>>();
        // As with the members, cells of one code share a relationship record: its list and whether it is a
        // parent code are found once per record, not by two text hashes per cell.
        var singlesOf = new Dictionary<RelationShip, (List<MapAttributeInfo> list, bool parent)>(ReferenceEqualityComparer.Instance);
        foreach (var s in singles)
        {
            var code = s.attribute.relationship;
            if (!singlesOf.TryGetValue(code, out var filed))
            {
                filed = (ListOf(singlesByCode, (code.fistChar, code.lastChar)), Utils.IsParentGroup(code));
                singlesOf.Add(code, filed);
            }
            filed.list.Add(s);
            if (filed.parent)
            {
                dicSingleRelationship.Add(Key(s.attribute), s);
                singleRoots.Add(s);
            }
        }
        foreach (var p in singleRoots)
        {
            if (cut) break;
            var code = p.attribute.relationship;
            if (!singlesByCode.TryGetValue((code.fistChar, pairs[code.lastChar]), out var children)) continue;
            int start = FirstAtOrAfter(children, p.attribute.indexNode - RelationshipRowsBefore + 1);
            int end = start;
            while (end < children.Count && children[end].attribute.indexNode < p.attribute.indexNode + RelationshipRowsAfter) end++;
            if (!Spend(p.attribute, end - start)) break;
            p.listChilds.Capacity = end - start;
            for (int i = start; i < end; i++) p.listChilds.Add(new MapAttributeInfo(children[i].attribute));
        }

        Log.Warning("Muti - Relationship: " + dicMutiRelationship.Count + " Single - Relationship: " + dicSingleRelationship.Count);
    }

    /// <summary>
    /// The first-level node that leads <paramref name="mAtt"/>'s family: among the trigger trees of its family
    /// whose trigger lies at most 40 rows away (in the order the triggers appear), the first first-level node
    /// with a child of exactly <paramref name="mAtt"/>'s code. Null when there is none.
    /// </summary>
    public MapAttributeInfo? FindRelationshipParent(MapAttribute? mAtt) => mAtt is null ? null : FindLeadNode(mAtt);

    /// <summary>True when both cells exist and carry the same relationship code (two empty cells compare equal).</summary>
    public bool CheckIsSameRelationship(int indexNode1, int indexBlock1, int indexNode2, int indexBlock2)
    {
        var a = GetBlockAtttribute(indexNode1, indexBlock1);
        var b = GetBlockAtttribute(indexNode2, indexBlock2);
        return a is not null && b is not null && a.relationship.full == b.relationship.full;
    }

    /// <summary>Appends, in walk order, the cells of both lists that lie in the row window of a root at <paramref name="rootRow"/>.</summary>
    private static void AppendMerged(List<MapAttributeInfo> into, List<OrderedCell>? a, List<OrderedCell>? b, int rootRow, int room,
        MapAttribute root, Func<MapAttribute, int, bool> spend)
    {
        int lowest = rootRow - RelationshipRowsBefore + 1;
        int i = a is null ? 0 : FirstAtOrAfter(a, lowest);
        int j = b is null ? 0 : FirstAtOrAfter(b, lowest);
        int aEnd = a is null ? 0 : EndBefore(a, i, rootRow + RelationshipRowsAfter);
        int bEnd = b is null ? 0 : EndBefore(b, j, rootRow + RelationshipRowsAfter);
        if (!spend(root, (aEnd - i) + (bEnd - j))) return;
        // Sized once for these and the partner triggers that follow (room).
        into.Capacity = into.Count + (aEnd - i) + (bEnd - j) + room;
        while (i < aEnd || j < bEnd)
        {
            OrderedCell next;
            if (j >= bEnd || (i < aEnd && a![i].order < b![j].order)) next = a![i++];
            else if (i < aEnd && a![i].order == b![j].order) { next = a[i++]; j++; }
            else next = b![j++];
            into.Add(new MapAttributeInfo(next.cell));
        }
    }

    /// <summary>Where the entries from row <paramref name="rowLimit"/> on begin (at or after <paramref name="from"/>).</summary>
    private static int EndBefore(List<OrderedCell> list, int from, int rowLimit)
    {
        int lo = from, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].cell.indexNode < rowLimit) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int FirstAtOrAfter(List<OrderedCell> list, int row)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].cell.indexNode < row) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int FirstAtOrAfter(List<MapAttribute> list, int row)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].indexNode < row) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int FirstAtOrAfter(List<MapAttributeInfo> list, int row)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].attribute.indexNode < row) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static List<TValue> ListOf<TKey, TValue>(Dictionary<TKey, List<TValue>> lists, TKey key) where TKey : notnull
    {
        if (!lists.TryGetValue(key, out var list))
        {
            list = new List<TValue>();
            lists.Add(key, list);
        }
        return list;
    }

    private static BlockInfo Key(MapAttribute cell) => new(cell.indexNode, cell.indexOfBlock);

    /// <summary>Active arrows and the static arrow lead families; every other tile is a member.</summary>
    private static bool IsTriggerTile(ETile tile) => tile is ETile.AL or ETile.AR or ETile.AF or ETile.AB or ETile.AS;

    /// <summary>A one-character part that reads as a whole number: a decimal digit.</summary>
    private static bool IsDigit(string part) => part.Length == 1 && char.IsAsciiDigit(part[0]);

    /// <summary>A member cell with its place in the walk, so lists of one family can be merged back into walk order.</summary>
    private readonly record struct OrderedCell(int order, MapAttribute cell);

    /// <summary>The member cells of the level by family, every list in walk order (and so by row).</summary>
    private sealed class MemberIndex
    {
        private readonly Dictionary<string, Family> _families = new(StringComparer.Ordinal);

        public MemberIndex(List<MapAttribute> members)
        {
            // Cells of one code nearly always share one relationship record, so a cell's lists are found once
            // per record instead of by three text lookups per cell.
            var listsOf = new Dictionary<RelationShip, MemberLists>(ReferenceEqualityComparer.Instance);
            for (int order = 0; order < members.Count; order++)
            {
                var m = members[order];
                var code = m.relationship;
                if (!listsOf.TryGetValue(code, out var lists))
                {
                    if (!_families.TryGetValue(code.fistChar, out var family))
                    {
                        family = new Family();
                        _families.Add(code.fistChar, family);
                    }
                    lists = new MemberLists(Utils.IsParentGroup(code) ? family.parents : null, ListOf(family.byCode, code.full), ListOf(family.bySecondChar, code.lastChar));
                    listsOf.Add(code, lists);
                }
                var entry = new OrderedCell(order, m);
                lists.parents?.Add(entry);
                lists.byCode.Add(entry);
                lists.bySecondChar.Add(entry);
            }
        }

        private readonly record struct MemberLists(List<OrderedCell>? parents, List<OrderedCell> byCode, List<OrderedCell> bySecondChar);

        public Family? Family(string fistChar) => _families.GetValueOrDefault(fistChar);
    }

    private sealed class Family
    {
        public readonly List<OrderedCell> parents = new();
        public readonly Dictionary<string, List<OrderedCell>> byCode = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<OrderedCell>> bySecondChar = new(StringComparer.Ordinal);
    }
}

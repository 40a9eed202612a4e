using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.Level;

// Relationship trees: which cells a trigger arrow sets moving, and which cells a numbered parent drags along.
//
// Written plainly, every trigger would scan every member of the level and every parent every numbered
// cell, which is quadratic in the level's length. The cells are indexed instead by family (and by code or
// second character), each list in walk order and therefore sorted by row, so a root only looks at the
// members of its own family inside its row window.
//
// A dense level's trees hold a quarter of a million nodes that the play scene never reads all of. The compile
// therefore only works out, from the index, how far each tree goes (the node budget is spent in exactly the
// order the trees would be built: every first level, then every second level, then the single trees) and
// makes the roots; a root's nodes are made the first time its children are read, node for node what the
// plain build gives. Which arrow leads a family (the floor pass asks for corner pieces) is read off the
// index as well, see RelationshipForest.LeadOf.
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

    /// <summary>The index the current compile's trees are made from; null before the relationship pass.</summary>
    private RelationshipForest? _forest;

    /// <summary>Multi- and single-relationship trees (dicMutiRelationship, dicSingleRelationship).</summary>
    private void ParseRelationShip()
    {
        var cells = Features;
        foreach (var cell in cells.misgrouped) ReportError("Wrong group at Node: " + cell.nodeNUmber);
        _forest = new RelationshipForest(this, cells.members, cells.triggers, cells.singles, relationshipNodeBudget);
        ReportDeveloperNote("Muti - Relationship: " + dicMutiRelationship.Count + " Single - Relationship: " + dicSingleRelationship.Count);
    }

    /// <summary>
    /// The first-level node that leads <paramref name="mAtt"/>'s family: among the trigger trees of its family
    /// whose trigger lies at most 40 rows away (in the order the triggers appear), the first first-level node
    /// with a child of exactly <paramref name="mAtt"/>'s code. Null when there is none.
    /// </summary>
    public MapAttributeInfo? FindRelationshipParent(MapAttribute? mAtt)
    {
        if (mAtt is null) return null;
        if (CompiledForest() is { } forest) return forest.LeadOf(mAtt, out int root, out int node, out _) ? forest.FirstLevelNode(root, node) : null;
        return FindLeadNode(mAtt);
    }

    /// <summary>The compile's own index, while the multi-relationship trees are still the ones it made.</summary>
    private RelationshipForest? CompiledForest()
        => _forest is { } forest && ReferenceEquals(forest.trees, dicMutiRelationship) ? forest : null;

    /// <summary>True when both cells exist and carry the same relationship code (two empty cells compare equal).</summary>
    public bool CheckIsSameRelationship(int indexNode1, int indexBlock1, int indexNode2, int indexBlock2)
    {
        var a = GetBlockAtttribute(indexNode1, indexBlock1);
        var b = GetBlockAtttribute(indexNode2, indexBlock2);
        return a is not null && b is not null && a.relationship.full == b.relationship.full;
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

    /// <summary>
    /// The child letter's place (0 for A … 25 for Z) of a parent-letter second character (A, C, … Y), else -1.
    /// The same pairs as <see cref="GameObjectUtils.DefineRelationShip"/>, worked out from the letter.
    /// </summary>
    private static int ChildLetterOf(string lastChar)
    {
        if (lastChar.Length != 1) return -1;
        int letter = lastChar[0] - 'A';
        return letter is >= 0 and < 25 && (letter & 1) == 0 ? letter + 1 : -1;
    }

    /// <summary>
    /// The member cells of the level by family. A list holds members' places in the walk (so it is sorted by
    /// walk order, and by row), which lets two lists of one family be merged back into walk order.
    /// </summary>
    private sealed class MemberIndex
    {
        private readonly List<MapAttribute> _cells;
        private readonly Dictionary<string, Family> _families = new(StringComparer.Ordinal);

        public MemberIndex(List<MapAttribute> members)
        {
            _cells = members;
            // Cells of one code nearly always share one relationship record, and neighbouring members mostly
            // share a code: a cell's lists are found once per record instead of by three text lookups per cell.
            var listsOf = new Dictionary<RelationShip, MemberLists>(ReferenceEqualityComparer.Instance);
            RelationShip? lastCode = null;
            MemberLists lists = default;
            for (int order = 0; order < members.Count; order++)
            {
                var code = members[order].relationship;
                if (!ReferenceEquals(code, lastCode) && !listsOf.TryGetValue(code, out lists))
                {
                    if (!_families.TryGetValue(code.fistChar, out var family))
                    {
                        family = new Family();
                        _families.Add(code.fistChar, family);
                    }
                    lists = new MemberLists(Utils.IsParentGroup(code) ? family.parents : null, ListOf(family.byCode, code.full), family.BySecondChar(code.lastChar));
                    listsOf.Add(code, lists);
                }
                lastCode = code;
                lists.parents?.Add(order);
                lists.byCode.Add(order);
                lists.bySecondChar.Add(order);
            }
        }

        private readonly record struct MemberLists(List<int>? parents, List<int> byCode, List<int> bySecondChar);

        public Family? Family(string fistChar) => _families.GetValueOrDefault(fistChar);

        public MapAttribute Cell(int order) => _cells[order];

        /// <summary>Where the entries of rows from <paramref name="row"/> on begin.</summary>
        public int FirstAtOrAfter(List<int> list, int row) => EndBefore(list, 0, row);

        /// <summary>Where the entries from row <paramref name="rowLimit"/> on begin (at or after <paramref name="from"/>).</summary>
        public int EndBefore(List<int> list, int from, int rowLimit)
        {
            int lo = from, hi = list.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_cells[list[mid]].indexNode < rowLimit) lo = mid + 1; else hi = mid;
            }
            return lo;
        }
    }

    private sealed class Family
    {
        public readonly List<int> parents = new();
        public readonly Dictionary<string, List<int>> byCode = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<int>> _bySecondChar = new(StringComparer.Ordinal);

        /// <summary>The lists of second characters A … Z, found by letter (the child letters the trees ask for).</summary>
        private readonly List<int>?[] _byLetter = new List<int>?[26];

        public List<int> BySecondChar(string secondChar)
        {
            var list = ListOf(_bySecondChar, secondChar);
            if (secondChar.Length == 1 && secondChar[0] is >= 'A' and <= 'Z') _byLetter[secondChar[0] - 'A'] = list;
            return list;
        }

        /// <summary>The members whose second character is the letter at <paramref name="letter"/> (0 = A); null when none.</summary>
        public List<int>? WithLetter(int letter) => _byLetter[letter];
    }

    /// <summary>The first-level members of a trigger tree in walk order: two sorted stretches merged, a cell in both taken once.</summary>
    private struct MergedWalk
    {
        private readonly MemberIndex _index;
        private readonly List<int>? _a;
        private readonly List<int>? _b;
        private readonly int _aEnd;
        private readonly int _bEnd;
        private int _i;
        private int _j;

        public MergedWalk(MemberIndex index, List<int>? a, int aFrom, int aEnd, List<int>? b, int bFrom, int bEnd)
        {
            _index = index;
            _a = a;
            _b = b;
            _i = aFrom;
            _aEnd = aEnd;
            _j = bFrom;
            _bEnd = bEnd;
        }

        public bool Next(out MapAttribute cell)
        {
            if (_i >= _aEnd && _j >= _bEnd)
            {
                cell = null!;
                return false;
            }
            int next;
            if (_j >= _bEnd || (_i < _aEnd && _a![_i] < _b![_j])) next = _a![_i++];
            else if (_i < _aEnd && _a![_i] == _b![_j]) { next = _a[_i++]; _j++; }
            else next = _b![_j++];
            cell = _index.Cell(next);
            return true;
        }
    }
}

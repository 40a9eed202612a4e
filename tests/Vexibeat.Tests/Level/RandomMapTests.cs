/*
 * Compiles random map tables and holds the compiler's results against slow walks that spell out
 * each rule. RandomTable writes the table text from a seed, MapSketch.CompileText compiles it, and
 * the Literal methods work out the expected trees, leaders, passive arrows and portal pairs from
 * what the compiler exposes. The first test compares the two sides; the second compares compiles
 * of one text with each other, read in different orders. Results are mostly compared as MapSketch
 * strings, so a failure shows the differing keys.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vexibeat.Level;
using Zorvek.Utils;

namespace Vexibeat.Tests.Level;

/// <summary>
/// Random levels: the compiler must never throw or store an empty list, and its indexed passes must give
/// exactly what the plain walks over all cells give (the walks are written out here, slow and literal).
/// </summary>
public class RandomMapTests
{
    /// <summary>
    /// Pick draws evenly, so a repeated entry raises a tile's share: FL, WR and PO each come up 2
    /// times in 29, the others once.
    /// </summary>
    private static readonly string[] s_tiles =
        ["FL", "FL", "JT", "J01", "JE", "AL", "AR", "AF", "AB", "AS", "A4", "A41", "A6", "WS", "WR", "WR", "LL", "LB4", "XA", "XB", "XC", "ZH", "PO", "PO", "SL", "SR", "ST", "GS", "7"];

    // Mostly plain floor, as in real levels; the coded cells crowd into few families so that trees,
    // windows and pairs are exercised.
    private static readonly string[] s_codes =
        [.. Enumerable.Repeat("FA", 24), "GA", "GB", "GC", "GD", "GE", "G1", "G2", "HA", "HB", "H1", "1A", "1B", "1C", "1D", "2A", "2B", "GX", "GAB", "G", "FB"];

    /// <summary>
    /// The seed is the whole test case: it fixes both the table's size and its content, so a
    /// failing seed can be rerun alone.
    /// </summary>
    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 30).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_levels_compile_like_the_plain_walks(int seed)
    {
        // Sizes run from 64 rows at seed 1 to 180 at seed 30. A trigger's window spans 79 rows (9
        // back, its own, 69 forward), so the larger tables have cells on both sides of its edges.
        var compiler = MapSketch.CompileText(RandomTable(seed, rows: 60 + seed * 4));

        Assert.DoesNotContain(compiler.JumpGroups, e => e.Value.Count == 0);
        Assert.DoesNotContain(compiler.Bounds, e => e.Value.Count == 0);
        Assert.DoesNotContain(compiler.TilesType, e => e.Value.Count == 0);

        // Trees prints roots and children in stored order, so these comparisons fix the order of
        // the trees as well as what they hold.
        var (multi, single) = LiteralTrees(compiler);
        Assert.Equal(multi, MapSketch.Trees(compiler.dicMutiRelationship));
        Assert.Equal(single, MapSketch.Trees(compiler.dicSingleRelationship));

        // Assert.Same can ask for the very same node because the literal search walks the
        // compiler's own trees instead of the ones LiteralTrees builds.
        foreach (var lanes in compiler.MapData.Values)
            foreach (var cell in lanes.Values.Where(c => !c.isEmpty && c.relationship.full != "FA"))
                Assert.Same(LiteralRelationshipParent(compiler, cell), compiler.FindRelationshipParent(cell));

        // Dump sorts by row and lane, so unlike the trees, the order in which entries were stored
        // does not matter here.
        Assert.Equal(MapSketch.Dump(LiteralArrowsPassive(compiler)), MapSketch.Dump(compiler.ArrowsPassive));
        Assert.Equal(MapSketch.Dump(LiteralPortalPairs(compiler)), MapSketch.Dump(compiler.GetDicPortalPO()));

        foreach (var (key, wall) in compiler.Walls)
        {
            // Only vertical starts are followed to their end. A start at 5_0 with leght 3 needs an
            // end at 8_0, also vertical and with leght 3; the lookup throws if that key is absent.
            if (wall.dir != EWallDirection.Vertical || wall.type != EWallType.Start) continue;
            var at = key.Split('_').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            // InRange accepts both bounds, so a segment is at least one row long and stays below
            // LongestWallSegment.
            Assert.InRange(wall.leght, 1, ParseDataManager.LongestWallSegment - 1);
            var end = compiler.Walls[MapCellKey.Of(at[0] + wall.leght, at[1])];
            Assert.Equal((EWallType.End, EWallDirection.Vertical, wall.leght), (end.type, end.dir, end.leght));
        }
    }

    [Fact]
    public void Trees_made_when_first_read_match_whatever_is_read_first()
    {
        // The compile decides what every tree holds but makes a tree's nodes only when somebody reads it; the
        // floor pass and the leader lookups answer from the index the trees are made from. Both must agree
        // with the trees themselves, whichever is read first. Random levels with trigger arrows packed in and
        // corners led by A3-A6 members, so the lead rules are reached.
        int ledCorners = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // One text feeds each compile of this round, so a difference between them can only
            // come from the budget or the order of reading.
            var text = RandomTable(seed, rows: 80, ledFamilies: true);
            // Every third level runs out of tree nodes part way through the second levels, which must cut the
            // leads with the trees.
            int firstLevels = MapSketch.CompileText(text).dicMutiRelationship.Values.Sum(root => root.listChilds.Count);
            // The budget is counted from the first levels of an uncut compile, because those are
            // built before any second level. Seed 3 leaves room for 5 second-level nodes, seed 6
            // for 8 and seed 21 for 2; the other seeds keep the normal maximum.
            Action<ParseDataManager> budget = c => c.relationshipNodeBudget = seed % 3 == 0 ? firstLevels + seed % 7 + 2 : ParseDataManager.MaxRelationshipNodes;
            // This compiler must answer its leader lookups before anything reads its trees, so the
            // loop below has to come ahead of the Trees call on it.
            var leadersFirst = MapSketch.CompileText(text, budget);
            var parents = new List<MapAttributeInfo?>();
            foreach (var lanes in leadersFirst.MapData.Values)
                foreach (var cell in lanes.Values.Where(c => !c.isEmpty && c.relationship.full != "FA"))
                    parents.Add(leadersFirst.FindRelationshipParent(cell));
            // The opposite order: the trees are printed in full before the first leader lookup.
            var treesFirst = MapSketch.CompileText(text, budget);
            string trees = MapSketch.Trees(treesFirst.dicMutiRelationship);

            Assert.Equal(trees, MapSketch.Trees(leadersFirst.dicMutiRelationship));
            Assert.Equal(MapSketch.Trees(treesFirst.dicSingleRelationship), MapSketch.Trees(leadersFirst.dicSingleRelationship));
            int at = 0;
            foreach (var lanes in treesFirst.MapData.Values)
                foreach (var cell in lanes.Values.Where(c => !c.isEmpty && c.relationship.full != "FA"))
                {
                    // Parents were recorded in MapData order, so the running index matches only
                    // while both loops use the same order and the same filter.
                    var parent = parents[at++];
                    // The two leaders belong to different compilers and can't be the same object,
                    // so their row_lane keys are compared, with "-" for no leader.
                    Assert.Equal(parent is null ? "-" : MapSketch.Key(parent.attribute), treesFirst.FindRelationshipParent(cell) is { } p ? MapSketch.Key(p.attribute) : "-");
                    if (parent?.attribute.tile is ETile.A3 or ETile.A4 or ETile.A5 or ETile.A6) ledCorners++;
                }

            // The same trees handed over as a dictionary of their own are walked node by node.
            string pieces = MapSketch.Dump(treesFirst.TilesType, Pieces);
            // Both dictionaries are emptied so that the tile passes run again from nothing. The
            // trees are swapped between the two passes, before ParseTilesGameobject builds the
            // pieces that are compared.
            treesFirst.dicBounds = new();
            treesFirst.dicTiles = new();
            treesFirst.ParseTiles();
            treesFirst.dicMutiRelationship = new(treesFirst.dicMutiRelationship);
            treesFirst.ParseTilesGameobject();
            Assert.Equal(pieces, MapSketch.Dump(treesFirst.TilesType, Pieces));
        }
        // Guards against a hollow pass: if the generator stopped producing such leaders, the
        // checks above would still succeed without reaching the lead rules.
        Assert.True(ledCorners > 0, "no random level had a family led by an A3-A6 member");
    }

    /// <summary>Lanes keep their tile for a while, so columns, runs and families show up as in real levels.</summary>
    private static string Pieces(List<TileInfo> pieces) => string.Join("|", pieces.Select(t => $"{t.idx}@{t.pos}/{t.euler}/{t.isBodyBlack}"));

    // Families led by passive-arrow members: blocks of one code with stepped borders (corners everywhere),
    // parent-letter A3-A6 cells, child-letter followers and trigger arrows every few rows.
    private static readonly string[] s_ledTiles = ["FL", "FL", "FL", "FL", "A3", "A4", "A5", "A6", "AF", "AL"];
    /// <summary>
    /// A trigger needs an arrow tile (2 of 10) and a code ending in a digit (2 of 12), so about one
    /// filled draw in 30 makes one.
    /// </summary>
    private static readonly string[] s_ledCodes = ["FA", "FA", "GA", "GA", "GB", "GB", "GC", "GD", "G1", "HA", "HB", "H1"];

    private static string RandomTable(int seed, int rows, bool ledFamilies = false)
    {
        // A lane redraws its cell with chance 0.15 per row here, about every 7 rows, against about
        // every 3 rows at 0.35. The longer stretches build the blocks these families need.
        if (ledFamilies) return RandomTable(seed, rows, s_ledTiles, s_ledCodes, change: 0.15, empty: 0.1);
        return RandomTable(seed, rows, s_tiles, s_codes, change: 0.35, empty: 0.2);
    }

    private static string RandomTable(int seed, int rows, string[] tiles, string[] codes, double change, double empty)
    {
        // A seeded generator repeats its sequence, so the order and number of draws below are part
        // of each test case; an added draw changes the levels of every seed.
        var random = new Random(seed);
        var lanes = new string[GameConstance.NumOfHorizontalLine];
        var text = new StringBuilder("NoteID");
        for (int m = 1; m <= lanes.Length; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        for (int r = 0; r < rows; r++)
        {
            // Note numbers go up in twos, so a NoteID differs from its row index on every row but
            // the first.
            text.Append(r * 2);
            for (int l = 0; l < lanes.Length; l++)
            {
                // A null lane has not been drawn yet, so the first row fills each lane; later rows
                // repeat the cell above unless the draw says change.
                if (lanes[l] is null || random.NextDouble() < change)
                {
                    // An empty cell is written as a blank one time in three and as "E" otherwise,
                    // so both spellings reach the reader. A blank is not null, so it carries down
                    // the lane like any other cell.
                    lanes[l] = random.NextDouble() < empty
                        ? (random.Next(3) == 0 ? "" : "E")
                        : $"{Pick(random, tiles)},ST,NM,R{random.Next(10)},NA,{Pick(random, codes)}";
                }
                text.Append('\t').Append(lanes[l]);
            }
            text.Append("\t0\n");
        }
        return text.ToString();
    }

    private static string Pick(Random random, string[] from) => from[random.Next(from.Length)];

    private static bool ParsesAsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Yields row by row and lane by lane within a row. LiteralTrees takes the order of its roots
    /// and children from this, so changing it would break the string comparison.
    /// </summary>
    private static IEnumerable<MapAttribute> Cells(ParseDataManager compiler)
    {
        for (int r = 0; r < compiler.RowCount; r++)
            for (int l = GameConstance.FirstLane; l <= GameConstance.LastLane; l++)
                yield return compiler.GetBlockAtttribute(r, l)!;
    }

    /// <summary>
    /// Rebuilds both kinds of tree in three steps: sort the cells into groups, give each trigger
    /// its first level, then hang second levels under those. The numbered families are built
    /// separately at the end.
    /// </summary>
    private static (string multi, string single) LiteralTrees(ParseDataManager compiler)
    {
        var singles = new List<MapAttributeInfo>();
        var members = new List<MapAttribute>();
        var triggers = new List<MapAttribute>();
        foreach (var cell in Cells(compiler))
        {
            if (cell.isEmpty || cell.relationship.full == "FA") continue;
            // The order of these tests matters. A code starting with a digit is a single even on
            // an arrow tile; G1 on a floor tile is a member; an arrow whose code ends in a letter,
            // such as AL with GX, lands in no list.
            if (ParsesAsInt(cell.relationship.fistChar)) singles.Add(new MapAttributeInfo(cell));
            else if (cell.tile is not (ETile.AL or ETile.AR or ETile.AF or ETile.AB or ETile.AS)) members.Add(cell);
            else if (ParsesAsInt(cell.relationship.lastChar)) triggers.Add(cell);
        }

        var pairs = GameObjectUtils.DefineRelationShip();
        var roots = new Dictionary<BlockInfo, MapAttributeInfo>();
        foreach (var t in triggers)
        {
            var root = new MapAttributeInfo(t);
            roots.Add(new BlockInfo(t.indexNode, t.indexOfBlock), root);
            foreach (var m in members)
            {
                // Both bounds are strict, so a trigger at row 40 takes rows 31 to 109. Within its
                // family it takes members with its own code or a parent letter: G1 takes G1 and GA
                // but not GB.
                if (t.indexNode - 10 < m.indexNode && m.indexNode < t.indexNode + 70 && m.relationship.fistChar == t.relationship.fistChar
                    && (m.relationship.full == t.relationship.full || Utils.IsParentGroup(m.relationship)))
                    root.listChilds.Add(new MapAttributeInfo(m));
            }
            foreach (var u in triggers)
            {
                // Triggers with the same code in the same or a neighbouring row are listed too,
                // after the members; the lane check keeps a trigger from listing itself.
                if (t.indexNode - 2 < u.indexNode && u.indexNode < t.indexNode + 2 && u.relationship.full == t.relationship.full
                    && (u.indexNode != t.indexNode || u.indexOfBlock != t.indexOfBlock))
                    root.listChilds.Add(new MapAttributeInfo(u));
            }
        }
        // Second levels go in only after each root has its first level. Children are added to the
        // child's list, so the list being counted here does not grow.
        foreach (var root in roots.Values)
        {
            var rc = root.attribute;
            for (int i = 0; i < root.listChilds.Count; i++)
            {
                var c = root.listChilds[i].attribute.relationship;
                foreach (var m in members)
                {
                    // The window is measured from the root's row, not the first-level node's. The
                    // parent check comes before the lookup, so pairs is read only with a parent's
                    // letter: under GA it picks GB, under GC it picks GD.
                    if (rc.indexNode - 10 < m.indexNode && m.indexNode < rc.indexNode + 70 && m.relationship.fistChar == rc.relationship.fistChar
                        && m.relationship.full != rc.relationship.full && !Utils.IsParentGroup(m.relationship)
                        && Utils.IsParentGroup(c) && pairs[c.lastChar] == m.relationship.lastChar)
                        root.listChilds[i].listChilds.Add(new MapAttributeInfo(m));
                }
            }
        }

        var singleRoots = new Dictionary<BlockInfo, MapAttributeInfo>();
        foreach (var s in singles)
            if (Utils.IsParentGroup(s.attribute.relationship)) singleRoots.Add(new BlockInfo(s.attribute.indexNode, s.attribute.indexOfBlock), s);
        // These roots already passed the parent check, so the pair lookup needs no guard. 1A takes
        // 1B cells in its window but neither 1D nor 2B.
        foreach (var p in singleRoots.Values)
        {
            var pc = p.attribute;
            foreach (var s in singles)
            {
                var sc = s.attribute;
                if (sc.relationship.fistChar == pc.relationship.fistChar && pc.indexNode - 10 < sc.indexNode && sc.indexNode < pc.indexNode + 70
                    && pairs[pc.relationship.lastChar] == sc.relationship.lastChar)
                    p.listChilds.Add(new MapAttributeInfo(sc));
            }
        }
        return (MapSketch.Trees(roots), MapSketch.Trees(singleRoots));
    }

    /// <summary>
    /// Returns the first match in tree order, not the nearest. The root must share the family and
    /// stand at most 40 rows away; the matching child counts by code alone, wherever it stands.
    /// </summary>
    private static MapAttributeInfo? LiteralRelationshipParent(ParseDataManager compiler, MapAttribute cell)
    {
        foreach (var root in compiler.dicMutiRelationship.Values)
        {
            if (root.attribute.relationship.fistChar != cell.relationship.fistChar || Math.Abs(root.attribute.indexNode - cell.indexNode) > 40) continue;
            foreach (var first in root.listChilds)
                if (first.listChilds.Any(child => child.attribute.relationship.full == cell.relationship.full)) return first;
        }
        return null;
    }

    private static Dictionary<string, Vector3> LiteralArrowsPassive(ParseDataManager compiler)
    {
        var entries = new Dictionary<string, Vector3>();
        var order = new List<string>();
        for (int r = 0; r < compiler.RowCount; r++)
        {
            var runs = compiler.GetLaneRuns(r, c => Utils.IsArrowPassiveTile(c.tile));
            if (runs.Count == 0) continue;
            foreach (var run in runs)
            {
                // A run is keyed by its last lane, while z holds its middle: lanes 2 to 4 in row 7
                // give key 7_4 with z = 3.
                var key = MapCellKey.Of(r, run[^1]);
                entries.Add(key, new Vector3(0, 0, run.Count >= 2 ? (run[0] + run[^1]) * 0.5f : run[0]));
                order.Add(key);
            }
            // Merging after each row joins rows in twos. With one group in rows 1 to 3 of a lane,
            // row 2 folds into row 1 and is removed, so row 3 finds no neighbour and keeps its own
            // entry.
            foreach (var key in order.Where(entries.ContainsKey).ToList())
            {
                var ab = key.Split('_').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                var next = MapCellKey.Of(ab[0] + 1, ab[1]);
                if (entries.ContainsKey(next) && entries.ContainsKey(key)
                    && Utils.IsSameGroup(compiler.GetBlockAtttribute(ab[0], ab[1])!.relationship, compiler.GetBlockAtttribute(ab[0] + 1, ab[1])!.relationship))
                {
                    // The surviving entry moves by one SizeOfPlatform in x and keeps its z; the
                    // next row's entry is dropped.
                    entries[key] += new Vector3(GameConstance.SizeOfPlatform, 0, 0);
                    entries.Remove(next);
                }
            }
        }
        return entries;
    }

    /// <summary>
    /// Gives each parent-coded portal the first later or same-row portal of its group with a
    /// different code. A partner is not used up, so two parents may share one.
    /// </summary>
    private static Dictionary<string, string> LiteralPortalPairs(ParseDataManager compiler)
    {
        var pairs = new Dictionary<string, string>();
        var entries = compiler.GetDicPortalPOSetup().Keys
            .Select(k => k.Split('_').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray()).ToList();
        foreach (var a in entries)
        {
            var codeA = compiler.GetBlockAtttribute(a[0], a[1])!.relationship;
            foreach (var b in entries)
            {
                if (b[0] < a[0]) continue;
                // Breaking off here relies on the setup keys coming in row order. A gap of 64 rows
                // still pairs; 65 ends the search.
                if (b[0] - a[0] > 64) break;
                var codeB = compiler.GetBlockAtttribute(b[0], b[1])!.relationship;
                if (Utils.IsParentGroup(codeA) && codeB.full != codeA.full && Utils.IsSameGroup(codeA, codeB))
                {
                    pairs.Add(MapCellKey.Of(a[0], a[1]), MapCellKey.Of(b[0], b[1]));
                    break;
                }
            }
        }
        return pairs;
    }
}

using Vexibeat.Level;
using static Vexibeat.Tests.Level.MapFixture;

namespace Vexibeat.Tests.Level;

// Corner pieces of coded floor bend toward the passive arrow that leads the family. The trees here are
// laid out as the relationship pass builds them: the trigger arrow at the root, the leading arrow (code
// GC) as its first-level node, the GD floor cells under it.
public class FloorLeadTests
{
    public static TheoryData<string, int, string[], (int, int), (int, int), string, string> Cases => new()
    {
        { "an A4 lead with the arrow three lanes over bends a bottom corner", 0, [".....T", "d..4..", "d.....", "......", "......"], (0, 5), (1, 3), "1_0", "43@0,0/90" },
        { "an A3 lead counts as A4", 0, [".....T", "d..3..", "d.....", "......", "......"], (0, 5), (1, 3), "1_0", "43@0,0/90" },
        { "an A6 lead needs its arrow on the other side", 0, [".....T", "d..6..", "d.....", "......", "......"], (0, 5), (1, 3), "1_0", "5@0,0/90" },
        { "an A6 lead on the other side", 0, ["T.....", "6..d..", "...d..", "......", "......"], (0, 0), (1, 0), "1_3", "24@0,0/270" },
        { "a filled lane between breaks the pattern", 0, [".....T", "d.F4..", "d.....", "......", "......"], (0, 5), (1, 3), "1_0", "5@0,0/90" },
        { "a root 40 rows away still leads", 0, Far(40), (0, 5), (40, 3), "40_0", "43@0,0/90" },
        { "a root 41 rows away does not", 0, Far(41), (0, 5), (41, 3), "41_0", "5@0,0/90" },
        // The top-corner pictures start one lane lower so the corner has a closed right side.
        { "a top corner bends when the arrow's code does not reach the next row", -1, ["dd....T", "dd..4..", ".......", ".......", "......."], (0, 5), (1, 3), "1_0", "25@-0.5,-0.5/0d" },
        { "a top corner stays round when it does", -1, ["dd....T", "dd..4..", "...4...", ".......", "......."], (0, 5), (1, 3), "1_0", "4@0,0/0d" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Corner_pieces_follow_the_leading_arrow(string because, int firstLane, string[] picture, (int, int) trigger, (int, int) leader, string key, string pieces)
    {
        var parts = key.Split('_');
        var cell = (int.Parse(parts[0]), int.Parse(parts[1]));
        var compiler = CompileFloorWithTrees(firstLane, c => Tree(c, trigger, leader, cell), picture);
        AssertCells(compiler, $"{key}={pieces}", TilesText, because);
    }

    [Fact]
    public void Without_a_tree_the_corner_is_round()
    {
        // No trigger arrow, so the relationship pass builds no tree and nothing leads the GD cells.
        var compiler = Compile(0, "......", "d..4..", "d.....", "......", "......");
        AssertCells(compiler, "1_0=5@0,0/90", TilesText);
    }

    [Fact]
    public void Lead_lookup_matches_a_walk_over_every_tree()
    {
        // The compiler finds the leading node through an index; a plain walk over all roots, first-level
        // nodes and their children, in order, must give the very same node.
        string[] codes = ["GA", "GB", "GC", "GD", "G1", "HA", "HC", "HD", "KA", "K1"];
        var random = new Random(20240611);
        for (int trial = 0; trial < 300; trial++)
        {
            MapAttribute Cell(int row) => new()
            {
                isEmpty = false,
                indexNode = row,
                indexOfBlock = random.Next(-10, 10),
                relationship = new RelationShip(codes[random.Next(codes.Length)]),
            };

            int rootCount = random.Next(0, 30);
            var rows = Enumerable.Range(0, rootCount).Select(_ => random.Next(0, 300)).ToList();
            if (trial % 3 != 0) rows.Sort(); // the usual case; the others check the unordered path
            var roots = new Dictionary<BlockInfo, MapAttributeInfo>();
            foreach (int row in rows)
            {
                var root = new MapAttributeInfo(Cell(row));
                for (int i = random.Next(0, 5); i > 0; i--)
                {
                    var node = new MapAttributeInfo(Cell(row + random.Next(-9, 70)));
                    for (int j = random.Next(0, 5); j > 0; j--) node.listChilds.Add(new MapAttributeInfo(Cell(row + random.Next(-9, 70))));
                    root.listChilds.Add(node);
                }
                roots.TryAdd(new BlockInfo(row, root.attribute.indexOfBlock), root);
            }

            var compiler = new ParseDataManager { dicMutiRelationship = roots };
            for (int q = 0; q < 40; q++)
            {
                var asked = Cell(random.Next(-50, 350));
                Assert.Same(Walk(roots, asked), compiler.FindLeadNode(asked));
            }
        }
    }

    private static MapAttributeInfo? Walk(Dictionary<BlockInfo, MapAttributeInfo> roots, MapAttribute cell)
    {
        foreach (var root in roots.Values)
        {
            if (root.attribute.relationship.fistChar != cell.relationship.fistChar) continue;
            if (Math.Abs(root.attribute.indexNode - cell.indexNode) > 40) continue;
            foreach (var node in root.listChilds)
                foreach (var child in node.listChilds)
                    if (child.attribute.relationship.full == cell.relationship.full) return node;
        }
        return null;
    }

    /// <summary>The trigger in row 0 and the corner (with its arrow) <paramref name="gap"/> rows later.</summary>
    private static string[] Far(int gap)
    {
        var rows = new List<string> { ".....T" };
        for (int r = 1; r < gap; r++) rows.Add("......");
        rows.AddRange(["d..4..", "d.....", "......", "......"]);
        return rows.ToArray();
    }
}

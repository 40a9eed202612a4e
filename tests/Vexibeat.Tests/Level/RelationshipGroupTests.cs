/*
 * Checks, on small hand-written levels, how cells are grouped into relationship trees and how a
 * cell finds the node that leads it. Levels are compiled through MapSketch, and trees are compared
 * as strings of row_lane keys with children in brackets, so order counts. The remaining tests
 * cover the node budget, compiling twice with one compiler, arrows with an unusable code, and the
 * comparison of two cells' codes. Tests that read the log subscribe to a shared event and must
 * unsubscribe in a finally block.
 */
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

public class RelationshipGroupTests
{
    /// <summary>
    /// Each case gives its reason, the row count, the sketch lines, then the expected multi and
    /// single trees, with "" for no trees. The row count must exceed the highest row sketched,
    /// since the sketch writes straight into an array of that size.
    /// </summary>
    public static TheoryData<string, int, string[], string, string> Trees => new()
    {
        {
            "a parent-letter member leads the child-letter members of its pair",
            12, ["2: 0=AF/G1", "5: 1=FL/GC", "6: 1=FL/GD"],
            "2_0[5_1[6_1]]", ""
        },
        {
            "a child-letter member without its parent joins only when it carries the trigger's own code",
            12, ["2: 0=AF/G1", "4: 0=FL/GB", "4: 1=FL/G1", "5: 0=FL/HA"],
            "2_0[4_1]", ""
        },
        {
            "triggers of one code at most one row apart list each other after their members",
            12, ["2: 0=AF/G1", "3: 0=AF/G1 1=FL/GA", "5: 0=AF/G1"],
            "2_0[3_1 3_0] | 3_0[3_1 2_0] | 5_0[3_1]", ""
        },
        {
            "the static arrow triggers like the active ones; triggers of other codes stay apart",
            12, ["2: 0=AS/G1", "2: 1=AL/G2", "4: 0=FL/GA"],
            "2_0[4_0] | 2_1[4_0]", ""
        },
        {
            "a member reaches 9 rows back and 69 rows forward, no further",
            120, ["40: 0=AF/G1", "30: 0=FL/GA", "31: 0=FL/GC", "109: 0=FL/GE", "110: 0=FL/GG"],
            "40_0[31_0 109_0]", ""
        },
        {
            "second-level children keep to the root's window, not their leader's",
            120, ["40: 0=AF/G1", "100: 0=FL/GA", "109: 0=FL/GB", "110: 0=FL/GB"],
            "40_0[100_0[109_0]]", ""
        },
        {
            "numbered cells: a parent takes the child letters of its family within 9 rows back and 69 forward",
            90, ["10: 0=FL/1A", "15: 0=FL/1B", "1: 0=FL/1B", "0: 0=FL/1B", "79: 0=FL/1B", "80: 0=FL/1B", "20: 0=FL/2B", "25: 0=FL/1D"],
            "", "10_0[1_0 15_0 79_0]"
        },
        {
            "a numbered cell on an arrow is a single cell, not a trigger",
            12, ["2: 0=AF/1A", "3: 0=FL/1B"],
            "", "2_0[3_0]"
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Trees_follow_families_pairs_and_row_windows(string why, int rows, string[] cells, string multi, string single)
    {
        var compiler = MapSketch.Compile(rows, cells);

        // The reason and the actual trees go into the message because Assert.True alone would
        // report neither.
        Assert.True(multi == MapSketch.Trees(compiler.GetAllMutiRelationShipGroup()), why + ": multi " + MapSketch.Trees(compiler.dicMutiRelationship));
        Assert.True(single == MapSketch.Trees(compiler.dicSingleRelationship), why + ": single " + MapSketch.Trees(compiler.dicSingleRelationship));
    }

    [Fact]
    public void A_cell_finds_the_first_level_node_that_leads_its_code()
    {
        // The first trigger's window reaches row 71, so it also takes the leader at row 62 and the
        // GD at row 63. That gives GD two possible leaders under one root and a third under the
        // other.
        var compiler = MapSketch.Compile(120,
            "2: 0=AF/G1", "5: 1=FL/GC", "6: 1=FL/GD", "6: 2=FL/GD",
            "60: 0=AF/G1", "62: 0=FL/GC", "63: 0=FL/GD");

        var root = compiler.GetMutiRelationShipGroup(new BlockInfo(2, 0))!;
        Assert.Same(root.listChilds[0], compiler.FindRelationshipParent(compiler.GetBlockAtttribute(6, 1)));
        Assert.Equal("2_0[5_1[6_1 6_2 63_0] 62_0[6_1 6_2 63_0]] | 60_0[62_0[63_0]]", MapSketch.Trees(compiler.dicMutiRelationship));
        // 42 rows past the first trigger only the second one is near enough.
        var later = compiler.GetMutiRelationShipGroup(new BlockInfo(60, 0))!;
        // The probe cells carry only a row and a code. Row 44 lies 42 rows from the trigger at row
        // 2 but 16 from the one at row 60.
        Assert.Same(later.listChilds[0], compiler.FindRelationshipParent(new MapAttribute { indexNode = 44, relationship = new RelationShip("GD") }));
        // Row 42 is exactly 40 rows from the first trigger, which still counts. The earlier root
        // wins although the second is only 18 rows away.
        Assert.Same(root.listChilds[0], compiler.FindRelationshipParent(new MapAttribute { indexNode = 42, relationship = new RelationShip("GD") }));
        // Row 110 is 50 rows past the nearer trigger, so no root is in reach.
        Assert.Null(compiler.FindRelationshipParent(new MapAttribute { indexNode = 110, relationship = new RelationShip("GD") }));
        Assert.Null(compiler.FindRelationshipParent(new MapAttribute { indexNode = 6, relationship = new RelationShip("HD") }));
        // This cell is itself a leader. Its code GC appears in no second level, so nothing leads
        // it.
        Assert.Null(compiler.FindRelationshipParent(compiler.GetBlockAtttribute(5, 1)));
        // Trees are stored under their trigger's cell only; a first-level member has no entry of
        // its own.
        Assert.Null(compiler.GetMutiRelationShipGroup(new BlockInfo(5, 1)));
        Assert.Null(compiler.GetSingleRelationShipGroup(new BlockInfo(2, 0)));
    }

    [Fact]
    public void Trees_stop_growing_at_the_node_budget_and_say_where()
    {
        var logged = new List<LogEntry>();
        void Listen(LogEntry e) => logged.Add(e);
        // A named local function lets the finally block remove the same handler, so later tests
        // don't write into this list.
        Log.MessageLogged += Listen;
        try
        {
            // Each G trigger takes the platform row (two GA cells) and two GB cells under each: six nodes;
            // first levels are built for every trigger before any second level.
            string[] cells = ["2: 0=AF/G1", "3: 0=FL/GA 1=FL/GA", "4: 0=FL/GB 1=FL/GB", "5: 0=AF/G2", "40: 5=AF/H1", "41: 5=FL/HA", "42: 5=FL/HB"];
            var whole = MapSketch.Compile(50, cells);
            Assert.Equal("2_0[3_0[4_0 4_1] 3_1[4_0 4_1]] | 5_0[3_0[4_0 4_1] 3_1[4_0 4_1]] | 40_5[41_5[42_5]]", MapSketch.Trees(whole.dicMutiRelationship));

            // The budget is set through the callback because it has to be in place before Parse
            // runs.
            var cut = MapSketch.CompileText(MapSketch.Table(50, cells), c => c.relationshipNodeBudget = 10);

            // Roots are not counted. First levels use 2 + 2 + 1 = 5 nodes and the first root's
            // second level 4 more, making 9. The next leader's two children would make 11, so
            // building stops there, and 42_5 is left out too although one node would still fit.
            Assert.Equal("2_0[3_0[4_0 4_1] 3_1[4_0 4_1]] | 5_0[3_0 3_1] | 40_5[41_5]", MapSketch.Trees(cut.dicMutiRelationship));
            // The log names the row by its NoteID, 105 for row 5, while the compile warning uses
            // the row_lane key 5_0.
            Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message == $"Relationship trees stopped at Node: {MapSketch.FirstNoteId + 5}: the level's trees would hold more than 10 nodes");
            Assert.Equal(["5_0: relationship trees stop here: the level's trees would hold more than 10 nodes; the rest of its triggers move nothing"], cut.compileWarnings);
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void A_second_compile_looks_leaders_up_in_its_own_trees()
    {
        var compiler = MapSketch.Compile(12, "2: 0=AF/G1", "5: 1=FL/GC", "6: 1=FL/GD");
        // Looking a leader up before the second Parse makes sure that anything kept from the first
        // compile would show up below.
        Assert.NotNull(compiler.FindRelationshipParent(compiler.GetBlockAtttribute(6, 1)));

        var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        table.LoadFromString(MapSketch.Table(12, "3: 0=AF/G1", "4: 1=FL/GC", "6: 1=FL/GD"));
        // The same compiler parses a level whose trigger and leader have moved to rows 3 and 4,
        // while the GD cell stays at 6_1.
        compiler.Parse(table.records);

        var leader = compiler.GetMutiRelationShipGroup(new BlockInfo(3, 0))!.listChilds[0];
        Assert.Same(leader, compiler.FindRelationshipParent(compiler.GetBlockAtttribute(6, 1)));
        // Parsing null must leave no trees behind, so even a code that had a leader a moment ago
        // finds none.
        compiler.Parse(null);
        Assert.Null(compiler.FindRelationshipParent(new MapAttribute { indexNode = 6, relationship = new RelationShip("GD") }));
    }

    [Fact]
    public void An_arrow_coded_without_a_digit_is_reported_and_left_out()
    {
        var logged = new List<LogEntry>();
        void Listen(LogEntry e) => logged.Add(e);
        Log.MessageLogged += Listen;
        try
        {
            // Only the arrow at row 3 is at fault. The others form one complete tree of each kind,
            // which shows that the bad arrow does not stop the compile.
            var compiler = MapSketch.Compile(12, "3: 0=AL/GX", "4: 0=FL/GA", "5: 0=AF/G1", "6: 0=FL/1A", "7: 0=FL/1B");

            Assert.Equal("5_0[4_0]", MapSketch.Trees(compiler.dicMutiRelationship));
            Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message == "Wrong group at Node: " + (MapSketch.FirstNoteId + 3));
            // The counts are of roots, not nodes: each tree here holds two cells but counts once.
            Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message == "Muti - Relationship: 1 Single - Relationship: 1");
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void Same_relationship_needs_both_cells_and_equal_codes()
    {
        var compiler = MapSketch.Compile(3, "1: 0=FL/GA 1=JT/GA 2=FL/GB");

        // Only the codes are compared: FL and JT are different tiles, yet both carry GA.
        Assert.True(compiler.CheckIsSameRelationship(1, 0, 1, 1));
        Assert.False(compiler.CheckIsSameRelationship(1, 0, 1, 2));
        Assert.True(compiler.CheckIsSameRelationship(0, 0, 2, 5));   // two empty cells
        Assert.False(compiler.CheckIsSameRelationship(1, 0, 3, 0));  // no such row
        // Both sides name the same cell, but a position outside the table never counts as equal,
        // not even to itself.
        Assert.False(compiler.CheckIsSameRelationship(1, 10, 1, 10)); // no such lane
    }
}

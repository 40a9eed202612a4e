/*
 * Checks what the level compiler derives from whole features: passive arrows, jump runs, walls,
 * hammers, lasers and portals. A case is a short sketch of rows and lanes that MapSketch compiles
 * into a ParseDataManager, whose tables are then dumped as text and compared with an expected
 * string. Table keys are row_lane, and expected entries are written by row and then by lane. The
 * helpers at the top fix how a vector, a wall and a lane list are written, so a change to them
 * touches the expected strings. Three tests cover the findings meant for the lint instead of the
 * tables.
 */
using System.Globalization;
using System.Numerics;
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

public class MapFeatureTests
{
    // Passive arrow spacing follows the song's row length; other tests set a song's tempo.
    public MapFeatureTests() => GameConstance.ResetTempo();

    /// <summary>
    /// The invariant culture keeps the decimal point the same on a machine whose locale writes a
    /// comma.
    /// </summary>
    private static string Vec(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X},{v.Y},{v.Z})");
    /// <summary>
    /// The last number is the wall's cell count less one: three walls in a row give 2 and a lone
    /// wall gives 0.
    /// </summary>
    private static string Wall(WallItemData w) => $"{w.type},{w.dir},{w.leght}";
    private static string Lanes(List<int> lanes) => string.Join(",", lanes);

    /// <summary>
    /// The key names the last lane of a run, while z is its centre: lanes -2 to 0 give key 7_0 and
    /// z -1. At the reset tempo x is 1 once the run has absorbed the row below and 0 otherwise. An
    /// entry absorbs one row only, so a third row opens a new entry at 9_0. Merging compares the
    /// end lane and the group, not the width.
    /// </summary>
    public static TheoryData<string, string[], string> PassiveArrows => new()
    {
        { "one run of one group: keyed by its last lane, centred", ["7: -2=A4/GA -1=A41/GA 0=A4/GB"], "7_0=(0,0,-1)" },
        { "a lone arrow sits on its own lane", ["7: 4=A8/FA"], "7_4=(0,0,4)" },
        { "two groups side by side are two runs", ["7: 0=A4/GA 1=A4/GC"], "7_0=(0,0,0) 7_1=(0,0,1)" },
        { "a run repeated in the next row merges into the earlier one", ["7: -2=A4/GA -1=A4/GA 0=A4/GA", "8: -2=A4/GA -1=A4/GA 0=A4/GA"], "7_0=(1,0,-1)" },
        {
            "three rows merge in pairs: the third starts afresh",
            ["7: -2=A4/GA -1=A4/GA 0=A4/GA", "8: -2=A4/GA -1=A4/GA 0=A4/GA", "9: -2=A4/GA -1=A4/GA 0=A4/GA"],
            "7_0=(1,0,-1) 9_0=(0,0,-1)"
        },
        { "four rows give two pairs", ["7: 0=A4/GA", "8: 0=A4/GA", "9: 0=A4/GA", "10: 0=A4/GA"], "7_0=(1,0,0) 9_0=(1,0,0)" },
        { "only the end lane has to line up; the earlier entry keeps its centre", ["7: -2=A4/GA -1=A4/GA 0=A4/GA", "8: 0=A4/GB"], "7_0=(1,0,-1)" },
        { "another group in the next row does not merge", ["7: 0=A4/GA", "8: 0=A4/GC"], "7_0=(0,0,0) 8_0=(0,0,0)" },
        { "a gap row keeps the runs apart", ["7: 0=A4/GA", "9: 0=A4/GA"], "7_0=(0,0,0) 9_0=(0,0,0)" },
        { "active and static arrows are not passive", ["7: 0=AL/G1 1=AS/FA 2=A74/FA"], "7_2=(0,0,2)" },
    };

    [Theory]
    [MemberData(nameof(PassiveArrows))]
    public void Passive_arrow_runs_merge_downward_in_pairs(string why, string[] cells, string expected)
    {
        var compiler = MapSketch.Compile(14, cells);

        // Uses a plain truth check so that the case's description and the actual dump both appear
        // in the failure message.
        Assert.True(expected == MapSketch.Dump(compiler.ArrowsPassive, Vec), why + ": " + MapSketch.Dump(compiler.ArrowsPassive, Vec));
    }

    /// <summary>
    /// Neighbouring jump cells join when their codes are of one group, so GA and GB join but GA and
    /// GC do not. A floor cell or an empty lane also ends the run. Each cell of a run is a key of
    /// its own, with the full lane list as its value.
    /// </summary>
    [Theory]
    [InlineData("3: 0=JT/GA 1=J01/GB 2=JE/GA", "3_0=0,1,2 3_1=0,1,2 3_2=0,1,2")]
    [InlineData("3: 0=JT/GA 1=JT/GC", "3_0=0 3_1=1")]
    [InlineData("3: 0=JT/FA 1=FL/FA 2=JT/FA 4=JT/FA", "3_0=0 3_2=2 3_4=4")]
    [InlineData("3: -10=J64/FA -9=JS/FA 9=JH/FA", "3_-10=-10,-9 3_-9=-10,-9 3_9=9")]
    public void Jump_runs_key_every_cell_to_its_run(string row, string expected)
    {
        var compiler = MapSketch.Compile(6, row);

        Assert.Equal(expected, MapSketch.Dump(compiler.JumpGroups, Lanes));
    }

    /// <summary>
    /// Identity matters here, not only equal contents: code that reaches the run through one cell
    /// sees the same list as code that reaches it through another.
    /// </summary>
    [Fact]
    public void The_cells_of_one_jump_run_share_one_lane_list()
    {
        var compiler = MapSketch.Compile(6, "3: 0=JT/GA 1=JT/GA 5=JT/GA");

        Assert.Same(compiler.JumpGroups["3_0"], compiler.JumpGroups["3_1"]);
        Assert.NotSame(compiler.JumpGroups["3_0"], compiler.JumpGroups["3_5"]);
    }

    [Fact]
    public void A_jump_cell_whose_floor_was_cleared_is_listed_for_the_lint()
    {
        var compiler = MapSketch.Compile(6, "3: 0=JT/FA 1=JT/FA 2=FL/FA");
        // The floor is overwritten by hand after compiling, so the lookup must read the table as
        // it is when called. Cell 3_0 is a jump whose list starts with the marker, 3_1 is a jump
        // with floor, and 3_2 has the marker but is no jump. Only the first meets both conditions.
        compiler.dicTiles["3_0"] = [new TileInfo { idx = TileInfo.NoFloor }, new TileInfo { idx = 2 }];
        compiler.dicTiles["3_1"] = [new TileInfo { idx = 0 }];
        compiler.dicTiles["3_2"] = [new TileInfo { idx = TileInfo.NoFloor }];

        Assert.Equal(["3_0"], compiler.FindJumpCellsWithoutFloor());
    }

    /// <summary>
    /// Only the two ends of a wall get entries, each carrying the full length. Vertical segments
    /// have priority: a cell that ends a column keeps its vertical entry, and a row through it
    /// loses that end. A column's middle cell has no vertical entry, so a row can start there.
    /// Columns are cut after 64 cells, so 130 gives lengths 63, 63 and 1, and a single leftover
    /// cell counts as a lone wall.
    /// </summary>
    public static TheoryData<string, string[], string> WallSegments => new()
    {
        { "a row of three walls", ["5: 0=WR/FA 1=WR/FA 2=WR/FA"], "5_0=Start,Horizontal,2 5_2=End,Horizontal,2" },
        { "a column of three walls", MapSketch.Column(10, 3, 4, "WS/FA"), "10_4=Start,Vertical,2 12_4=End,Vertical,2" },
        { "a lone wall", ["5: 3=WS/FA"], "5_3=All,Horizontal,0" },
        { "WS and WR mix, whatever their codes", ["5: 0=WS/GA 1=WR/HC"], "5_0=Start,Horizontal,1 5_1=End,Horizontal,1" },
        { "any other cell ends a run", ["5: 0=WS/FA 1=FL/FA 2=WS/FA 3=WS/FA"], "5_0=All,Horizontal,0 5_2=Start,Horizontal,1 5_3=End,Horizontal,1" },
        {
            "a column beside a row: the vertical entry keeps the shared cell, the row keeps its far end",
            ["5: 0=WR/FA 1=WR/FA 2=WR/FA", "6: 0=WR/FA"],
            "5_0=Start,Vertical,1 5_2=End,Horizontal,2 6_0=End,Vertical,1"
        },
        {
            "a row crossing a column's middle is a horizontal wall of its own",
            ["5: 0=WR/FA", "6: 0=WR/FA 1=WR/FA 2=WR/FA", "7: 0=WR/FA"],
            "5_0=Start,Vertical,2 6_0=Start,Horizontal,2 6_2=End,Horizontal,2 7_0=End,Vertical,2"
        },
        {
            "two touching columns stand side by side",
            ["5: 0=WS/FA 1=WS/FA", "6: 0=WS/FA 1=WS/FA"],
            "5_0=Start,Vertical,1 5_1=Start,Vertical,1 6_0=End,Vertical,1 6_1=End,Vertical,1"
        },
        { "a column of 64 is one segment", MapSketch.Column(0, 64, 0, "WR/FA"), "0_0=Start,Vertical,63 63_0=End,Vertical,63" },
        { "a column of 65 is a full segment and a lone wall", MapSketch.Column(0, 65, 0, "WR/FA"), "0_0=Start,Vertical,63 63_0=End,Vertical,63 64_0=All,Horizontal,0" },
        {
            "a column of 130 is cut into segments of 64, 64 and 2",
            MapSketch.Column(0, 130, 0, "WR/FA"),
            "0_0=Start,Vertical,63 63_0=End,Vertical,63 64_0=Start,Vertical,63 127_0=End,Vertical,63 128_0=Start,Vertical,1 129_0=End,Vertical,1"
        },
    };

    [Theory]
    [MemberData(nameof(WallSegments))]
    public void Walls_join_into_vertical_then_horizontal_segments(string why, string[] cells, string expected)
    {
        // The tallest case fills rows 0 to 129, so the sketch needs at least 130 rows.
        var compiler = MapSketch.Compile(132, cells);

        Assert.True(expected == MapSketch.Dump(compiler.Walls, Wall), why + ": " + MapSketch.Dump(compiler.Walls, Wall));
    }

    [Fact]
    public void A_wall_row_that_loses_an_end_to_a_column_is_listed_for_the_lint()
    {
        // Row 5 loses both ends: lane 0 to the column formed with row 6, and lane 2 to the column
        // formed with row 4. Each lost end gives its own warning, Start before End.
        var compiler = MapSketch.Compile(10, "5: 0=WR/FA 1=WR/FA 2=WR/FA", "6: 0=WR/FA", "4: 2=WR/FA");

        Assert.Equal(
            [
                "5_0: wall run 5_0..5_2 has no horizontal Start: this cell belongs to a vertical wall",
                "5_2: wall run 5_0..5_2 has no horizontal End: this cell belongs to a vertical wall",
            ],
            compiler.compileWarnings);
    }

    /// <summary>
    /// Runs are keyed by their first lane, unlike passive arrows, and hold the centre: lanes -3 and
    /// -2 give -2.5. Lone cells differ by kind: a strike hammer or a laser holds 0, while a swing
    /// hammer holds its own lane, as in 3_4=4. A change of group or another kind of tile between
    /// two cells splits the run.
    /// </summary>
    public static TheoryData<string, string, string, string> RunCentres => new()
    {
        // row 3 cells, then expected strike, swing and laser dumps
        { "-3=XA/GA -2=XB/GA", "3_-3=-2.5", "", "" },
        { "4=YE/FA", "3_4=0", "", "" },
        { "4=ZC/FA", "", "3_4=4", "" },
        { "-10=XC/FA -9=XD/FA -8=XG/FA", "", "3_-10=-9", "" },
        { "0=XA/GA 1=XA/GC 2=XC/GC 3=XC/GC", "3_0=0 3_1=0", "3_2=2.5", "" },
        { "0=LL/FA 1=LB4/FA 3=LF2/FA", "", "", "3_0=0.5 3_3=0" },
        { "5=XA/FA 6=LR/FA 7=XA/FA", "3_5=0 3_7=0", "", "3_6=0" },
    };

    [Theory]
    [MemberData(nameof(RunCentres))]
    public void Hammer_and_laser_runs_are_centred_on_their_first_lane(string row, string strike, string swing, string lasers)
    {
        var compiler = MapSketch.Compile(6, "3: " + row);

        // All three tables are compared for each row, so a run that lands in the wrong table fails
        // as well as one with a wrong centre.
        Assert.Equal((strike, swing, lasers), (MapSketch.Dump(compiler.HammerStrike), MapSketch.Dump(compiler.HammerSwing), MapSketch.Dump(compiler.Lasers)));
    }

    /// <summary>
    /// The value counts the cells below the head, so a column of five gives 4 and a lone side gives
    /// 0. Only the head gets an entry. In the column of 67, rows 0 to 64 pass without an entry, and
    /// row 65 becomes a head with row 66 below it, hence 65_0=1.
    /// </summary>
    public static TheoryData<string, string[], string> PortalSides => new()
    {
        { "a column of five is measured at its head", MapSketch.Column(30, 5, 2, "SL/FA"), "30_2=4" },
        { "SL and SR make one column; a lone side measures 0", [.. MapSketch.Column(1, 2, 0, "SL/FA"), "3: 0=SR/FA", "9: 5=SR/FA"], "1_0=2 9_5=0" },
        { "a gap starts a new column", [.. MapSketch.Column(1, 2, 0, "SL/FA"), .. MapSketch.Column(4, 2, 0, "SL/FA")], "1_0=1 4_0=1" },
        { "a column of 64 below its head still measures 63", MapSketch.Column(0, 64, 0, "SR/FA"), "0_0=63" },
        { "with 64 sides below it the head gets nothing; the 66th cell heads anew", MapSketch.Column(0, 67, 0, "SR/FA"), "65_0=1" },
    };

    [Theory]
    [MemberData(nameof(PortalSides))]
    public void Portal_side_columns_are_measured_at_their_heads(string why, string[] cells, string expected)
    {
        var compiler = MapSketch.Compile(80, cells);

        Assert.True(expected == MapSketch.Dump(compiler.DicPortalSidesSetupMap), why + ": " + MapSketch.Dump(compiler.DicPortalSidesSetupMap));
    }

    /// <summary>
    /// The setup table holds each run's width at its first lane, whether or not the run finds a
    /// partner. Pairing starts only from a parent code such as GA and searches its own row and
    /// those below, up to and including 64 rows: 10 to 74 pairs, 10 to 80 does not. The exit must
    /// belong to the same pair but have a different code. Two entrances may end at the same exit.
    /// </summary>
    public static TheoryData<string, string[], string, string> Portals => new()
    {
        { "an entrance pairs with the exit of its pair 60 rows on", ["10: 0=PO/GA 1=PO/GA 2=PO/GA", "70: 3=PO/GB"], "10_0=3 70_3=1", "10_0=70_3" },
        { "64 rows is still near enough", ["10: 0=PO/GA", "74: 0=PO/GB"], "10_0=1 74_0=1", "10_0=74_0" },
        { "70 rows is too far", ["10: 0=PO/GA", "80: 0=PO/GB"], "10_0=1 80_0=1", "" },
        { "a child code never opens a pair", ["10: 0=PO/GB", "12: 0=PO/GA"], "10_0=1 12_0=1", "" },
        { "the first partner in row order wins; earlier rows are not looked at", ["5: 0=PO/GB", "10: 5=PO/GB 0=PO/GA", "12: 0=PO/GB"], "5_0=1 10_0=1 10_5=1 12_0=1", "10_0=10_5" },
        { "neither the same code nor another pair answers; a longer code of the pair does, but only later rows", ["10: 0=PO/GA", "11: 0=PO/GA", "12: 0=PO/GD", "13: 0=PO/HB", "14: 0=PO/GAB"], "10_0=1 11_0=1 12_0=1 13_0=1 14_0=1", "10_0=14_0 11_0=14_0" },
        { "touching portals of two groups are two runs", ["10: 0=PO/GA 1=PO/GC", "20: 0=PO/GD 1=PO/GB"], "10_0=1 10_1=1 20_0=1 20_1=1", "10_0=20_1 10_1=20_0" },
    };

    [Theory]
    [MemberData(nameof(Portals))]
    public void Portal_entrances_find_the_first_exit_of_their_pair(string why, string[] cells, string setup, string pairs)
    {
        var compiler = MapSketch.Compile(90, cells);

        // Setup and pairs are checked separately, with the table named in the message, because a
        // run can be measured correctly and still pair wrongly.
        Assert.True(setup == MapSketch.Dump(compiler.GetDicPortalPOSetup()), why + ": setup " + MapSketch.Dump(compiler.GetDicPortalPOSetup()));
        Assert.True(pairs == MapSketch.Dump(compiler.GetDicPortalPO()), why + ": pairs " + MapSketch.Dump(compiler.GetDicPortalPO()));
    }

    [Fact]
    public void A_portal_entrance_without_an_exit_is_listed_for_the_lint()
    {
        // The exit at row 80 is 70 rows away, so the entrance at row 10 is reported. The child
        // codes GB and GD have no entrance either, but only entrances are reported.
        var compiler = MapSketch.Compile(90, "10: 0=PO/GA", "80: 0=PO/GB", "81: 0=PO/GD");

        Assert.Equal(["10_0: portal entrance coded GA has no exit of its pair within 64 rows"], compiler.compileWarnings);
    }
}

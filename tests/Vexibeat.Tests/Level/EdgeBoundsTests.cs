using Vexibeat.Level;
using static Vexibeat.Tests.Level.MapFixture;

namespace Vexibeat.Tests.Level;

// Open sides, stair markers and the shapes they lead to. Pictures: one line per row (row 0 first), one
// character per lane from the given first lane upwards; the legend is in MapFixture. Remember that the
// side toward lane + 1 is Left, toward lane - 1 Right, Front is the next row and Back the previous one.
public class EdgeBoundsTests
{
    public static TheoryData<string, int, string[], string, string> Cases => new()
    {
        {
            "a lone plain cell is open on all four sides and gets the round piece",
            0, ["...", ".F.", "...", "..."],
            "1_1=Front,Back,Right,Left",
            "1_1=3@0,0/0"
        },
        {
            "a cell closed on all eight sides has no bounds and gets the plain piece; the edges of the block do",
            0, ["FFF", "FFF", "FFF", "...", "..."],
            "1_1=-; 2_1=Front; 0_1=Back; 0_0=Back,Right; 0_2=Back,Left",
            "1_1=0@0,0/0; 2_1=2@0,0/270d; 0_1=2@0,0/90"
        },
        {
            "the first row always shows its back edge; the last two rows never get bounds",
            0, ["...", "F..", "F..", "F.."],
            "0_0=Back; 0_-10=Back; 0_9=Back; 1_0=Back,Right,Left; 2_0=-; 3_0=-",
            "1_0=5@0,0/90; 2_0=0@0,0/0; 3_0=0@0,0/0"
        },
        {
            "GA and GB are one island, GC is another, and plain floor meets neither",
            0, ["....", "Fabc", "....", "...."],
            "1_0=Front,Back,Right,Left; 1_1=Front,Back,Right; 1_2=Front,Back,Left; 1_3=Front,Back,Right,Left",
            "1_0=3@0,0/0; 1_1=5@0,0/0; 1_2=5@0,0/180"
        },
        {
            "a static arrow is plain floor for its neighbours, yet never joins a coded cell, even one with its own code",
            0, ["....", "FSa.", "....", "...."],
            "1_0=Front,Back,Right; 1_1=Front,Back,Left; 1_2=Front,Back,Right,Left",
            ""
        },
        {
            "a star is plain floor too",
            0, ["....", "a*F.", "....", "...."],
            "1_0=Front,Back,Right,Left; 1_1=Front,Back,Right; 1_2=Front,Back,Left",
            ""
        },
        {
            "a stair start whose front-right neighbour carries no stair loses its marker and rounds as a corner",
            0, ["FF.", "FF.", "F..", "F..", "...", "..."],
            "1_1=Front_Right,Left; 2_0=Right,Left_Bot; 3_0=Front,Right,Left; 1_0=Right; 0_0=Back,Right; 0_1=Back,Left",
            "1_1=4@0,0/0d | 55@0.5,-0.5/270; 2_0=1@0,0/0; 3_0=5@0,0/270d; 1_0=2@0,0/0; 0_0=4@0,0/180; 0_1=4@0,0/270"
        },
        {
            "a back corner whose stair end has no stair behind it is a plain rounded corner with its notch",
            0, ["F..", "F..", "FF.", "FF.", "...", "..."],
            "2_1=Back_Right,Left; 1_0=Right,Left_Top",
            "2_1=4@0,0/270 | 55@-0.5,-0.5/180"
        },
        {
            // The left edge steps one lane down per row: a stair start, two middles and an end. Each
            // stair cell clears the cell on its right (already laid: it loses its floor) and the end also
            // clears the cell in front (laid later: its own piece follows the marker).
            "a stair down the left edge",
            0, ["FFFF.", "FFFF.", "FFF..", "FF...", "F....", ".....", "....."],
            "1_3=Front_Right,Left,Stair_DirRight_BoundLeft_Start; 2_2=Front_Right,Left_Bot; 3_1=Front_Right,Left_Bot,Stair_DirRight_BoundLeft_Mid; 4_0=Front,Right,Left_Bot",
            "0_3=-1; 1_3=15@-0.5,0/0 | 8@0,-1/0; 1_2=-1; 2_2=7@0,0/0 | 8@0,-1/0; 2_1=-1; 3_1=20@0.5,-0.5/270; 3_0=-1; 4_0=-1 | 5@0,0/270d"
        },
        {
            // The right edge steps one lane down per row and then runs straight: the cell beside the
            // stair's foot is covered by the foot piece and shapes to nothing of its own.
            "a stair down the right edge that ends in a straight side",
            0, ["...FFF", "..FFFF", ".FFFFF", "FFFFFF", "FFFFFF", "F.....", "......"],
            "1_2=Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid; 2_1=Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid; 3_0=Back_Left,Right,Stair_DirRight_BoundRight_End; 4_0=Right",
            "0_3=-1; 1_2=17@-0.5,0.5/90 | 8@1,0/180; 1_3=-1 | 0@0,0/0; 2_1=7@0,0/180 | 8@1,0/180; 2_2=-1 | 0@0,0/0; 3_0=9@0.5,0/180; 3_1=-1 | 0@0,0/0; 4_0=-1"
        },
        {
            "a stair down the right edge that ends at an open front takes the closing end piece",
            0, ["...FFF", "..FFFF", ".FFFFF", "FFFFFF", "FFFFFF", "......", "......"],
            "3_0=Back_Left,Right,Stair_DirRight_BoundRight_End; 4_0=Front,Right",
            "3_0=15@0.5,0/180 | 8@0,1/180; 4_0=-1"
        },
        {
            "a stair middle on the right edge clears the cell in front of it; that cell's piece follows the marker",
            0, ["...FFF", "..FFFF", ".FFFFF", "FFFFFF", "......", "......"],
            "3_0=Front,Back_Left,Right; 3_1=Front",
            "2_1=7@0,0/180 | 8@1,0/180; 3_1=-1 | 2@0,0/270d; 3_0=5@0,0/0 | 55@-0.5,0.5/90"
        },
        {
            // The stair end's corner piece reaches two rows back; behind the first row there is no cell to
            // clear. The first-row corner, laid while the cell beside the stair still had its marker, has
            // already cleared the stair cell, whose piece follows.
            "a corner piece that reaches past the first row clears only what exists",
            0, ["FF..", ".FF.", "..F.", "..F.", "....", "...."],
            "1_1=Front_Left,Right_Bot,Stair_DirLeft_BoundRight_Mid; 1_2=Back_Right,Left; 2_2=Right_Bot,Left",
            "0_1=29@0.5,0.5/0; 1_1=-1 | 45@-1.5,-0.5/180; 0_0=-1; -1_0=-"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bounds_and_pieces_of_small_grids(string because, int firstLane, string[] picture, string bounds, string tiles)
    {
        var compiler = Compile(firstLane, picture);
        AssertCells(compiler, bounds, BoundsText, because);
        AssertCells(compiler, tiles, TilesText, because);
    }

    [Fact]
    public void First_row_has_bounds_even_when_empty_and_short_levels_have_none()
    {
        var compiler = Compile(0, "...", "F..", "...");
        Assert.False(compiler.CheckIsEmptyNode(0));
        Assert.True(compiler.CheckIsEmptyNode(1));
        Assert.Equal(GameConstance.NumOfHorizontalLine, compiler.dicBounds.Count);

        // Two rows: the walk never reaches a row with a row after it, so nothing has bounds and every
        // filled cell lies flat.
        var two = Compile(0, "FF.", "F..");
        Assert.Empty(two.dicBounds);
        AssertCells(two, "0_0=0@0,0/0; 0_1=0@0,0/0; 1_0=0@0,0/0; 0_2=-", TilesText);
    }

    [Fact]
    public void Connection_tests_follow_family_and_letter_pair()
    {
        MapAttribute Cell(string code) => MapCellGrammar.Parse(code, 0, 0, 0);
        var ga = Cell("FL,ST,NM,R0,NA,GA");
        Assert.Equal(EBoundType.RelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,GB"), "GA"));
        Assert.Equal(EBoundType.RelationShip, ParseDataManager.CheckIsHasRelationShip(ga, "GA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,GC"), "GA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,HB"), "GA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("AS,ST,NM,R0,NA,GA"), "GA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,FA"), "FA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(ga, null));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(null, "GA"));
        // A digit has no letter pair, so a trigger code only joins its exact twin.
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,G2"), "G1"));
        Assert.Equal(EBoundType.RelationShip, ParseDataManager.CheckIsHasRelationShip(Cell("FL,ST,NM,R0,NA,G1"), "G1"));

        Assert.Equal(EBoundType.RelationShip, ParseDataManager.CheckIsHasNeighbor(Cell("FL,ST,NM,R0,NA,FA"), "GA"));
        Assert.Equal(EBoundType.RelationShip, ParseDataManager.CheckIsHasNeighbor(Cell("ST,ST,NM,R0,NA,GA"), null));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasNeighbor(ga, "GA"));
        Assert.Equal(EBoundType.NoRelationShip, ParseDataManager.CheckIsHasNeighbor(Cell("E"), null));
    }

    [Fact]
    public void A_record_whose_family_character_is_not_its_codes_joins_by_code_one_way_and_by_family_the_other()
    {
        // Row 1: GA, then a cell coded GA whose record says family H, then HA. The middle cell compares its
        // own code with its neighbours (GA yes, HA no); its neighbours compare their codes with its family
        // and pair characters (GA by equal code, HA by family H and pair A/B), so both of them join it.
        var compiler = Compile(0, "...", "aah", "...", "...");
        compiler.GetBlockAtttribute(1, 1)!.relationship = new RelationShip { full = "GA", fistChar = "H", lastChar = "A" };
        compiler.dicBounds = new();
        compiler.dicTiles = new();
        compiler.ParseTiles();
        AssertCells(compiler, "1_0=Front,Back,Right; 1_1=Front,Back,Left; 1_2=Front,Back,Left", BoundsText);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(57, -3)]
    [InlineData(12000, -10)]
    [InlineData(9, 9)]
    [InlineData(-1, 10)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Floor_keys_read_like_every_other_cell_key(int row, int lane)
        => Assert.Equal(MapCellKey.Of(row, lane), ParseDataManager.CellKeyText(row, lane));

    [Fact]
    public void Writers_replace_append_and_remove_as_documented()
    {
        var compiler = new ParseDataManager();
        var at = new System.Numerics.Vector3(1, 2, 3);
        compiler.GetFloorType("0_0", at, at, 5, true);
        compiler.GetFloorType("0_0", at, at, 6, false);
        Assert.Equal([5, 6], compiler.dicTiles["0_0"].Select(t => t.idx));

        // Clearing keeps the bounds and leaves only the marker; later pieces follow it.
        compiler.dicBounds["0_0"] = [ERelationShipBound.Back];
        Assert.False(compiler.AddBound("0_0", ERelationShipBound.Empty));
        Assert.Equal("-1", TilesText(compiler, "0_0"));
        compiler.GetFloorType("0_0", at, at, 7, false);
        Assert.Equal([-1, 7], compiler.dicTiles["0_0"].Select(t => t.idx));
        Assert.Equal("Back", BoundsText(compiler, "0_0"));

        Assert.True(compiler.AddBound("0_0", ERelationShipBound.Left));
        Assert.False(compiler.AddBound("1_0", ERelationShipBound.Right));
        Assert.Equal("Back,Left", BoundsText(compiler, "0_0"));
        Assert.Equal("Right", BoundsText(compiler, "1_0"));

        Assert.False(compiler.RemoveBound("0_0", 2));
        Assert.False(compiler.RemoveBound("9_9", 0));
        Assert.True(compiler.RemoveBound("0_0", 0));
        Assert.Equal("Left", BoundsText(compiler, "0_0"));
    }

    // A bound list keeps its shape whatever is written to it: one side of each kind, in the order
    // Front, Back, Right, Left, a stair marker only after exactly two sides, never an empty list.
    [Theory]
    [InlineData("Back", "Back_Left", "Back", true)]
    [InlineData("Back,Left", "Right_Top", "Back,Right_Top,Left", false)]
    [InlineData("Left", "Front", "Front,Left", false)]
    [InlineData("Front_Right,Left", "Stair_DirRight_BoundLeft_Start", "Front_Right,Left,Stair_DirRight_BoundLeft_Start", false)]
    [InlineData("Front_Right", "Stair_DirRight_BoundLeft_Start", "Front_Right", true)]
    [InlineData("Front_Right,Left,Stair_DirRight_BoundLeft_Start", "Back", "Front_Right,Left,Stair_DirRight_BoundLeft_Start", true)]
    [InlineData("-", "Front_Blue", "-", true)]
    [InlineData("-", "Stair_DirLeft_BoundLeft_End", "-", true)]
    public void Added_bounds_keep_the_list_well_formed(string before, string added, string after, bool warned)
    {
        var compiler = new ParseDataManager();
        if (before != "-") compiler.dicBounds["3_1"] = before.Split(',').Select(Enum.Parse<ERelationShipBound>).ToList();
        var warnings = new List<string>();
        void Listen(Vexibeat.Engine.LogEntry e) { if (e.Level == Vexibeat.Engine.LogLevel.Warning) warnings.Add(e.Message); }
        bool console = Vexibeat.Engine.Log.ToConsole;
        Vexibeat.Engine.Log.ToConsole = false;
        Vexibeat.Engine.Log.MessageLogged += Listen;
        try
        {
            Assert.Equal(before != "-", compiler.AddBound("3_1", Enum.Parse<ERelationShipBound>(added)));
        }
        finally
        {
            Vexibeat.Engine.Log.MessageLogged -= Listen;
            Vexibeat.Engine.Log.ToConsole = console;
        }
        Assert.Equal(after, BoundsText(compiler, "3_1"));
        Assert.Equal(warned, warnings.Count == 1 && warnings[0].Contains("3_1") && warnings[0].Contains(added));
    }

    [Theory]
    [InlineData("Front_Right,Left,Stair_DirRight_BoundLeft_Start", 2, "Front_Right,Left")]
    [InlineData("Front_Right,Left,Stair_DirRight_BoundLeft_Start", 0, "Left")]
    [InlineData("Back", 0, "-")]
    public void Removed_bounds_leave_no_lone_marker_and_no_empty_list(string before, int index, string after)
    {
        var compiler = new ParseDataManager();
        compiler.dicBounds["3_1"] = before.Split(',').Select(Enum.Parse<ERelationShipBound>).ToList();
        Assert.True(compiler.RemoveBound("3_1", index));
        Assert.Equal(after, BoundsText(compiler, "3_1"));
    }
}

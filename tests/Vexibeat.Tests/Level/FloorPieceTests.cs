/*
 * Checks which floor pieces ParseDataManager.Bound writes for a cell, given its shape, its own
 * bound list and the lists of the cells around it. Each row of Rules runs through one theory: a
 * solid block is compiled, Lay swaps in fresh dicTiles and dicBounds, calls Bound on the middle
 * cell and returns the written cells as text keyed by offset. Expected parses the row's text into
 * the same form, so a missing, extra or different cell fails. Two further tests cover what the
 * lists alone do not decide: open lanes and jump tiles in the picture, and cells beyond the track
 * edge.
 */
using Vexibeat.Level;
using static Vexibeat.Tests.Level.MapFixture;

namespace Vexibeat.Tests.Level;

// The piece rules one at a time: a cell in the middle of a plain block is given a shape and a set of
// neighbour bound lists, Bound lays its pieces, and everything written to the floor table is compared.
// Offsets are relative to the cell: "dr,dl" is row + dr, lane + dl.
public class FloorPieceTests
{
    /// <summary>
    /// The middle of the 9 by 7 Block, counting rows and lanes from 0. The offsets in Rules run
    /// from two rows back to three ahead and three lanes to either side, so they touch rows 2 to 7
    /// and lanes 0 to 6, all inside the block. Moving the cell or shrinking the block would push
    /// some of them past the edge.
    /// </summary>
    private const int Row = 4, Lane = 3;

    /// <summary>
    /// Solid everywhere, so no open lane or jump tile affects a rule and only the shape and the
    /// bound lists differ between rows.
    /// </summary>
    private static readonly string[] Block = ["FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF"];

    /// <summary>
    /// In the last column, semicolons separate cells and a bar separates several pieces on one
    /// cell; -1 marks a cell cleared because a piece covers it. In the first row the lists sit at
    /// 3_4 and 5_4, and Bound must write one piece at 4_3 and -1 at 3_3, 3_4, 5_3 and 5_4. The
    /// second row drops those lists and gets the plain piece with no clears. An empty last column
    /// means nothing may be written. Public and static because MemberData looks it up by name.
    /// </summary>
    public static TheoryData<ETileType, string, string, string> Rules => new()
    {
        // shape, the cell's own list, the neighbours' lists, what gets written
        { ETileType.Bound_Left, "Left", "-1,1=Front_Right,Back,Left; 1,1=Front,Back_Right,Left", "0,0=44@0,0.5/90; -1,0=-1; -1,1=-1; 1,0=-1; 1,1=-1" },
        { ETileType.Bound_Left, "Left", "", "0,0=2@0,0/180" },
        { ETileType.Bound_Right, "Right", "-1,-1=Front_Left,Back,Right; 1,-1=Front,Back_Left,Right", "0,0=44@0,-0.5/270; -1,0=-1; -1,-1=-1; 1,0=-1; 1,-1=-1" },
        { ETileType.Bound_Right, "Right", "-1,-1=Front_Left,Back,Right", "0,0=2@0,0/0" },
        { ETileType.Bound_Front, "Front", "", "0,0=2@0,0/270d" },
        { ETileType.Bound_Front_Right, "Front_Right", "", "0,0=2@0,0/270d | 55@0.5,-0.5/270" },
        { ETileType.Bound_Front_Left, "Front_Left", "", "0,0=2@0,0/270d | 55@0.5,0.5/0" },
        { ETileType.Bound_Front_Full, "Front_Full", "1,1=Right_Bot; 1,-1=Left_Bot", "0,0=40@0.5,0/180d; 0,1=-1; 1,1=-1; 0,-1=-1; 1,-1=-1" },
        { ETileType.Bound_Front_Full, "Front_Full", "1,1=Right_Bot", "0,0=34@-0.5,0.5/90; 0,1=-1; -1,1=-1" },
        { ETileType.Bound_Front_Full, "Front_Full", "1,-1=Left_Bot", "0,0=2@0,0/270d | 6@0.5,1/0 | 13@0,-0.5/270" },
        { ETileType.Bound_Back, "Back", "", "0,0=2@0,0/90" },
        { ETileType.Bound_Back_Right, "Back_Right", "", "0,0=2@0,0/90 | 55@-0.5,-0.5/180" },
        { ETileType.Bound_Back_Left, "Back_Left", "", "0,0=2@0,0/90 | 55@-0.5,0.5/90" },
        { ETileType.Bound_Back_Full, "Back_Full", "-1,1=Right_Top; -1,-1=Left_Top", "0,0=40@-0.5,0/0; 0,1=-1; -1,1=-1; 0,-1=-1; -1,-1=-1" },
        { ETileType.Bound_Back_Full, "Back_Full", "-1,1=Right_Top", "0,0=34@-0.5,0.5/90; 0,1=-1; -1,1=-1" },
        { ETileType.Bound_Back_Full, "Back_Full", "", "0,0=2@0,0/90 | 6@-0.5,-1/180 | 13@0,0.5/90" },
        { ETileType.Bound_LeftRight, "Right,Left", "", "0,0=1@0,0/0" },
        { ETileType.Bound_TopBot, "Front,Back", "", "0,0=1@0,0/90" },
        { ETileType.Bound_TopBot, "Front,Back_Left", "", "0,0=1@0,0/90 | 55@-0.5,0.5/90" },
        { ETileType.Bound_TopBot, "Front,Back_Right", "", "0,0=1@0,0/90 | 55@-0.5,-0.5/180" },
        { ETileType.Bound_TopBot, "Front_Left,Back", "", "0,0=1@0,0/90 | 55@0.5,0.5/0" },
        { ETileType.Bound_TopBot, "Front_Left,Back_Left", "", "0,0=1@0,0/90 | 55@0.5,0.5/0 | 56@-0.5,0.5/90" },
        { ETileType.Bound_TopBot, "Front_Right,Back", "", "0,0=1@0,0/90 | 55@0.5,-0.5/270" },
        { ETileType.Bound_TopBot, "Front_Right,Back_Right", "", "0,0=1@0,0/90 | 55@0.5,-0.5/270 | 56@-0.5,-0.5/180" },
        { ETileType.Bound_TopBot, "Front_Left,Back_Right", "", "0,0=1@0,0/90 | 55@0.5,0.5/0 | 56@-0.5,-0.5/180" },
        { ETileType.Bound_TopBot, "Front_Right,Back_Left", "", "0,0=1@0,0/90 | 55@0.5,-0.5/270 | 56@-0.5,0.5/90" },
        { ETileType.Round, "Front,Back,Right,Left", "", "0,0=3@0,0/0" },

        { ETileType.Round_Left_Bot, "Back,Left", "1,1=Back_Right,Left,Stair_DirLeft_BoundLeft_End", "0,0=29@0.5,0.5/0; 1,0=-1; 1,1=-1" },
        { ETileType.Round_Left_Bot, "Back,Left", "1,1=Back_Right,Left; -1,-1=Back,Right,Left_Top", "0,0=27@-0.5,-0.5/0; 0,-1=-1; -1,-1=-1" },
        { ETileType.Round_Left_Bot, "Back,Left", "", "0,0=4@0,0/270" },
        { ETileType.Round_Left_Top, "Front,Left", "1,-1=Front,Right,Left_Bot", "0,0=28@0.5,-0.5/0; 0,-1=-1; 1,-1=-1" },
        { ETileType.Round_Left_Top, "Front,Left", "1,-1=Front,Left_Bot", "0,0=29@0.5,-0.5/90d; 0,-1=-1; 1,-1=-1" },
        { ETileType.Round_Left_Top, "Front_Right,Left", "-1,0=Back_Right,Left,Stair_DirLeft_BoundLeft_End", "" },
        { ETileType.Round_Left_Top, "Front_Right,Left", "", "0,0=4@0,0/0d | 55@0.5,-0.5/270" },
        { ETileType.Round_Right_Bot, "Back,Right", "1,-1=Back_Left,Right,Stair_DirRight_BoundRight_End", "0,0=29@0.5,-0.5/270; 1,0=-1; 1,-1=-1" },
        { ETileType.Round_Right_Bot, "Back,Right", "-1,1=Back,Right_Top,Left", "0,0=28@-0.5,0.5/180; 0,1=-1; -1,1=-1" },
        { ETileType.Round_Right_Bot, "Back_Left,Right", "", "0,0=4@0,0/180 | 55@-0.5,0.5/90" },
        { ETileType.Round_Right_Top, "Front,Right", "1,1=Front,Right_Bot,Left", "0,0=27@0.5,0.5/180; 0,1=-1; 1,1=-1" },
        { ETileType.Round_Right_Top, "Front,Right", "1,1=Front,Right_Bot", "0,0=29@0.5,0.5/180d; 0,1=-1; 1,1=-1" },
        { ETileType.Round_Right_Top, "Front,Right", "-1,0=Back_Left,Right,Stair_DirRight_BoundRight_End", "" },
        { ETileType.Round_Right_Top, "Front_Left,Right", "", "0,0=4@0,0/90d | 55@0.5,0.5/0" },
        { ETileType.Round_Bot, "Back,Right,Left", "", "0,0=5@0,0/90" },
        { ETileType.Round_Top, "Front,Right,Left", "", "0,0=5@0,0/270d" },

        { ETileType.Round_Left, "Front,Back_Right,Left", "", "0,0=5@0,0/180 | 55@-0.5,-0.5/180" },
        { ETileType.Round_Left, "Front,Back,Left", "", "0,0=5@0,0/180" },
        { ETileType.Round_Left, "Front_Right,Back,Left", "", "0,0=5@0,0/180 | 55@0.5,-0.5/270" },
        { ETileType.Round_Left, "Front_Right,Back_Right,Left", "", "0,0=5@0,0/180 | 55@-0.5,-0.5/180 | 56@0.5,-0.5/270" },
        // The remaining rows are only reached when the shape is asked for with some other list.
        { ETileType.Round_Left, "Front,Left", "0,-1=Right; -1,-1=Back,Right,Left_Top", "0,0=39@0,-0.5/0; -1,-1=-1; 0,-1=-1" },
        { ETileType.Round_Left, "Front,Left", "0,-1=Right; -1,-1=Right,Left_Top; 1,-1=Front,Right,Left_Bot", "0,0=41@0,-0.5/0; -1,-1=-1; 0,-1=-1; 1,-1=-1" },
        { ETileType.Round_Left, "Front,Left", "0,-1=Right; -1,-1=Right,Left_Top; 1,-1=Right,Left_Full", "0,0=38@0,-0.5/180; -1,-1=-1; 0,-1=-1" },
        // Our rule for the case nobody wrote down: no list ahead of the side run, so no big piece.
        { ETileType.Round_Left, "Front,Left", "0,-1=Right; -1,-1=Right,Left_Top", "0,0=5@0,0/180" },
        { ETileType.Round_Left, "Front,Left", "0,-1=Right; -1,-1=Right,Left_Top; 1,-1=Front", "0,0=5@0,0/180" },
        { ETileType.Round_Right, "Front,Back_Left,Right", "", "0,0=5@0,0/0 | 55@-0.5,0.5/90" },
        { ETileType.Round_Right, "Front,Back,Right", "", "0,0=5@0,0/0" },
        { ETileType.Round_Right, "Front_Left,Back,Right", "", "0,0=5@0,0/0 | 55@0.5,0.5/0" },
        { ETileType.Round_Right, "Front_Left,Back_Left,Right", "", "0,0=5@0,0/0 | 55@-0.5,0.5/90 | 56@0.5,0.5/0" },
        { ETileType.Round_Right, "Front,Right", "0,1=Front,Left", "0,0=37@-0.5,0.5/0; 0,1=-1" },
        { ETileType.Round_Right, "Front,Right", "0,1=Left", "0,0=38@0,0.5/0; 0,1=-1; 1,1=-1" },
        { ETileType.Round_Right, "Front,Right", "", "0,0=5@0,0/0" },

        { ETileType.Stair_DirRight_BoundLeft_Start, "Front_Right,Left,Stair_DirRight_BoundLeft_Start", "3,-2=Front,Right,Left", "0,0=46@-0.5,-0.5/0" },
        { ETileType.Stair_DirRight_BoundLeft_Start, "Front_Right,Left,Stair_DirRight_BoundLeft_Start", "3,-2=Right,Left_Top", "0,0=46@-0.5,-0.5/0; -1,0=4@0,0/270" },
        { ETileType.Stair_DirRight_BoundLeft_Start, "Front_Right,Left,Stair_DirRight_BoundLeft_Start", "-2,0=Back_Right,Left,Stair_DirLeft_BoundLeft_End", "0,0=14@-1,0/0 | 8@0,-1/0; 0,-1=-1; -2,0=-1" },
        { ETileType.Stair_DirRight_BoundLeft_Start, "Front_Right,Left,Stair_DirRight_BoundLeft_Start", "-1,0=Back,Left", "0,0=15@-0.5,0/0 | 8@0,-1/0; 0,-1=-1" },
        { ETileType.Stair_DirRight_BoundLeft_Start, "Front_Right,Left,Stair_DirRight_BoundLeft_Start", "", "0,0=9@-0.5,0/0 | 8@0,-1/0; 0,-1=-1" },
        { ETileType.Stair_DirRight_BoundLeft_Mid, "Front_Right,Left_Bot", "", "0,0=7@0,0/0 | 8@0,-1/0; 0,-1=-1" },
        { ETileType.Stair_DirRight_BoundLeft_End, "Front_Right,Left_Bot,Stair_DirRight_BoundLeft_Mid", "", "0,0=17@0.5,-0.5/270; 0,-1=-1; 1,-1=-1" },
        { ETileType.Stair_DirRight_BoundLeft_End, "Front_Right,Left_Bot,Stair_DirRight_BoundLeft_Mid", "2,0=Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "0,0=19@0.5,-0.5/270 | 8@3,0/270; 0,-1=-1; 1,-1=-1; 2,0=-1; 2,-1=-1" },
        { ETileType.Stair_DirRight_BoundLeft_End, "Front_Right,Left_Bot,Stair_DirRight_BoundLeft_Mid", "2,3=Front", "0,0=11@0.5,-0.5/270; 1,-1=-1" },
        { ETileType.Stair_DirRight_BoundRight_Start, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "-1,1=Right_Top,Left; 1,-1=Back_Left,Right,Stair_DirRight_BoundRight_End",
            "0,0=46@1.5,-0.5/180; -2,1=-1 | 24@0,0,0.279/270; 1,-1=-1 | 4@1,0,0.277/90d" },
        { ETileType.Stair_DirRight_BoundRight_Start, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "2,-2=Front_Left,Back_Left,Right", "2,-2=47@0,0,0.26/180" },
        { ETileType.Stair_DirRight_BoundRight_Start, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "2,-2=Back_Left,Right,Stair_DirRight_BoundRight_End; 3,-2=Front_Left,Right,Stair_DirLeft_BoundRight_Start", "0,0=48@2.5,-2.5,0.26/180" },
        { ETileType.Stair_DirRight_BoundRight_Start, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "", "0,0=17@-0.5,0.5/90 | 8@1,0/180; 0,1=-1; -1,1=-1; 1,0=-1" },
        { ETileType.Stair_DirRight_BoundRight_Start, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "-2,3=Front", "0,0=11@-0.5,0.5/90 | 8@1,0/180; 1,0=-1" },
        { ETileType.Stair_DirRight_BoundRight_Mid, "Back_Left,Right_Top,Stair_DirRight_BoundRight_Mid", "", "0,0=7@0,0/180 | 8@1,0/180; 1,0=-1" },
        { ETileType.Stair_DirRight_BoundRight_End, "Back_Left,Right,Stair_DirRight_BoundRight_End", "", "0,0=9@0.5,0/180; 1,0=-1" },
        { ETileType.Stair_DirRight_BoundRight_End_End, "Back_Left,Right,Stair_DirRight_BoundRight_End", "", "0,0=15@0.5,0/180 | 8@0,1/180; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "-1,-1=Right,Left_Top", "0,0=45@1.5,0.5/0" },
        { ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "2,2=Front_Right,Back_Right,Left", "2,2=47@0,0,0.26/0" },
        { ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "2,2=Back_Right,Left,Stair_DirLeft_BoundLeft_End; 3,2=Front_Right,Left,Stair_DirRight_BoundLeft_Start", "0,0=48@2.5,2.5,0.26/0" },
        { ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "", "0,0=18@-0.5,-0.5/90 | 8@1,0/270; 0,-1=-1; -1,-1=-1; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "-2,3=Front", "0,0=12@-0.5,-0.5/90 | 8@1,0/270; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundLeft_Mid, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "", "0,0=7@0,0/270 | 8@1,0/270; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundLeft_End, "Back_Right,Left,Stair_DirLeft_BoundLeft_End", "", "0,0=10@0.5,0/270; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundLeft_End_End, "Back_Right,Left,Stair_DirLeft_BoundLeft_End", "", "0,0=16@0.5,0/270 | 8@0,-1/270; 1,0=-1" },
        { ETileType.Stair_DirLeft_BoundRight_Start, "Front_Left,Right,Stair_DirLeft_BoundRight_Start", "-2,0=Back_Left,Right,Stair_DirRight_BoundRight_End", "0,0=14@-1,0/180 | 8@0,1/90; 0,1=-1; -2,0=-1" },
        { ETileType.Stair_DirLeft_BoundRight_Start, "Front_Left,Right,Stair_DirLeft_BoundRight_Start", "-1,0=Back,Right", "0,0=16@-0.5,0/90 | 8@0,1/90; 0,1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_Start, "Front_Left,Right,Stair_DirLeft_BoundRight_Start", "", "0,0=10@-0.5,0/90 | 8@0,1/90; 0,1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_Mid, "Front_Left,Right_Bot", "", "0,0=7@0,0/90 | 8@0,1/90; 0,1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_End, "Front_Left,Right_Bot,Stair_DirLeft_BoundRight_Mid", "1,1=Right_Bot,Left", "0,0=45@-1.5,-0.5/180; -1,-1=-1; -2,-1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_End, "Front_Left,Right_Bot,Stair_DirLeft_BoundRight_Mid", "", "0,0=18@0.5,0.5/270; 0,1=-1; 1,1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_End, "Front_Left,Right_Bot,Stair_DirLeft_BoundRight_Mid", "2,0=Front_Left,Right_Bot,Stair_DirRight_BoundRight_Mid", "0,0=19@1.5,0.5/90 | 8@3,0/0; 0,1=-1; 1,1=-1; 2,0=-1; 2,1=-1" },
        { ETileType.Stair_DirLeft_BoundRight_End, "Front_Left,Right_Bot,Stair_DirLeft_BoundRight_Mid", "2,-3=Front", "0,0=12@0.5,0.5/270; 1,1=-1" },

        // Shapes that lay no floor of their own.
        { ETileType.None, "Right", "", "" },
        { ETileType.Normal, "Front", "", "" },
        { ETileType.Round_Right_Top_Left, "Front", "", "" },
        { ETileType.Round_Front_Right_Left, "Front", "", "" },
        { ETileType.Reverse_Left_Bot, "Front", "", "" },
        { ETileType.Reverse_Right_Top_Right, "Front", "", "" },
    };

    /// <summary>
    /// xUnit runs the method once per row of Rules and passes the four columns in order, so a
    /// column added there needs a parameter here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_shape_lays_its_pieces_and_clears_what_they_cover(ETileType shape, string own, string neighbours, string written)
    {
        // Compiled anew for each row, so nothing one case writes can reach the next.
        var compiler = Compile(0, Block);
        // The shape is handed over directly instead of being worked out from the list, which is
        // how Rules can pair Round_Left with a list such as Front,Left.
        var got = Lay(compiler, shape, own, neighbours);
        // The whole set of written cells is compared, so clearing one cell too many fails just as
        // a wrong piece does.
        Assert.Equal(Expected(written), got);
    }

    /// <summary>
    /// Both calls use lists that also appear in Rules with no neighbours, so any difference from
    /// those rows comes from the picture alone.
    /// </summary>
    [Fact]
    public void Stair_pieces_spare_jump_tiles_and_pick_their_end_piece_by_the_lane_two_over()
    {
        // Lane 1 of the stair's row is open and the cell ahead-right is a jump tile.
        string[] picture = ["FFFFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF", "F.FFFFF", "FFJFFFF", "FFFFFFF", "FFFFFFF", "FFFFFFF"];
        // Seen from the cell at row 4, lane 3, the open lane is at offset 0,-2 and the jump tile
        // at 1,-1.
        var compiler = Compile(0, picture);
        // Lay replaces the tile and bound tables but keeps the compiled map, and that map is where
        // Bound still finds the open lane and the jump tile.
        var written = Lay(compiler, ETileType.Stair_DirRight_BoundLeft_End, "Front_Right,Left_Bot,Stair_DirRight_BoundLeft_Mid", "");
        // On the solid block the same call gives piece 17 and clears both 0,-1 and 1,-1. Here the
        // open lane turns 17 into 20, and the jump tile at 1,-1 keeps its cell, so only 0,-1 is
        // cleared.
        Assert.Equal(Expected("0,0=20@0.5,-0.5/270; 0,-1=-1"), written);

        // The same compiler can be used again because Lay starts from empty tables, so the first
        // call's cells cannot show up in this result.
        written = Lay(compiler, ETileType.Stair_DirLeft_BoundLeft_Start, "Back_Right,Left_Top,Stair_DirLeft_BoundLeft_Mid", "");
        // The open lane turns piece 18 into 21. The clears match the solid block's, since the jump
        // tile at 1,-1 is not among the cells this piece covers.
        Assert.Equal(Expected("0,0=21@-0.5,-0.5/90 | 8@1,0/270; 0,-1=-1; -1,-1=-1; 1,0=-1"), written);
    }

    /// <summary>
    /// Calls Bound directly instead of through Lay, because Lay places the cell in the middle of
    /// the block and this case needs it at the first lane and the first rows.
    /// </summary>
    [Fact]
    public void Pieces_and_clears_beyond_the_track_edge_are_dropped()
    {
        // A stair start on the first lane would clear lane -11 and the row two before row 1.
        var compiler = Compile(-10, Block);
        // Emptied after compiling so that the keys checked below are only those Bound writes.
        compiler.dicTiles = new();
        // The list at 2_-9 is the neighbour one row ahead and one lane over. With Right_Bot and
        // Left there, Bound picks the large stair piece that also clears cells behind it.
        compiler.dicBounds = new() { ["1_-10"] = [ERelationShipBound.Front_Left, ERelationShipBound.Right_Bot, ERelationShipBound.Stair_DirLeft_BoundRight_Mid], ["2_-9"] = [ERelationShipBound.Right_Bot, ERelationShipBound.Left] };
        // By the matching row in Rules this clears offsets -1,-1 and -2,-1, which from row 1, lane
        // -10 are 0_-11 and -1_-11.
        compiler.Bound(compiler.dicBounds["1_-10"], 1, -10, ETileType.Stair_DirLeft_BoundRight_End);
        // Both clears fall outside the track, so the piece's own cell is the one key left.
        Assert.Equal(["1_-10"], compiler.dicTiles.Keys);

        // Only the tiles are reset; the bound lists set above stay in place for the second call.
        compiler.dicTiles = new();
        // The cell's own list is passed as an argument and has no entry in dicBounds at 0_-10, so
        // Bound must work from the argument.
        compiler.Bound([ERelationShipBound.Back_Right, ERelationShipBound.Left_Top], 0, -10, ETileType.Stair_DirLeft_BoundLeft_Start);
        // The clears at 0_-11 and -1_-11 are dropped, while the one a row ahead, 1_-10, is on the
        // track and stays. Sorting keeps the check independent of the order in which Bound writes.
        Assert.Equal(new[] { "0_-10", "1_-10" }, compiler.dicTiles.Keys.Order());
    }

    /// <summary>Gives the middle cell the list and shape, the listed neighbours their lists, and returns every cell written, relative.</summary>
    private static SortedDictionary<string, string> Lay(ParseDataManager compiler, ETileType shape, string own, string neighbours)
    {
        // Must come before Bound, so that the keys read back are exactly the cells it wrote.
        compiler.dicTiles = new();
        var ownList = Bounds(own);
        // The same list object serves as the table entry and as the argument to Bound, so the two
        // views of the middle cell agree.
        compiler.dicBounds = new() { [MapCellKey.Of(Row, Lane)] = ownList };
        // Offsets become absolute keys here: -1,1 is stored for row 3, lane 4. A neighbour the
        // rule does not name has no entry at all, which is different from an empty list. An entry
        // for 0,0 would replace the cell's own list in the table.
        foreach (var (dr, dl, value) in Entries(neighbours))
            compiler.dicBounds[MapCellKey.Of(Row + dr, Lane + dl)] = Bounds(value);
        compiler.Bound(ownList, Row, Lane, shape);

        // Ordinal order, as in Expected, so both sides list their cells alike whatever order Bound
        // wrote them in.
        var written = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in compiler.dicTiles.Keys)
        {
            // Keys are row, underscore, lane; a minus sign stays with its number, so 1_-10 would
            // split into 1 and -10.
            var parts = key.Split('_');
            // Subtracting the middle turns key 5_2 into 1,-1, the form used in Rules.
            string at = $"{int.Parse(parts[0]) - Row},{int.Parse(parts[1]) - Lane}";
            // Renders everything on the cell as one string, so pieces that share a cell must also
            // match in order.
            written[at] = TilesText(compiler, key);
        }
        return written;
    }

    /// <summary>
    /// Turns the last column of a rule into the same shape of dictionary that Lay returns; empty
    /// text gives an empty dictionary.
    /// </summary>
    private static SortedDictionary<string, string> Expected(string text)
    {
        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Rebuilding the key from parsed numbers removes stray spaces. If a rule names an offset
        // twice, the later entry silently wins.
        foreach (var (dr, dl, value) in Entries(text)) expected[$"{dr},{dl}"] = value;
        return expected;
    }

    /// <summary>
    /// Shared by the neighbour column and the expected column, which have the same offset=value
    /// form. It is lazy, so a malformed entry throws only when the caller's loop reaches it.
    /// </summary>
    private static IEnumerable<(int dr, int dl, string value)> Entries(string text)
    {
        // Splits on semicolons only, because commas and bars belong to the values.
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // An entry without an equals sign gives -1 here, and the slice on the next line then
            // throws, so a mistyped rule fails instead of being skipped.
            int eq = entry.IndexOf('=');
            var at = entry[..eq].Split(',');
            // For 1,-1=Left_Bot this yields 1, -1 and Left_Bot.
            yield return (int.Parse(at[0]), int.Parse(at[1]), entry[(eq + 1)..].Trim());
        }
    }

    /// <summary>
    /// Keeps the names in the order written. Empty text gives an empty list, and a name that is not
    /// in the enum throws, so a typing error in Rules cannot pass unnoticed.
    /// </summary>
    private static List<ERelationShipBound> Bounds(string names)
        => names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Enum.Parse<ERelationShipBound>).ToList();
}

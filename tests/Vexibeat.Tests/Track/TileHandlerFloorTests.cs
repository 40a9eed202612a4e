/*
 * Checks which floor pieces a track cell shows, how they are placed and coloured, and what a
 * pooled cell drops on reuse. Each test goes through Cell, which rebuilds the engine world, fills
 * the parsed map held in the static FloorServices.Map and runs Setup on one cell; the tests then
 * read the cell's public fields. Expected heights and materials come from FloorRig, FloorStyle and
 * FloorMaterials, so most checks follow a change of style, while a few offsets are written out as
 * numbers.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Vexibeat.Track.Floor;
using static Vexibeat.Tests.Track.FloorFixtures;

namespace Vexibeat.Tests.Track;

public class TileHandlerFloorTests
{
    /// <summary>
    /// Builds a cell at node 3, block 0. A null list leaves its dictionary without an entry for the
    /// cell, which is a different case from an entry that says there is no floor.
    /// </summary>
    private static TileHandler Cell(ETile tile, List<TileInfo>? pieces, List<ERelationShipBound>? bounds = null)
    {
        // The reset comes before any object is made, and the map is filled and published before
        // Setup, because the pieces are read straight after Setup. The key (3, 0) has to match the
        // indices given to Setup, or the cell would not find its entries.
        World.Reset();
        Log.ToConsole = false;
        var map = new GameObject("Map").AddComponent<ParseDataManager>();
        if (pieces is not null) map.dicTiles[MapCellKey.Of(3, 0)] = pieces;
        if (bounds is not null) map.dicBounds[MapCellKey.Of(3, 0)] = bounds;
        FloorServices.Map = map;
        var cell = FloorCellBuilder.Create("Cell", null, new Vector3(3, 0, 0));
        cell.Setup(new MapAttribute { isEmpty = false, indexNode = 3, indexOfBlock = 0, tile = tile }, 3, 0);
        return cell;
    }

    /// <summary>
    /// Expected names are joined in list order. A plain FL cell without an entry falls back to
    /// Box_0, while NoFloor suppresses even the piece listed after it. SR and GE show nothing
    /// although their entry holds a piece.
    /// </summary>
    public static TheoryData<ETile, List<TileInfo>?, string> Floors() => new()
    {
        { ETile.FL, null, "Box_0" },
        { ETile.FL, new List<TileInfo> { P(2, 0, 0, 270), P(55, 0.5f, -0.5f, 270) }, "Box_2,Box_55" },
        { ETile.FL, new List<TileInfo> { NoFloor, P(0, 0, 0, 0) }, "" },
        { ETile.FDL, null, "" },
        { ETile.PO, null, "" },
        { ETile.SR, new List<TileInfo> { P(2, 0, 0, 0) }, "" },
        { ETile.GE, new List<TileInfo> { P(2, 0, 0, 90) }, "" },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_cell_shows_the_compiled_pieces_or_none(ETile tile, List<TileInfo>? pieces, string expected)
    {
        var cell = Cell(tile, pieces);
        // Inactive children are fetched as well and then filtered by their real state, so a piece
        // left visible by mistake is caught even if the in-use list below does not know it.
        var shown = cell.floorGroup!.GameObject.GetComponentsInChildren<FloorPiece>(true).Where(p => p.GameObject.ActiveInHierarchy).Select(p => p.GameObject.Name);
        Assert.Equal(expected, string.Join(",", shown));
        Assert.Equal(expected, string.Join(",", cell.lstFloorObjectInUse.Select(p => p.GameObject.Name)));
    }

    [Fact]
    public void Pieces_take_their_placement_and_materials_the_stair_filler_its_own_depth_and_dark_edges_the_dark_body()
    {
        var cell = Cell(ETile.FL, new List<TileInfo> { P(7, 0, 0, 90), P(8, 0, 1, 90), P(2, 0, 0, 270, dark: true) });
        var materials = FloorMaterials.Current;
        var (seven, eight, two) = (cell.lstFloorObjectInUse[0], cell.lstFloorObjectInUse[1], cell.lstFloorObjectInUse[2]);

        // The second and third arguments of P become local x and y; the depth is not an argument
        // but depends on the piece, so 7 and 8 in the same cell get different z values.
        Assert.Equal(new Vector3(0, 0, 0.28f), seven.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, TileHandler.StairFillerZ), eight.Transform.LocalPosition);
        Assert.Equal(new[] { materials.Top, materials.Body }, seven.GetMaterials());
        Assert.Equal(new[] { materials.Top }, eight.GetMaterials());
        // Material order belongs to the piece: 7 has its top first, 2 has its body first. The dark
        // flag swaps the body only.
        Assert.Equal(new[] { materials.BodyDark, materials.Top }, two.GetMaterials());
        // The top of the floor is at the floor height of the cell, whatever the piece's depth on its holder.
        Assert.Equal(FloorRig.TopY, eight.Parts[0].Transform.TransformPoint(new Vector3(0, 0, FloorStyle.StairFillerTopZ)).Y, 4);
        // The point is off the centre on purpose: a tilted piece could have the right height in
        // the middle and still miss it here.
        Assert.Equal(FloorRig.TopY, seven.Transform.TransformPoint(new Vector3(0.4f, -0.4f, FloorStyle.PieceTopZ)).Y, 4);
    }

    [Fact]
    public void A_jump_cell_gets_a_glowing_strip_over_its_plain_floor_and_a_reused_cell_keeps_nothing_of_it()
    {
        var cell = Cell(ETile.JS, null);
        var overlay = cell.jumpdefaultMesh;
        Assert.NotNull(overlay);
        Assert.Equal("Box_1(Clone)", overlay!.GameObject.Name);
        Assert.Equal(new Vector3(1f, 0.8f, 1f), overlay.Transform.LocalScale);
        Assert.Equal(FloorMaterials.Current.Jump, overlay.GetMaterials());
        // Its local z points up, the axis the floor group bounces it along.
        Assert.Equal(1f, Vector3.Normalize(overlay.Transform.TransformDirection(Vector3.UnitZ)).Y, 3);
        // The 0.01 lift keeps the strip above the floor's own top instead of level with it.
        Assert.Equal(FloorRig.TopY + 0.01f, overlay.Transform.TransformPoint(new Vector3(0, 0, FloorStyle.PieceTopZ)).Y, 4);

        // Release comes before the second Setup, as in reuse. The local variable still holds the
        // old strip, so the test can see that it was hidden and not merely forgotten by the field.
        cell.OnRelease();
        cell.Setup(new MapAttribute { isEmpty = false, indexNode = 4, indexOfBlock = 0, tile = ETile.FL }, 4, 0);
        Assert.Null(cell.jumpdefaultMesh);
        Assert.False(overlay.GameObject.ActiveInHierarchy);
        Assert.Equal("Box_0", Assert.Single(cell.lstFloorObjectInUse).GameObject.Name);
    }

    [Theory]
    [InlineData("FA", false)]
    [InlineData("", false)]
    [InlineData("GA", true)]
    public void Relationship_is_any_code_but_FA(string code, bool expected)
    {
        var cell = Cell(ETile.FL, null);
        // The attribute is replaced after Setup, so the answer has to come from the current mAtt.
        // The empty relationship counts as none, just like FA.
        cell.mAtt = new MapAttribute { isEmpty = false, relationship = RelationShipOf(code) };
        Assert.Equal(expected, cell.IsHasRelationship());
    }

    private static RelationShip RelationShipOf(string code) => code.Length == 0 ? RelationShip.Empty : new RelationShip(code);
}

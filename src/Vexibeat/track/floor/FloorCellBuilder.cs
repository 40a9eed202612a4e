using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The floor part of a cell object: a "Display" child (the part the track stretches to the row length) with
/// the floor holder under it, and the tile handler on the cell itself.
/// </summary>
public static class FloorCellBuilder
{
    public static TileHandler Build(GameObject cell)
    {
        var display = new GameObject("Display");
        display.Transform.SetParent(cell.Transform, false);
        FloorPieceTemplates.BuildHolder(display.Transform);
        return cell.AddComponent<TileHandler>();
    }

    /// <summary>
    /// The track's cell: the floor holder under <paramref name="floorParent"/> (the part that dips and is stretched
    /// to the row length), a solid box whose top is the drawn top, and the tile handler on the cell.
    /// </summary>
    public static TileHandler Build(GameObject cell, Transform floorParent)
    {
        FloorPieceTemplates.BuildHolder(floorParent);
        // The whole lane is solid even where a neighbour's larger piece draws this cell's floor. The solid box
        // sits beside the dipping part, not in it: a stepped-on arrow's dip is for the eye, and a floor that
        // dropped 0.4 under the ball would read as a fall.
        var solid = new GameObject("FloorCollider", floorParent.Parent ?? floorParent);
        solid.Transform.LocalPosition = new Vector3(0f, FloorRig.TopY - FloorRig.ColliderThickness / 2f, 0f);
        solid.Transform.LocalScale = new Vector3(1f, FloorRig.ColliderThickness, 1f);
        solid.AddComponent<BoxCollider>();
        return cell.AddComponent<TileHandler>();
    }

    /// <summary>A free-standing cell at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static TileHandler Create(string name, Transform? parent, Vector3 position)
    {
        var cell = new GameObject(name);
        if (parent is not null) cell.Transform.SetParent(parent, false);
        cell.Transform.LocalPosition = position;
        return Build(cell);
    }
}

using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The cell's floor as a plain box that the ball can stand on, with the tile handler's timing and
/// relationship rule but no add-ons. A cell template built with another tile slot replaces it whole.
/// </summary>
public sealed class PlaceholderTileHandler : BaseBlockHandler, ITileHandler
{
    /// <summary>World height of the floor's top face: the ball rests on it.</summary>
    public const float FloorTopY = 0.5f;

    /// <summary>Thickness of the floor box.</summary>
    public const float FloorThickness = 0.25f;

    /// <summary>Width of the floor box across its lane; the rest is the seam between lanes.</summary>
    public const float FloorWidth = 0.96f;

    private static readonly Material s_floorEven = new("PlaceholderFloorEven") { Color = Color.FromHex("#3FD0E0") };
    private static readonly Material s_floorOdd = new("PlaceholderFloorOdd") { Color = Color.FromHex("#2B8FC8") };

    public MapAttribute? mAtt;
    public MeshRenderer? floorRenderer;

    public bool IsStaticArrowGroupActive => false;
    public bool IsActiveArrowGroupActive => false;
    public bool HasArrowPassive => false;

    /// <summary>Builds the floor box under <paramref name="floorParent"/> and adds the handler to the cell.</summary>
    public static BaseBlockHandler BuildSlot(GameObject cell, Transform floorParent)
    {
        var box = new GameObject("Box_0", floorParent);
        float cellY = Node.BlockLocalY;
        box.Transform.LocalPosition = new Vector3(0f, FloorTopY - cellY - FloorThickness / 2f, 0f);
        box.Transform.LocalScale = new Vector3(1f, FloorThickness, FloorWidth);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Material = s_floorEven;
        box.AddComponent<BoxCollider>();
        var handler = cell.AddComponent<PlaceholderTileHandler>();
        handler.floorRenderer = renderer;
        return handler;
    }

    public override void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        isActive = false;
        activeNode = GameObjectUtils.GetTriggerNodeTile(mapAttribute.tile);
        mAtt = mapAttribute;
        // Alternate lanes and rows so the track reads as tiles.
        if (floorRenderer is not null) floorRenderer.Material = ((indexNode + indexBlock) & 1) == 0 ? s_floorEven : s_floorOdd;
    }

    public override bool IsHasRelationship()
        => mAtt is not null && !string.IsNullOrEmpty(mAtt.relationship.full) && mAtt.relationship.full != RelationShip.None;

    public void PlayerHitJump(int indexNode, int indexBlock) { }

    public override void OnRelease() { }
}

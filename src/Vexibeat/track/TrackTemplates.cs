using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The track's object templates under their resource paths: the row, the cell, the add-ons and the
/// checkpoint marker. <see cref="RegisterDefaults"/> fills only the paths nobody registered, so a fuller
/// template registered before the play scene opens (a real floor, a real item) takes precedence.
/// </summary>
public static class TrackTemplates
{
    public const string NodePath = "Node";
    public const string BlockPath = "Block";
    public const string WallPath = "TilesAddOn/Wall";
    public const string NormalSidePath = "TilesAddOn/NormalSide";
    public const string PortalSidePath = "TilesAddOn/PortalSide";
    public const string BounceSidePath = "TilesAddOn/BounceSide";
    public const string StarPath = "TilesAddOn/Star";
    public const string LaserPath = "TilesAddOn/Laser";
    public const string StompPath = "TilesAddOn/Stomp";
    public const string HammerStrikePath = "TilesAddOn/Hammer_StrikeV2";
    public const string HammerSwingPath = "TilesAddOn/Hammer_Swing";
    public const string PortalPath = "TilesAddOn/Portal";
    public const string ArrowPassivePath = "TilesAddOn/Arrow_Passive";
    public const string CheckPointPath = "CheckPoint/CheckPoint";

    /// <summary>The add-on paths, in the pool's order.</summary>
    public static readonly string[] AddOnPaths =
    {
        WallPath, NormalSidePath, PortalSidePath, BounceSidePath, StarPath, LaserPath, StompPath,
        HammerStrikePath, HammerSwingPath, PortalPath, ArrowPassivePath,
    };

    /// <summary>Height of a row's trigger volume; tall, so a ball high in a jump still enters every row.</summary>
    public const float RowTriggerHeight = 20f;

    /// <summary>Lowest point of a row's trigger volume, below the track.</summary>
    public const float RowTriggerBottom = -5f;

    /// <summary>A cell's trigger volume, local to the cell: from just above the floor's top to above the resting ball's centre.</summary>
    public static readonly Vector3 BlockTriggerCenter = new(0f, 0.45f, 0f);
    public static readonly Vector3 BlockTriggerSize = new(1f, 0.7f, 0.9f);

    /// <summary>
    /// Builds a cell's floor under <paramref name="floorParent"/> (the cell's dipping part) and adds the cell's
    /// tile handler, which must implement <see cref="ITileHandler"/>.
    /// </summary>
    public delegate BaseBlockHandler TileSlotBuilder(GameObject cell, Transform floorParent);

    public static void RegisterDefaults(ResourceStore store)
    {
        // The items first: their templates take the add-on paths that would otherwise stay empty.
        ItemTemplates.RegisterDefaults(store);
        RegisterIfMissing(store, NodePath, BuildNode);
        RegisterIfMissing(store, BlockPath, BuildBlock);
        foreach (var path in AddOnPaths) RegisterIfMissing(store, path, static _ => { });
    }

    /// <summary>A row: its trigger volume across all twenty lanes, and the parent of its cells.</summary>
    public static void BuildNode(GameObject go)
    {
        go.Tag = GameConstance.Node;
        var cells = new GameObject("Blocks", go.Transform);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Lanes -10 … 9 stand at z = k under a row placed at z = 0.5: the volume spans the whole width.
        volume.Center = new Vector3(0f, RowTriggerBottom + RowTriggerHeight / 2f, -0.5f);
        volume.Size = new Vector3(GameConstance.SizeOfPlatform, RowTriggerHeight, GameConstance.NumOfHorizontalLine);
        var node = go.AddComponent<Node>();
        node.parent = cells.Transform;
        node.trigger = volume;
    }

    /// <summary>A cell with the shaped floor.</summary>
    public static void BuildBlock(GameObject go) => BuildBlock(go, TileHandler.BuildSlot);

    /// <summary>A cell: body, dipping part, trigger volume and the four handlers, the tile handler from <paramref name="tileSlot"/>.</summary>
    public static void BuildBlock(GameObject go, TileSlotBuilder tileSlot)
    {
        var display = new GameObject("display", go.Transform);
        var renderAni = new GameObject("renderAni", display.Transform);
        var trigger = new GameObject("triggerBlock", go.Transform) { Tag = GameConstance.Block };
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = BlockTriggerCenter;
        volume.Size = BlockTriggerSize;

        tileSlot(go, renderAni.Transform);
        go.AddComponent<MovementHandler>();
        go.AddComponent<StatusHandler>();
        go.AddComponent<RelationshipHandler>();
        // Last: the cell looks its handlers up as it wakes.
        var block = go.AddComponent<NodeBlock>();
        block.display = display;
        block.renderAni = renderAni;
        block.triggerBlock = trigger;
    }

    private static void RegisterIfMissing(ResourceStore store, string path, Action<GameObject> build)
    {
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, build);
    }
}

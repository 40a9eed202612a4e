using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;
using Zorvek.Utils;

namespace Vexibeat.Track;

/// <summary>
/// The cell's tile behaviour, floor half: shapes the cell's floor from the compiled pieces, lays the jump
/// overlay over jump cells and passes the ball's landing on to the floor group. The add-on half (arrows, walls,
/// hazards, portals, stars, sides) hooks in through the partial methods at the end.
/// </summary>
public partial class TileHandler : BaseBlockHandler, ITileHandler
{
    /// <summary>Builds the floor holder and the solid floor under <paramref name="floorParent"/> (the cell's dipping part) and adds the handler to the cell.</summary>
    public static BaseBlockHandler BuildSlot(GameObject cell, Transform floorParent)
    {
        return FloorCellBuilder.Build(cell, floorParent);
    }

    /// <summary>Where the stair companion piece sits on its holder (its own, lifted depth).</summary>
    public const float StairFillerZ = FloorStyle.StairFillerTopZ;

    // One cell is set up at a time (on the main thread), so its compiled pieces and bounds are read into
    // these instead of new lists per cell.
    private static readonly List<TileInfo> s_cellPieces = new(4);
    private static readonly List<ERelationShipBound> s_cellBounds = new(4);

    /// <summary>The holder of the floor pieces.</summary>
    public FloorGroup? floorGroup;
    /// <summary>Decoration shown by the FDL and FDR tiles instead of a floor.</summary>
    public GameObject? floorDecor;
    public Material? matFloor;
    public Material? bodyMat;
    /// <summary>The body of pieces the compiler marks dark (edges facing down the track).</summary>
    public Material? bodyDarkMat;
    /// <summary>The material set of a jump overlay (body, top).</summary>
    public Material[]? matJump;
    /// <summary>Whether the compiler's dark-body marks are shown; off, every body takes <see cref="bodyMat"/>.</summary>
    public bool useDarkBody = true;

    /// <summary>The floor pieces by number; a piece is made the first time this cell needs it.</summary>
    public readonly List<FloorPiece?> lstFloorObject = new();
    /// <summary>The pieces switched on for the current tile, in the order they were switched on.</summary>
    public readonly List<FloorPiece> lstFloorObjectInUse = new();
    /// <summary>The jump overlay of a jump cell.</summary>
    public FloorPiece? jumpdefaultMesh;
    public MapAttribute? mAtt;

    public int IndexNode { get; private set; } = -5;
    public int IndexBlock { get; private set; } = -1;

    protected override void Awake()
    {
        floorGroup ??= GetComponentInChildren<FloorGroup>(true);
        var materials = FloorMaterials.Current;
        matFloor ??= materials.Top;
        bodyMat ??= materials.Body;
        bodyDarkMat ??= materials.BodyDark;
        matJump ??= materials.Jump;
        CollectFloorObjects();
    }

    private void CollectFloorObjects()
    {
        while (lstFloorObject.Count < FloorPieceMeshes.Count) lstFloorObject.Add(null);
        if (floorGroup is null) return;
        foreach (var child in floorGroup.Transform.Children)
        {
            var piece = child.GameObject.GetComponent<FloorPiece>();
            if (piece is not null && piece.PieceNumber >= 0 && piece.PieceNumber < lstFloorObject.Count && child.GameObject.Name == FloorPieceMeshes.PieceName(piece.PieceNumber))
                lstFloorObject[piece.PieceNumber] ??= piece;
        }
    }

    /// <summary>Piece <paramref name="type"/> of this cell, made under the floor group on first use.</summary>
    public FloorPiece? GetFloorObject(int type)
    {
        if (type < 0 || floorGroup is null) return null;
        if (lstFloorObject.Count == 0) CollectFloorObjects();
        if (type >= lstFloorObject.Count) return null;
        var piece = lstFloorObject[type];
        if (piece is null || !piece.IsAlive) lstFloorObject[type] = piece = FloorPieceTemplates.Create(type, floorGroup.Transform);
        return piece;
    }

    public override void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        isActive = false;
        Tweens.Kill(Transform, false);
        activeNode = GameObjectUtils.GetTriggerNodeTile(mapAttribute.tile);
        mAtt = mapAttribute;
        IndexNode = indexNode;
        IndexBlock = indexBlock;

        // A cell is reused for many rows: nothing of the last row's floor may survive.
        ReleaseJumpOverlay();
        foreach (var piece in lstFloorObject)
            if (piece is not null && piece.IsAlive && piece.GameObject.ActiveSelf) piece.GameObject.SetActive(false);
        lstFloorObjectInUse.Clear();
        floorDecor?.SetActive(false);
        if (floorGroup is not null) floorGroup.Transform.LocalPosition = new Vector3(0f, 0f, -FloorRig.GroupLift);

        var tile = mapAttribute.tile;
        if (tile is not (ETile.FDL or ETile.FDR or ETile.PO or ETile.SL or ETile.SR)) SetupTileType(indexNode, indexBlock);

        if (tile is ETile.FDL or ETile.FDR && (floorDecor ??= ArrowTemplates.BuildDecor(this)) is not null)
        {
            floorDecor!.SetActive(true);
            floorDecor.Transform.LocalEulerAngles = tile == ETile.FDL ? new Vector3(0f, 180f, 270f) : new Vector3(0f, 180f, 90f);
            floorDecor.Transform.LocalPosition = new Vector3(0f, 0f, 0.98f);
        }
        else if (tile == ETile.GE)
        {
            // The end cell shows no floor. The pieces stay under this cell (only switched off), so the cell
            // still has its own floor when the pool hands it out for another row.
            foreach (var piece in lstFloorObjectInUse) piece.GameObject.SetActive(false);
            lstFloorObjectInUse.Clear();
        }
        else if (Utils.IsJumpTile(tile) && lstFloorObjectInUse.Count > 0)
        {
            BuildJumpOverlay(indexNode, indexBlock);
        }

        SetupAddOn(mapAttribute, indexNode, indexBlock);
        SetupArrowsAndHazards(mapAttribute, indexNode, indexBlock);
    }

    /// <summary>Builds the floor shape of cell (row, lane) from the compiled pieces.</summary>
    public void SetupTileType(int indexNode, int indexBlock)
    {
        var map = FloorServices.Map;
        if (map is null || !map.TilesOf(indexNode, indexBlock, s_cellPieces))
        {
            SetupTileType(new Vector3(0f, 0f, FloorStyle.PieceTopZ), new Vector3(0f, 180f, 0f), 0, false);
            return;
        }
        SetupTileType(s_cellPieces);
    }

    /// <summary>Places a cell's compiled pieces; a no-floor marker anywhere in the list means no floor at all.</summary>
    public void SetupTileType(IReadOnlyList<TileInfo> tiles)
    {
        // By index: a foreach over the interface would box its enumerator for every cell of every row.
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].idx < 0) return;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            SetupTileType(t.pos, t.euler, t.idx, useDarkBody && t.isBodyBlack);
        }
    }

    /// <summary>Switches piece <paramref name="type"/> on at a local placement under the floor group.</summary>
    public void SetupTileType(Vector3 pos, Vector3 euler, int type, bool isBodyBlack)
    {
        if (type < 0) return;
        var piece = GetFloorObject(type);
        if (piece is null)
        {
            Log.Warning($"TileHandler: cell {MapCellKey.Of(IndexNode, IndexBlock)} asks for floor piece {type}, which does not exist; it is left out");
            return;
        }
        piece.GameObject.SetActive(true);
        var t = piece.Transform;
        t.LocalPosition = type == 8 ? new Vector3(pos.X, pos.Y, StairFillerZ) : pos;
        t.LocalEulerAngles = euler;
        t.LocalScale = Vector3.One;
        var body = isBodyBlack && bodyDarkMat is not null ? bodyDarkMat : bodyMat ?? FloorMaterials.Current.Body;
        FloorMaterials.Apply(piece, type, matFloor ?? FloorMaterials.Current.Top, body);
        lstFloorObjectInUse.Add(piece);
    }

    /// <summary>Lays a slightly smaller, glowing copy of the first floor piece over a jump cell.</summary>
    private void BuildJumpOverlay(int indexNode, int indexBlock)
    {
        var first = lstFloorObjectInUse[0];
        var pool = FloorServices.Pool;
        string name = first.GameObject.Name;
        var jumpMats = (IReadOnlyList<Material>?)matJump ?? FloorMaterials.Current.Jump;
        if (name == FloorPieceMeshes.PieceName(25) || name == FloorPieceMeshes.PieceName(0))
        {
            var corridor = GetFloorObject(1)!;
            var overlay = pool.GetJump(FloorPieceMeshes.PieceName(1), corridor, first.Transform);
            jumpdefaultMesh = overlay;
            overlay.SetMaterials(jumpMats);
            overlay.Transform.EulerAngles = new Vector3(270f, 270f, 0f);
            overlay.Transform.LocalPosition = name == FloorPieceMeshes.PieceName(25) ? new Vector3(-0.5f, 0.5f, 0.01f) : new Vector3(0f, 0f, 0.01f);
        }
        else
        {
            var overlay = pool.GetJump(name, first, first.Transform);
            jumpdefaultMesh = overlay;
            overlay.SetMaterials(jumpMats);
            overlay.Transform.LocalEulerAngles = Vector3.Zero;
            overlay.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        }
        SetupJumpTile(indexNode, indexBlock);
    }

    /// <summary>Sizes the overlay and nudges it off the open side of an edge cell.</summary>
    public void SetupJumpTile(int indexNode, int indexBlock)
    {
        var overlay = jumpdefaultMesh;
        if (overlay is null) return;
        var name = overlay.GameObject.Name;
        bool strip = name is "Box_0(Clone)" or "Box_1(Clone)" or "Box_2(Clone)";
        overlay.Transform.LocalScale = strip ? new Vector3(1f, 0.8f, 1f) : new Vector3(0.8f, 0.8f, 1f);

        var map = FloorServices.Map;
        var bounds = s_cellBounds;
        if (map is null || !map.BoundsOf(indexNode, indexBlock, bounds) || bounds.Count == 0) return;
        if (bounds.Count == 3 && bounds[0] == ERelationShipBound.Front && bounds[1] == ERelationShipBound.Right && bounds[2] == ERelationShipBound.Left) return;
        if (bounds[0] is ERelationShipBound.Right or ERelationShipBound.Left)
        {
            if (lstFloorObjectInUse.Count > 0 && lstFloorObjectInUse[0].GameObject.Name == FloorPieceMeshes.PieceName(2))
                overlay.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            return;
        }
        bool right = false, left = false;
        foreach (var b in bounds)
        {
            right |= b is ERelationShipBound.Right or ERelationShipBound.Right_Bot or ERelationShipBound.Right_Top;
            left |= b is ERelationShipBound.Left or ERelationShipBound.Left_Bot or ERelationShipBound.Left_Top;
        }
        if (right) overlay.Transform.Position += new Vector3(0f, 0f, 0.1f);
        else if (left) overlay.Transform.Position -= new Vector3(0f, 0f, 0.1f);
    }

    /// <summary>The ball landed on this cell's jump trigger.</summary>
    public void PlayerHitJump(int indexNode, int indexBlock) => floorGroup?.Handle(indexNode, indexBlock);

    public override bool IsHasRelationship()
        => mAtt is not null && !string.IsNullOrEmpty(mAtt.relationship.full) && mAtt.relationship.full != "FA";

    public override void Handle(MapAttribute mapAttribute, int node, int indexBlock)
    {
        isActive = true;
        HandleAddOn(mapAttribute, node, indexBlock);
        HandleArrowsAndHazards(mapAttribute, node, indexBlock);
    }

    public override void HandleTrigger()
    {
        isActive = true;
        HandleTriggerMotion();
        HandleTriggerAddOn();
        TriggerArrows();
    }

    public override void OnRelease()
    {
        ReleaseAddOns();
        ReleaseArrowsAndHazards();
        ReleaseJumpOverlay();
        lstFloorObjectInUse.Clear();
    }

    private void ReleaseJumpOverlay()
    {
        if (jumpdefaultMesh is null) return;
        if (jumpdefaultMesh.IsAlive)
        {
            Tweens.Kill(jumpdefaultMesh.Transform, false);
            FloorServices.Pool.ReleaseGameObject(jumpdefaultMesh.GameObject);
        }
        jumpdefaultMesh = null;
    }

    partial void SetupAddOn(MapAttribute mapAttribute, int indexNode, int indexBlock);
    partial void HandleAddOn(MapAttribute mapAttribute, int node, int indexBlock);
    partial void HandleTriggerAddOn();
    partial void ReleaseAddOns();
    partial void SetupArrowsAndHazards(MapAttribute mapAttribute, int indexNode, int indexBlock);
    partial void HandleArrowsAndHazards(MapAttribute mapAttribute, int node, int indexBlock);
    partial void TriggerArrows();
    partial void ReleaseArrowsAndHazards();
}

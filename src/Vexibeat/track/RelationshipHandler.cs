using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Player;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Starts a cell's movement, status and tile behaviour for its whole relationship group at once, moves a
/// family of cells when the ball steps on the family's active arrow, and makes a cell of an already moving
/// family follow the family's invisible leader. Cells coded "FA" never come through here.
/// </summary>
public class RelationshipHandler : BaseBlockHandler
{
    public MapAttribute? mAttribute;
    public int mIndexBlock;
    /// <summary>The cell follows a family leader.</summary>
    public bool isMoveFollowParent;
    public MovementFakeHandler? parentFollow;
    /// <summary>The cell's z offset from the leader.</summary>
    public float deltaPosZ;
    public MovementHandler? movementHandler;
    public StatusHandler? statusHandler;
    public BaseBlockHandler? tileHandler;

    private NodeBlock? _cell;

    private NodeBlock? Cell => _cell ??= GameObject.GetComponent<NodeBlock>();

    private static PlatformController? Map => GamePlayManager.IsInstanceValid() ? GamePlayManager.Instance.GetMyMap() : null;

    private static ParseDataManager? Compiler => GamePlayManager.IsInstanceValid() ? GamePlayManager.Instance.GetParseDataManager() : null;

    /// <summary>The live cell of (row, lane): null when the row is not built yet or gone, or the lane is empty.</summary>
    private static NodeBlock? Live(int row, int lane) => Map?.GetBlock(row, lane);

    public override void Setup(MapAttribute mapAttribute)
    {
        isActive = false;
        Tweens.Kill(Transform, false);
        isMoveFollowParent = false;
        parentFollow = null;
        mAttribute = mapAttribute;
        mIndexBlock = mapAttribute.indexOfBlock;
        if (mapAttribute.isEmpty) return;

        var registry = PlatformController.dicMovementRelationShip;
        string own = mapAttribute.relationship.full;
        // A head seen again (a restart, or a second head with the same code) is out of the registry until it starts.
        if (own.Length > 0) registry.Remove(own);
        if (registry.Count == 0 || mapAttribute.movement == EMovement.NM) return;

        var rel = mapAttribute.relationship;
        foreach (var (code, head) in registry)
        {
            if (!IsFollowerOf(rel, code)) continue;
            deltaPosZ = (mapAttribute.indexOfBlock - head.indexOfBlock) + global::Zorvek.Utils.Utils.MovementRoundRange(mapAttribute);
            parentFollow = PlatformPool.GetFakeMovment(head);
            isMoveFollowParent = true;
            isActive = true;
            if (PlayTrace.IsOn) PlayTrace.Write("follow", mapAttribute.indexNode, mapAttribute.indexOfBlock, ("family", code));
            break;
        }
    }

    /// <summary>
    /// Whether a cell coded <paramref name="rel"/> follows the head registered as <paramref name="headCode"/>:
    /// same family character, and the head's letter is the left-hand partner of the cell's (head 1A, followers 1B).
    /// </summary>
    public static bool IsFollowerOf(RelationShip rel, string headCode)
    {
        if (headCode.Length < 2 || rel.fistChar.Length != 1 || rel.lastChar.Length != 1 || headCode[0] != rel.fistChar[0]) return false;
        char head = headCode[1];
        // The pairs are A-B, C-D, … Y-Z: a left-hand letter is an even step from A.
        return head is >= 'A' and < 'Z' && ((head - 'A') & 1) == 0 && rel.lastChar[0] == head + 1;
    }

    /// <summary>The follow step: a follower keeps its own x and takes the leader's height and z plus its offset.</summary>
    protected override void FixedUpdate()
    {
        if (!isMoveFollowParent) return;
        var leader = parentFollow;
        if (leader is null || !EngineObject.IsLive(leader)) return;
        var lp = leader.Transform.Position;
        var t = Transform;
        t.Position = new Vector3(t.Position.X, lp.Y, lp.Z + deltaPosZ);
    }

    /// <summary>Where a follower will be at game time <paramref name="time"/> (world), or null when it follows nobody.</summary>
    public Vector3? PredictFollowPosition(double time)
    {
        if (!isMoveFollowParent || parentFollow is not { } leader || !EngineObject.IsLive(leader)) return null;
        var parent = leader.Transform.Parent;
        var local = leader.PredictLocalPosition(time);
        var world = parent is null ? local : Vector3.Transform(local, parent.LocalToWorldMatrix);
        return new Vector3(Transform.Position.X, world.Y, world.Z + deltaPosZ);
    }

    public override void HandleMovementRelationShip(MapAttribute mAttribute)
    {
        if (mAttribute.isEmpty || mAttribute.movement == EMovement.NM) return;
        var rel = mAttribute.relationship;
        if (!int.TryParse(rel.fistChar, out _) || !GameObjectUtils.DefineRelationShip().ContainsKey(rel.lastChar)) return;

        if (SingleGroupWithLiveHead(mAttribute) is { } group)
            foreach (var child in group.listChilds)
                if (Live(child.attribute.indexNode, child.attribute.indexOfBlock) is { movementHandler: { } m })
                    m.Handle(child.attribute);

        PlatformController.dicMovementRelationShip.TryAdd(rel.full, mAttribute);
        movementHandler = Cell?.movementHandler;
        movementHandler?.Handle(mAttribute);
        PlatformPool.CreateFakeMovement(mAttribute, Transform.Position);
        if (PlayTrace.IsOn) PlayTrace.Write("family", mAttribute.indexNode, mAttribute.indexOfBlock, ("code", rel.full), ("kind", "movement"));
    }

    public override void HandleStatusRelationShip(MapAttribute mAttribute)
    {
        if (mAttribute.isEmpty || mAttribute.status == EStatus.ST) return;
        if (SingleGroupWithLiveHead(mAttribute) is not { } group) return;
        statusHandler = Cell?.statusHandler;
        statusHandler?.Handle(mAttribute);
        foreach (var child in group.listChilds)
            if (Live(child.attribute.indexNode, child.attribute.indexOfBlock) is { statusHandler: { } s })
                s.Handle(group.attribute);
    }

    public override void HandleTileRelationShip(MapAttribute mAttribute)
    {
        if (mAttribute.isEmpty || mAttribute.tile == ETile.FL) return;
        var compiler = Compiler;
        var group = compiler?.GetSingleRelationShipGroup(new BlockInfo(mAttribute.indexNode, mAttribute.indexOfBlock));
        if (group is not null)
        {
            if (Live(group.attribute.indexNode, group.attribute.indexOfBlock) is null) return;
            tileHandler = Cell?.tileHandler;
            tileHandler?.Handle(mAttribute, mAttribute.indexNode, mAttribute.indexOfBlock);
            foreach (var child in group.listChilds)
            {
                var a = child.attribute;
                if (Live(a.indexNode, a.indexOfBlock) is { tileHandler: { } t }) t.Handle(group.attribute, a.indexNode, a.indexOfBlock);
            }
            return;
        }
        if (int.TryParse(mAttribute.relationship.fistChar, out _)) return;
        tileHandler = Cell?.tileHandler;
        tileHandler?.Handle(mAttribute, mAttribute.indexNode, mAttribute.indexOfBlock);
    }

    private static MapAttributeInfo? SingleGroupWithLiveHead(MapAttribute cell)
    {
        var group = Compiler?.GetSingleRelationShipGroup(new BlockInfo(cell.indexNode, cell.indexOfBlock));
        if (group is null) return null;
        return Live(group.attribute.indexNode, group.attribute.indexOfBlock) is null ? null : group;
    }

    /// <summary>The ball entered this cell's active trigger.</summary>
    public override void Check(MapAttribute mAttribute)
    {
        if (GamePlayManager.IsInstanceValid() && GamePlayManager.Instance.GetMyPlayer() is PlayerController { isPlayerInPortal: true }
            && mAttribute.tile != ETile.PO) return;
        if (mAttribute.isEmpty) return;
        var code = mAttribute.relationship.full;
        if (code != RelationShip.None && !isActive && !int.TryParse(mAttribute.relationship.fistChar, out _))
            HandleRelationShipFamily(mAttribute);
    }

    /// <summary>An active arrow of a family was stepped on: the trigger and every live member move.</summary>
    public void HandleRelationShipFamily(MapAttribute trigger)
    {
        if (PlayTrace.IsOn) PlayTrace.Write("family", trigger.indexNode, trigger.indexOfBlock, ("code", trigger.relationship.full), ("kind", "arrow"));
        if (Live(trigger.indexNode, trigger.indexOfBlock) is { } own)
        {
            Handle(own.Transform, trigger, 0);
            own.OnPlayerHitArrowActive(true, own.mAttribute.tile);
        }
        var group = Compiler?.GetMutiRelationShipGroup(new BlockInfo(trigger.indexNode, trigger.indexOfBlock));
        if (group is null) return;
        foreach (var child in group.listChilds)
        {
            var ca = child.attribute;
            if (Live(ca.indexNode, ca.indexOfBlock) is not { } c || c.relationshipHandler is not { isActive: false }) continue;
            if (ca.relationship.full == trigger.relationship.full)
            {
                Handle(c.Transform, trigger, 0);
                c.OnPlayerHitArrowActive(true, ca.tile);
                continue;
            }
            int delay = ca.nodeNUmber - trigger.nodeNUmber;
            if (delay < 0 || ca.tile is >= ETile.A1 and <= ETile.A74) delay = 0;
            ca.delayTime = delay;
            Handle(c.Transform, ca, delay);
            c.OnArrowPassiveActived(delay);
            foreach (var grand in child.listChilds)
            {
                var ga = grand.attribute;
                if (Live(ga.indexNode, ga.indexOfBlock) is not { } g || g.relationshipHandler is not { isActive: false }) continue;
                Handle(g.Transform, ca, ca.delayTime);
                g.OnArrowPassiveActived(ca.delayTime);
            }
        }
    }

    /// <summary>
    /// Moves the cell <paramref name="trans"/> (which may be another cell than this one) as the tile of
    /// <paramref name="mapAttribute"/> says; a hammer or stomp tile starts the one held by this handler's own cell.
    /// </summary>
    public override void Handle(Transform trans, MapAttribute mapAttribute, int delayNode)
    {
        base.Handle(trans, mapAttribute, delayNode);
        var tile = mapAttribute.tile;
        if (global::Zorvek.Utils.Utils.IsHammerStrikeTile(tile) || global::Zorvek.Utils.Utils.IsHammerSwingTile(tile))
        {
            (Cell?.tileHandler as TileHandler)?.StartHammer(global::Zorvek.Utils.Utils.IsHammerStrikeTile(tile));
            return;
        }
        if (tile is ETile.SF or ETile.SC)
        {
            (Cell?.tileHandler as TileHandler)?.StartStomp();
            return;
        }
        if (FamilyMove(tile, delayNode, GameConstance.SpeedPerUnit, GameConstance.SizeOfPlatform) is not { } move) return;
        var tween = MovementTweens.Move(trans, move.Axis, move.By, move.Seconds, true).SetEase(Ease.Linear);
        if (move.Delay > 0f) tween.SetDelay(move.Delay);
        trans.GameObject.GetComponent<NodeBlock>()?.NoteSlide(move.Axis, move.By, move.Delay, move.Seconds);
    }

    /// <summary>The move a family member makes for an arrow tile: axis (0 = x, 2 = z), distance, seconds and wait.</summary>
    public static (int Axis, float By, float Seconds, float Delay)? FamilyMove(ETile tile, int delayNode, float T, float S)
    {
        switch (tile)
        {
            case ETile.AL: return (2, 1f, T / 0.8f, T * delayNode / 1.2f);
            case ETile.AR: return (2, -1f, T / 0.8f, T * delayNode / 1.2f);
            case ETile.AF: return (0, S, T, T * delayNode / 1.5f);
            case ETile.AB: return (0, -S, T, T * delayNode / 1.5f);
        }
        if (tile is < ETile.A4 or > ETile.A74) return null;
        int offset = (tile - ETile.A4) % 5;
        int n = Math.Max(1, offset);
        ETile family = tile - offset;
        float wait = T * delayNode;
        return family switch
        {
            ETile.A4 => (2, n, T / 1.5f * n, wait),
            ETile.A6 => (2, -n, T / 1.5f * n, wait),
            ETile.A8 => (0, n * S, T * n, wait),
            ETile.A2 => (0, -n * S, T * n, wait),
            ETile.A1 => (0, -n * S, T * n, 0f),
            ETile.A3 => (2, n, T / 1.5f * n, 0f),
            ETile.A5 => (2, -n, T / 1.5f * n, 0f),
            _ => (0, n * S, T * n, 0f), // A7
        };
    }
}

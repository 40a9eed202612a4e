using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// One lane cell of a row: the floor tile and its four handlers. It takes its compiled cell, sets the
/// handlers up (relationship, status, tile, movement), and while live starts each handler when the ball
/// enters the row its lead distance names.
/// </summary>
public partial class NodeBlock : Behaviour, IPlayBlock
{
    /// <summary>The cell's body is this much longer than the row, so neighbouring rows show no seam.</summary>
    public const float DisplayOverlap = 0.002f;

    public int mNodeNumber = -1;
    public int mIndexOfNode = -5;
    public int mIndexOfblock = -1;

    /// <summary>The visible body of the cell.</summary>
    public GameObject? display;

    /// <summary>The part of the body that dips when an active arrow cell is stepped on.</summary>
    public GameObject? renderAni;

    /// <summary>The child carrying the cell's trigger volume (tagged "Block").</summary>
    public GameObject? triggerBlock;

    public MovementHandler? movementHandler;
    public StatusHandler? statusHandler;
    public BaseBlockHandler? tileHandler;
    public RelationshipHandler? relationshipHandler;

    /// <summary>The tile handler's floor-specific side.</summary>
    public ITileHandler? tileSlot;

    /// <summary>The compiled cell, shared with the map compiler; never written here.</summary>
    public MapAttribute mAttribute = new();

    private bool _isListening;
    private DelegateCallback.OnPlayerEnterNode? _onEnterNode;
    private DelegateCallback.OnPlayerEnterActiveTrigger? _onEnterActiveTrigger;

    public int IndexNode => mIndexOfNode;
    public int NodeNumber => mNodeNumber;
    public int IndexOfBlock => mIndexOfblock;

    MapAttribute? IPlayBlock.Attribute => mAttribute;

    public MapAttribute Attribute
    {
        get => mAttribute;
        set => mAttribute = value;
    }

    protected override void Awake()
    {
        movementHandler = GameObject.GetComponent<MovementHandler>();
        statusHandler = GameObject.GetComponent<StatusHandler>();
        relationshipHandler = GameObject.GetComponent<RelationshipHandler>();
        tileSlot = GameObject.GetComponent<ITileHandler>();
        tileHandler = tileSlot as BaseBlockHandler;
        if (movementHandler is null || statusHandler is null || relationshipHandler is null || tileHandler is null)
            Log.Error($"NodeBlock on '{Name}' is missing a handler (movement, status, relationship or tile)");
    }

    protected override void OnDisable() => StopListening();

    public void Init(MapAttribute attribute)
    {
        mAttribute = attribute;
        mIndexOfblock = attribute.indexOfBlock;
        mNodeNumber = attribute.nodeNUmber;
        mIndexOfNode = attribute.indexNode;
        if (attribute.isEmpty)
        {
            display?.SetActive(false);
            triggerBlock?.SetActive(false);
        }
        else
        {
            float length = GameConstance.SizeOfPlatform;
            if (display is not null)
            {
                display.SetActive(true);
                display.Transform.LocalScale = new Vector3(length + DisplayOverlap, 1f, 1f);
            }
            if (triggerBlock is not null)
            {
                triggerBlock.SetActive(attribute.tile != ETile.FL);
                PlaceTrigger(attribute.tile, length);
            }
        }
        Setup();
    }

    public void Setup()
    {
        ForgetSlides();
        relationshipHandler?.Setup(mAttribute);
        if (mAttribute.isEmpty) return;
        StartListening();
        statusHandler?.Setup(mAttribute);
        tileHandler?.Setup(mAttribute, mIndexOfNode, mIndexOfblock);
        movementHandler?.Setup(mAttribute, mIndexOfNode, mIndexOfblock);
    }

    public void OnRelease()
    {
        relationshipHandler?.OnRelease();
        movementHandler?.OnRelease();
        statusHandler?.OnRelease();
        tileHandler?.OnRelease();
    }

    /// <summary>The ball entered row <paramref name="currIndexNode"/>: start every handler whose lead distance is reached.</summary>
    public void OnCurrentNode(int currIndexNode, int nodeNumber)
    {
        // Every live cell hears every row entry; settle the cheap index tests before asking about the ball.
        bool movement = movementHandler is { isActive: false } m && currIndexNode + m.activeNode == mIndexOfNode;
        bool status = statusHandler is { isActive: false } s && currIndexNode + s.activeNode == mIndexOfNode;
        bool tile = tileHandler is { isActive: false, activeNode: not 0 } t && currIndexNode + t.activeNode == mIndexOfNode;
        if (!movement && !status && !tile) return;
        if (GamePlayManager.Instance.GetMyPlayer() is { IsDyingOrDead: true }) return;

        bool ownMotion = mAttribute.relationship.full == RelationShip.None;
        if (movement)
        {
            if (ownMotion) movementHandler!.Handle(mAttribute);
            else relationshipHandler?.HandleMovementRelationShip(mAttribute);
        }
        if (status)
        {
            if (ownMotion) statusHandler!.Handle(mAttribute);
            else relationshipHandler?.HandleStatusRelationShip(mAttribute);
        }
        if (tile)
        {
            if (tileHandler!.IsHasRelationship()) relationshipHandler?.HandleTileRelationShip(mAttribute);
            else tileHandler.Handle(mAttribute, mIndexOfNode, mIndexOfblock);
        }
    }

    /// <summary>The ball stepped on an active arrow or portal cell.</summary>
    public void OnPlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute)
    {
        if (indexNode == mIndexOfNode && indexOfBlock == mIndexOfblock && tileHandler is not null
            && !tileHandler.IsHasRelationship() && !tileHandler.isActive
            && GamePlayManager.Instance.GetMyPlayer() is { IsPlayerInGround: true })
        {
            tileHandler.HandleTrigger();
            TrackServices.Sound.PlayBass();
        }
        if (relationshipHandler is { isActive: false }
            && mAttribute.nodeNUmber == mapAttribute.nodeNUmber && mAttribute.indexOfBlock == mapAttribute.indexOfBlock)
            relationshipHandler.Check(mAttribute);
    }

    public RelationshipHandler? GetRelationshipHandler() => relationshipHandler;

    public BaseBlockHandler? GetTileHandler() => tileHandler;

    /// <summary>The ball landed on a jump trigger of this cell.</summary>
    public void OnPlayerHitJump() => tileSlot?.PlayerHitJump(mIndexOfNode, mIndexOfblock);

    /// <summary>The cell's relationship family started its arrow.</summary>
    public void OnPlayerHitArrowActive(bool isAni, ETile tile)
    {
        if (!isAni || tileHandler is null || tileSlot is null) return;
        if (tileSlot.IsStaticArrowGroupActive) tileHandler.Handle(mAttribute, mIndexOfNode, mIndexOfblock);
        if (tileSlot.IsActiveArrowGroupActive) tileHandler.Handle(mAttribute, mIndexOfNode, mIndexOfblock);
    }

    /// <summary>Starts the cell's passive arrow <paramref name="delayNode"/> rows' time from now.</summary>
    public void OnArrowPassiveActived(int delayNode)
    {
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(GameConstance.SpeedPerUnit * delayNode, () =>
        {
            if (tileSlot is { HasArrowPassive: true }) tileHandler!.Handle(mAttribute, mIndexOfNode, mIndexOfblock);
        }));
    }

    private void StartListening()
    {
        if (_isListening) return;
        // One delegate per cell for its whole life: cells rejoin the hub every time they are reused.
        DelegateCallback.onPlayerEnterNode += _onEnterNode ??= OnCurrentNode;
        DelegateCallback.onPlayerEnterActiveTrigger += _onEnterActiveTrigger ??= OnPlayerEnterActiveTrigger;
        _isListening = true;
    }

    private void StopListening()
    {
        if (!_isListening) return;
        DelegateCallback.onPlayerEnterNode -= _onEnterNode;
        DelegateCallback.onPlayerEnterActiveTrigger -= _onEnterActiveTrigger;
        _isListening = false;
    }
}

using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The base of every cell behaviour (floor and add-on, movement, status, relationship) and of the items
/// that are started the same way. A cell sets its handlers up when it is filled, starts each one when the
/// ball comes within its lead distance, and releases them when its row falls behind the ball.
/// </summary>
public class BaseBlockHandler : Behaviour
{
    /// <summary>False after set-up, true once started: the cell never starts an active handler again.</summary>
    public bool isActive;

    /// <summary>Lead distance in rows: the handler starts when the ball enters the row this many rows before the cell's own.</summary>
    public int activeNode;

    public bool IsActive => isActive;
    public int ActiveNode => activeNode;

    public virtual void Reset() { }

    public virtual void Setup(MapAttribute mapAttribute) => isActive = false;

    public virtual void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock) => isActive = false;

    public virtual void Bound(ERelationShipBound boundEdge) { }

    public virtual void Check(MapAttribute mAttribute) { }

    public virtual void HandleStatusRelationShip(MapAttribute mAttribute) { }

    public virtual void HandleMovementRelationShip(MapAttribute mAttribute) { }

    public virtual void HandleTileRelationShip(MapAttribute mAttribute) { }

    public virtual void Handle() => isActive = true;

    public virtual void Handle(MapAttribute mapAttribute) => isActive = true;

    public virtual void Handle(MapAttribute mapAttribute, int node, int indexBlock) => isActive = true;

    public virtual void HandleTrigger() => isActive = true;

    /// <summary>Marks the relationship handler of the cell at <paramref name="trans"/> as started.</summary>
    public virtual void Handle(Transform trans, MapAttribute mapAttribute, int delayNode)
    {
        var relationship = trans.GameObject.GetComponent<RelationshipHandler>();
        if (relationship is not null) relationship.isActive = true;
    }

    public virtual void Handle(MapAttribute mapAttribute, MapAttribute mapAttributeParent, int delayNode) => isActive = true;

    public virtual bool IsHasRelationship() => true;

    public virtual void OnRelease() { }
}

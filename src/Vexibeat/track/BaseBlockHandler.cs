using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Track;

/// <summary>
/// Base of the cell behaviours. The cell sets its handlers up when it is filled, starts them when the ball
/// comes within their lead distance (<see cref="ActiveNode"/> rows) and releases them when its row falls behind.
/// </summary>
public abstract class BaseBlockHandler : Behaviour
{
    protected bool isActive;
    protected int activeNode;

    public bool IsActive => isActive;
    public int ActiveNode => activeNode;

    public virtual void Reset() { }
    public virtual void Setup(MapAttribute mapAttribute) => isActive = false;
    public virtual void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock) => isActive = false;
    public virtual void Handle() => isActive = true;
    public virtual void Handle(MapAttribute mapAttribute) => isActive = true;
    public virtual void Handle(MapAttribute mapAttribute, int node, int indexBlock) => isActive = true;
    public virtual void HandleTrigger() => isActive = true;
    public virtual bool IsHasRelationship() => true;
    public virtual void OnRelease() { }
}

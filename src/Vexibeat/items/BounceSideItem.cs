using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>A bounce side: a bumper on the track's edge that pushes a ball touching it back the way it came.</summary>
public class BounceSideItem : Behaviour
{
    public void Handle(EBounceSide eBounce, Collider player) => ItemLinks.Ball(player)?.OnPlayerHitBounce(eBounce);
}

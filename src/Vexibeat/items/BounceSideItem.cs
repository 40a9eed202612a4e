using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>A bounce side: a bumper on the track's edge that pushes a ball touching it back the way it came.</summary>
public class BounceSideItem : Behaviour
{
    /// <summary>How often its faces reported the ball: every physics step of contact, not once per bounce.</summary>
    public int Reports { get; private set; }

    public void Handle(EBounceSide eBounce, Collider player)
    {
        Reports++;
        ItemLinks.Ball(player)?.OnPlayerHitBounce(eBounce);
    }
}

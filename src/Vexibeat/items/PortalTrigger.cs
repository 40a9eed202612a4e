using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>One trigger volume of a portal side; tells its side which edge the ball came in by, and when it left.</summary>
public class PortalTrigger : Behaviour
{
    public PortalItem? portal;
    public EPortalSide ePortal = EPortalSide.None;

    protected override void OnTriggerEnter(Collider other)
    {
        if (portal is not null && ItemLinks.IsPlayer(other)) portal.Handle(ePortal, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (portal is not null && ItemLinks.IsPlayer(other)) portal.OnExistPortalSide(other);
    }
}

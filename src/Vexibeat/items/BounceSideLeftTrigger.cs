using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>The bumper's low-z face: a ball touching it is pushed towards -z, every physics step it stays.</summary>
public class BounceSideLeftTrigger : Behaviour
{
    public BounceSideItem? bounce;

    protected override void OnTriggerEnter(Collider other) => Report(other);

    protected override void OnTriggerStay(Collider other) => Report(other);

    private void Report(Collider other)
    {
        if (bounce is not null && ItemLinks.IsPlayer(other)) bounce.Handle(EBounceSide.Left, other);
    }
}

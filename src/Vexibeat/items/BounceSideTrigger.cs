using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>One face of a bumper: a ball touching it is reported to the bumper every physics step it stays.</summary>
public abstract class BounceSideTrigger : Behaviour
{
    public BounceSideItem? bounce;

    /// <summary>Which way this face pushes the ball.</summary>
    protected abstract EBounceSide Side { get; }

    protected override void OnTriggerEnter(Collider other) => Report(other);

    protected override void OnTriggerStay(Collider other) => Report(other);

    private void Report(Collider other)
    {
        if (bounce is not null && ItemLinks.IsPlayer(other)) bounce.Handle(Side, other);
    }
}

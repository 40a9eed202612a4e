using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>The bumper's low-z face: a ball touching it is pushed towards -z.</summary>
public class BounceSideLeftTrigger : BounceSideTrigger
{
    protected override EBounceSide Side => EBounceSide.Left;
}

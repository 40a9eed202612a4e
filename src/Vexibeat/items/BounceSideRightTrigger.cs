using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>The bumper's high-z face: a ball touching it is pushed towards +z.</summary>
public class BounceSideRightTrigger : BounceSideTrigger
{
    protected override EBounceSide Side => EBounceSide.Right;
}

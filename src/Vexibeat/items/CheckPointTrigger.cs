using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The gate's trigger, on a child that stands upright across the track while the gate itself leans back:
/// the ball passes it at the same place however high it bounces.
/// </summary>
public class CheckPointTrigger : Behaviour
{
    public CheckPointItem? item;

    protected override void OnTriggerEnter(Collider other) => item?.OnPlayerPassed(other);
}

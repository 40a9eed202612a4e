using Vexibeat.Level;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Turns a cell over or around from its status code. In this build the cell keeps its pose: the handler
/// keeps its lead distance so the cell's activation still happens on time.
/// </summary>
public class StatusHandler : BaseBlockHandler
{
    public override void Setup(MapAttribute mapAttribute)
    {
        isActive = false;
        activeNode = GameObjectUtils.GetTriggerNodeStatus(mapAttribute.status);
    }
}

using Vexibeat.Level;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Moves a cell into place, away, across or up and down from its movement code. In this build the cell
/// stands still: the handler keeps its lead distance so the cell's activation still happens on time.
/// </summary>
public class MovementHandler : BaseBlockHandler
{
    public override void Setup(MapAttribute mapAttribute, int nodeNumber, int indexOfBlock)
    {
        isActive = false;
        activeNode = GameObjectUtils.GetTriggerNodeMovement(mapAttribute.movement);
    }
}

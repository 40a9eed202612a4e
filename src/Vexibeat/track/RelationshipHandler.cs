using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Starts a cell's movement, status and tile behaviour for its whole relationship group at once. In this
/// build a group does nothing together; cells without a relationship ("FA") behave fully on their own.
/// </summary>
public class RelationshipHandler : BaseBlockHandler
{
    public MapAttribute? mAttribute;

    public override void Setup(MapAttribute mapAttribute)
    {
        isActive = false;
        mAttribute = mapAttribute;
    }
}

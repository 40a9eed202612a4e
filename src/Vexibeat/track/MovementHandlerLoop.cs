using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>A marker component with no behaviour of its own; cell templates may carry it.</summary>
public class MovementHandlerLoop : Behaviour
{
}

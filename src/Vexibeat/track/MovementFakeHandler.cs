using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The invisible leader of a moving relationship family: cells of the family set up later follow it. In
/// this build it only stands where the family starts.
/// </summary>
public class MovementFakeHandler : Behaviour
{
    public MapAttribute? mAttribute;

    public void Handle(MapAttribute mapAttribute, Vector3 startPos)
    {
        mAttribute = mapAttribute;
        Transform.Position = startPos;
    }
}

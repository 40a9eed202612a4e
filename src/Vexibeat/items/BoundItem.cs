using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>A marker for an edge bound; it shows nothing yet.</summary>
public class BoundItem : Behaviour
{
    public ERelationShipBound boundEdge;
    public int mTile;

    public void Setup(bool isShow) { }
}

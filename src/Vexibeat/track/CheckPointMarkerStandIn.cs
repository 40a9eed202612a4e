using Vexibeat.Engine;

namespace Vexibeat.Track;

/// <summary>The checkpoint marker until the checkpoint item takes its template: it remembers what it was told.</summary>
public sealed class CheckPointMarkerStandIn : Behaviour, ICheckPointMarker
{
    public int indexCheckPoint = -1;
    public int nodeNumber;

    public void Init(int indexCheckPoint, int nodeNumber)
    {
        this.indexCheckPoint = indexCheckPoint;
        this.nodeNumber = nodeNumber;
    }
}

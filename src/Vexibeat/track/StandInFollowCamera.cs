using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Track;

/// <summary>Keeps a camera behind and above a stand-in ball, looking down the track (+x): for the track's own runs.</summary>
public sealed class StandInFollowCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(-5.5f, 4.2f, 0f);

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var t = Target.Position;
        Transform.Position = new Vector3(t.X, 0f, 0f) + Offset;
        Transform.EulerAngles = new Vector3(28f, 90f, 0f);
    }
}

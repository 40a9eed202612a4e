using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Where a ray first met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
}

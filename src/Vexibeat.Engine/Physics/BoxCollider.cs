using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in local space. It follows the full world
/// placement of its transform (rotation and scale), so in the world it is an oriented box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape() => WorldShape.BoxFrom(Transform.LocalToWorldMatrix, Center, _size);
}

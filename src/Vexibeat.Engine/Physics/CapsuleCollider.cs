using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along a local axis
/// (<see cref="Direction"/>: 0 = x, 1 = y, 2 = z). It follows its transform's rotation; the scale along the
/// axis stretches the height, the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "CapsuleCollider.Direction must be 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(Center, m);
        float along = SphereCollider.AxisLength(m, _direction);
        float across = MathF.Max(SphereCollider.AxisLength(m, (_direction + 1) % 3), SphereCollider.AxisLength(m, (_direction + 2) % 3));
        float r = MathF.Abs(_radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        var axis = _direction switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13),
            1 => new Vector3(m.M21, m.M22, m.M23),
            _ => new Vector3(m.M31, m.M32, m.M33),
        };
        axis = along > 1e-12f ? axis / along : Vector3.UnitY;
        return WorldShape.Round(c - axis * halfSegment, c + axis * halfSegment, r);
    }
}

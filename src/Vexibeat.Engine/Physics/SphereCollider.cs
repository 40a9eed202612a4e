/*
 * Turns a sphere into the round world shape the narrowphase tests: a segment whose two ends meet
 * at the transformed centre.
 */
using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest world scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(Center, m);
        float scale = MathF.Max(AxisLength(m, 0), MathF.Max(AxisLength(m, 1), AxisLength(m, 2)));
        // A radius of -0.5 acts as 0.5; under axis scales 1, 2 and 3 it becomes 1.5.
        return WorldShape.Round(c, c, MathF.Abs(_radius) * scale);
    }

    /// <summary>
    /// Matrix rows are the images of the local axes, so a row's length is that axis's scale.
    /// </summary>
    internal static float AxisLength(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };
}

using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>An axis-aligned box in world space, what the broadphase bins.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public readonly bool IsEmpty => Min.X > Max.X;

    public readonly bool Overlaps(in Aabb o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X
        && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y
        && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(in Aabb o)
        => o.Min.X >= Min.X && o.Min.Y >= Min.Y && o.Min.Z >= Min.Z
        && o.Max.X <= Max.X && o.Max.Y <= Max.Y && o.Max.Z <= Max.Z;

    public readonly Aabb Grown(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public static Aabb OfSegment(Vector3 a, Vector3 b, float radius)
        => new(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
}

internal enum ShapeKind : byte
{
    /// <summary>An oriented box: centre, three unit axes, half extents.</summary>
    Box,
    /// <summary>A segment swept by a radius: a sphere when both ends meet, else a capsule.</summary>
    Round,
}

/// <summary>
/// A collider's shape placed in the world. Every collider kind reduces to one of two forms, so the
/// narrowphase only has box/box, box/round and round/round cases.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;

    public static WorldShape Round(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Round,
        A = a,
        B = b,
        Center = (a + b) * 0.5f,
        Radius = radius,
    };

    /// <summary>
    /// Box from a local box (centre, size) under a world matrix. The matrix rows are the images of the
    /// local axes; under a skewing parent they are not orthogonal and are straightened, which keeps the box
    /// oriented but not exactly sheared.
    /// </summary>
    public static WorldShape BoxFrom(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        var half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        Orthonormalize(ref ax, ref ay, ref az, lx, ly, lz);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(center, m),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
        };
    }

    private static void Orthonormalize(ref Vector3 ax, ref Vector3 ay, ref Vector3 az, float lx, float ly, float lz)
    {
        const float Tiny = 1e-12f;
        bool okX = lx > Tiny, okY = ly > Tiny, okZ = lz > Tiny;
        var ux = okX ? ax / lx : Vector3.Zero;
        var uy = okY ? ay / ly : Vector3.Zero;
        var uz = okZ ? az / lz : Vector3.Zero;
        // A zero scale flattens the box; its lost axis is rebuilt from the others so the box stays a box.
        if (!okX) ux = okY && okZ ? Vector3.Cross(uy, uz) : okY ? AnyPerpendicular(uy) : okZ ? AnyPerpendicular(uz) : Vector3.UnitX;
        if (ux.LengthSquared() < 1e-12f) ux = Vector3.UnitX;
        ux = Vector3.Normalize(ux);
        if (!okY) uy = okZ ? Vector3.Cross(uz, ux) : AnyPerpendicular(ux);
        // Gram-Schmidt; the common case (rotation times scale) is already orthogonal and barely moves.
        uy -= ux * Vector3.Dot(ux, uy);
        float l = uy.Length();
        uy = l > 1e-6f ? uy / l : AnyPerpendicular(ux);
        var cross = Vector3.Cross(ux, uy);
        // Keep the handedness of the source matrix (a mirrored scale flips it).
        uz = okZ && Vector3.Dot(uz, cross) < 0 ? -cross : cross;
        ax = ux; ay = uy; az = uz;
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }

    public readonly Aabb Bounds()
    {
        if (Kind == ShapeKind.Round) return Aabb.OfSegment(A, B, Radius);
        var e = new Vector3(
            MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
            MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
            MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
        return new Aabb(Center - e, Center + e);
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 dir)
        => new(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 ToWorld(Vector3 local) => Center + DirectionToWorld(local);
}

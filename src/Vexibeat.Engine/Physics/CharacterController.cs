using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// A kinematic upright capsule moved by <see cref="Move"/>: it slides along solid colliders instead of
/// passing through them and knows whether it stands on something. It is also a mover for triggers.
/// Setting the transform's position directly teleports it without collision.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Edge and corner contacts count as ground only while the capsule is almost straight above them.</summary>
    public const float EdgeSupportAngle = 5f;

    private const int MaxIterations = 8;
    private const int MaxSubsteps = 256;
    private const float ResolveEpsilon = 1e-6f;
    private const float CeilingNormalY = -0.1f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private readonly List<Collider> _candidates = new();

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>Total height, caps included; never less than the diameter (then the capsule is a sphere).</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>
    /// How far below the capsule a walkable surface may be and still count as ground. No gap is kept:
    /// the capsule rests exactly on what it stands on.
    /// </summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Highest ledge a grounded controller climbs when a move runs into it.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable surface in degrees; steeper ones block like walls and are slid down.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last <see cref="Move"/> ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last <see cref="Move"/> was blocked.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance actually travelled in the last <see cref="Move"/> divided by the step time.</summary>
    public Vector3 Velocity { get; private set; }

    // ---- shape ---------------------------------------------------------------------------------

    private struct Capsule
    {
        public Vector3 OffsetA, OffsetB; // segment ends relative to the transform position
        public float Radius;
    }

    private Capsule Geometry()
    {
        var t = Transform;
        var pos = t.Position;
        var offset = t.TransformPoint(Center) - pos;
        var s = t.LossyScale;
        float r = MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float h = MathF.Max(MathF.Abs(_height) * MathF.Abs(s.Y), 2f * r);
        var half = new Vector3(0f, h * 0.5f - r, 0f);
        return new Capsule { OffsetA = offset - half, OffsetB = offset + half, Radius = r };
    }

    internal override WorldShape ComputeShape()
    {
        var g = Geometry();
        var pos = Transform.Position;
        return WorldShape.Round(pos + g.OffsetA, pos + g.OffsetB, g.Radius);
    }

    // ---- moving --------------------------------------------------------------------------------

    private struct Pass
    {
        public CollisionFlags Flags;
        public bool HitLedge;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/>, sliding along what blocks the way, and returns where it was blocked.
    /// A zero motion still refreshes <see cref="IsGrounded"/>. A disabled controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = Owner;
        if (physics is null || !IsLiveInPhysics)
        {
            CollisionFlags = CollisionFlags.None;
            IsGrounded = false;
            Velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Error($"CharacterController.Move on '{Name}': motion {motion} is not finite; the controller stays where it is.");
            motion = Vector3.Zero;
        }

        var g = Geometry();
        var start = Transform.Position;
        GatherCandidates(physics, start, motion, g);

        float len = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(g.Radius * 0.5f, 1e-4f)), 1, MaxSubsteps);
        var step = motion / steps;
        var p = start;
        var flags = CollisionFlags.None;
        bool grounded = IsGrounded;
        for (int i = 0; i < steps; i++)
        {
            var from = p;
            p += step;
            var pass = Resolve(ref p, g);
            if (pass.HitLedge && grounded && StepOffset > 0f) TryStepUp(from, step, g, ref p, ref pass);
            flags |= pass.Flags;
            if ((pass.Flags & CollisionFlags.Below) != 0) grounded = true;
        }
        if ((flags & CollisionFlags.Below) == 0 && HasSupport(p, g)) flags |= CollisionFlags.Below;

        if (p != start) Transform.Position = p;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (p - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        _candidates.Clear();
        return flags;
    }

    private void GatherCandidates(PhysicsWorld physics, Vector3 start, Vector3 motion, Capsule g)
    {
        _candidates.Clear();
        var end = start + motion;
        var box = Aabb.Union(
            Aabb.OfSegment(start + g.OffsetA, start + g.OffsetB, g.Radius),
            Aabb.OfSegment(end + g.OffsetA, end + g.OffsetB, g.Radius));
        physics.Query(box.Grown(MathF.Max(StepOffset, 0f) + MathF.Max(SkinWidth, 0f) + 1e-3f), _candidates);
        int w = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            // Triggers never block, controllers do not push each other, and the controller's own parts are not obstacles.
            if (c.IsTrigger || c is CharacterController || IsOwnPart(c)) continue;
            _candidates[w++] = c;
        }
        _candidates.RemoveRange(w, _candidates.Count - w);
    }

    private bool IsOwnPart(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Pushes the capsule out of what it overlaps, deepest overlap first, a few rounds at most.</summary>
    private Pass Resolve(ref Vector3 p, Capsule g)
    {
        var pass = new Pass();
        if (_candidates.Count == 0) return pass;
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            var a = p + g.OffsetA;
            var b = p + g.OffsetB;
            Contact deepest = default;
            deepest.Separation = -ResolveEpsilon;
            bool any = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = ShapeMath.RoundVs(_candidates[i].Shape, a, b, g.Radius);
                if (c.Separation < deepest.Separation) { deepest = c; any = true; }
            }
            if (!any) break;

            var n = deepest.Normal;
            float depth = -deepest.Separation;
            bool walkable = n.Y >= cosSlope;
            if (IsSupport(n, deepest.OnEdge, cosSlope)) pass.Flags |= CollisionFlags.Below;
            else if (n.Y <= CeilingNormalY) pass.Flags |= CollisionFlags.Above;
            else
            {
                pass.Flags |= CollisionFlags.Sides;
                float bottom = MathF.Min(a.Y, b.Y) - g.Radius;
                if (!walkable && deepest.Point.Y - bottom <= StepOffset + ResolveEpsilon) pass.HitLedge = true;
            }

            if (walkable || n.Y < 0f)
            {
                p += n * depth;
                continue;
            }
            // Too steep to stand on: push sideways only, so the slope cannot lift the capsule up.
            var side = new Vector3(n.X, 0f, n.Z);
            float sl = side.Length();
            p += sl > 1e-4f ? side * (depth / (sl * sl)) : n * depth;
        }
        return pass;
    }

    private static bool IsSupport(Vector3 n, bool onEdge, float cosSlope)
    {
        if (!onEdge) return n.Y >= cosSlope;
        // A ball past the rim of a box touches only its edge: once it leans out, it must roll off, not hover.
        return n.Y >= MathF.Max(cosSlope, MathF.Cos(EdgeSupportAngle * MathEx.Deg2Rad));
    }

    private bool HasSupport(Vector3 p, Capsule g)
    {
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        float reach = Math.Clamp(SkinWidth, 1e-4f, g.Radius);
        var a = p + g.OffsetA;
        var b = p + g.OffsetB;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = ShapeMath.RoundVs(_candidates[i].Shape, a, b, g.Radius);
            if (c.Separation <= reach && IsSupport(c.Normal, c.OnEdge, cosSlope)) return true;
        }
        return false;
    }

    /// <summary>
    /// The move ran into a ledge no higher than <see cref="StepOffset"/>: try it lifted by the step height,
    /// then lowered until it touches down. Taken only when it lands on something below its middle and gets
    /// further than the blocked move; standing on the ledge's rim counts as ground, so the next move can go on.
    /// </summary>
    private void TryStepUp(Vector3 from, Vector3 step, Capsule g, ref Vector3 p, ref Pass pass)
    {
        var flat = new Vector3(step.X, 0f, step.Z);
        float flatLen = flat.Length();
        if (flatLen < 1e-6f) return;
        var dir = flat / flatLen;
        float blockedProgress = Vector3.Dot(p - from, dir);

        var q = from + new Vector3(0f, StepOffset, 0f);
        var up = Resolve(ref q, g);
        if ((up.Flags & CollisionFlags.Above) != 0) return; // no head room
        q += flat;
        var across = Resolve(ref q, g);
        if (Vector3.Dot(q - from, dir) <= blockedProgress + 1e-5f) return;

        // Lower it by what it is away from the nearest thing underneath, until it touches (never further than it rose).
        float remaining = StepOffset - MathF.Min(step.Y, 0f);
        float gap = float.PositiveInfinity;
        Vector3 touch = default;
        for (int k = 0; k < 16 && remaining > 0f; k++)
        {
            gap = GapBelow(q, g, out touch);
            if (gap <= 1e-5f) break;
            float d = MathF.Min(gap, remaining);
            q.Y -= d;
            remaining -= d;
            gap = float.PositiveInfinity;
        }
        if (gap > 1e-5f) gap = GapBelow(q, g, out touch);
        if (gap > 1e-4f) return;
        // What it stands on now must be within the step height of where it stood, or it merely perched on a wall's rim.
        float fromBottom = from.Y + MathF.Min(g.OffsetA.Y, g.OffsetB.Y) - g.Radius;
        if (touch.Y > fromBottom + StepOffset + 1e-4f) return;
        var down = Resolve(ref q, g);
        if (Vector3.Dot(q - from, dir) <= blockedProgress + 1e-5f) return;
        p = q;
        pass.Flags = (across.Flags | down.Flags | CollisionFlags.Below) & ~CollisionFlags.Sides;
        pass.HitLedge = false;
    }

    /// <summary>Distance to the nearest shape that could be met moving down (contacts facing up), or infinity.</summary>
    private float GapBelow(Vector3 p, Capsule g, out Vector3 touch)
    {
        touch = default;
        var a = p + g.OffsetA;
        var b = p + g.OffsetB;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = ShapeMath.RoundVs(_candidates[i].Shape, a, b, g.Radius);
            if (c.Normal.Y > 0.01f && c.Separation < best) { best = c.Separation; touch = c.Point; }
        }
        return best;
    }
}

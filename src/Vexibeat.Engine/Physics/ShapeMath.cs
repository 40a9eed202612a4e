using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>How a round mover touches a shape: the push-out direction and the gap (negative when overlapping).</summary>
internal struct Contact
{
    /// <summary>Unit direction from the shape towards the mover.</summary>
    public Vector3 Normal;
    /// <summary>The touching point on the shape's surface.</summary>
    public Vector3 Point;
    /// <summary>Distance between the surfaces; below zero is the depth of the overlap.</summary>
    public float Separation;
    /// <summary>True when the closest feature of a box is an edge or a corner rather than a face.</summary>
    public bool OnEdge;
}

/// <summary>Closest points, overlap tests and ray hits for the two shape forms.</summary>
internal static class ShapeMath
{
    private const float DeepEpsilonSq = 1e-12f;

    // ---- segment against box -----------------------------------------------------------------

    /// <summary>
    /// Squared distance from the segment a + t·d (t in [0, 1], box-local coordinates) to the box of half
    /// extents h, and the t where it is reached. The distance is convex and piecewise quadratic in t, with
    /// pieces bounded where the segment crosses a face plane; each piece is minimised in closed form, so the
    /// answer is exact (a capsule standing on a face gets its true height, not a search's approximation).
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 d, Vector3 h, out float tBest)
    {
        if (d == Vector3.Zero)
        {
            tBest = 0f;
            return PointBoxDistSq(a, h);
        }
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        AddCrossings(ts, ref n, a.X, d.X, h.X);
        AddCrossings(ts, ref n, a.Y, d.Y, h.Y);
        AddCrossings(ts, ref n, a.Z, d.Z, h.Z);
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            float tm = 0.5f * (t0 + t1);
            float num = 0f, den = 0f;
            Piece(a.X, d.X, h.X, tm, ref num, ref den);
            Piece(a.Y, d.Y, h.Y, tm, ref num, ref den);
            Piece(a.Z, d.Z, h.Z, tm, ref num, ref den);
            float t = den > 0f ? Math.Clamp(-num / den, t0, t1) : tm;
            float f = PointBoxDistSq(a + d * t, h);
            if (f < best) { best = f; tBest = t; }
            if (best == 0f) break;
        }
        return best;
    }

    private static void AddCrossings(Span<float> ts, ref int n, float a, float d, float h)
    {
        if (d == 0f) return;
        float t = (-h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
        t = (h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
    }

    // On a piece each axis is either inside its slab (no cost) or held to one face: (a + t·d − bound)².
    private static void Piece(float a, float d, float h, float t, ref float num, ref float den)
    {
        float x = a + d * t;
        float bound;
        if (x > h) bound = h;
        else if (x < -h) bound = -h;
        else return;
        num += d * (a - bound);
        den += d * d;
    }

    private static float PointBoxDistSq(Vector3 p, Vector3 h)
    {
        var q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Contact of a round mover (segment a-b, radius r) with a box.</summary>
    public static Contact RoundVsBox(in WorldShape box, Vector3 a, Vector3 b, float r)
    {
        var la = box.ToLocal(a);
        var ld = box.DirectionToLocal(b - a);
        var h = box.Half;
        float distSq = SegmentBoxLocal(la, ld, h, out float t);
        var p = la + ld * t;
        Contact c;
        if (distSq > DeepEpsilonSq)
        {
            var q = Vector3.Clamp(p, -h, h);
            var diff = p - q; // zero on every axis the point lies within, so a face contact keeps an exact normal
            float dist = MathF.Sqrt(distSq);
            int clamped = (diff.X != 0f ? 1 : 0) + (diff.Y != 0f ? 1 : 0) + (diff.Z != 0f ? 1 : 0);
            c.Normal = box.DirectionToWorld(diff / dist);
            c.Point = box.ToWorld(q);
            c.Separation = dist - r;
            c.OnEdge = clamped > 1;
            return c;
        }

        // The segment reaches into the box: leave through the face that needs the shortest push for the whole capsule.
        var pEnd = la + ld;
        var pMin = Vector3.Min(la, pEnd);
        var pMax = Vector3.Max(la, pEnd);
        float bestPush = float.PositiveInfinity;
        int axis = 0;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float hi = h[i];
            float up = hi + r - pMin[i];
            float down = hi + r + pMax[i];
            if (up < bestPush) { bestPush = up; axis = i; sign = 1f; }
            if (down < bestPush) { bestPush = down; axis = i; sign = -1f; }
        }
        var ln = Vector3.Zero;
        ln[axis] = sign;
        var face = p;
        face[axis] = sign * h[axis];
        c.Normal = box.DirectionToWorld(ln);
        c.Point = box.ToWorld(face);
        c.Separation = -bestPush;
        c.OnEdge = false;
        return c;
    }

    // ---- segment against segment -------------------------------------------------------------

    /// <summary>Closest points of segments p1-q1 and p2-q2 (parameters s and t in [0, 1]).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t)
    {
        const float Eps = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        if (a <= Eps && e <= Eps) { s = t = 0f; return Vector3.DistanceSquared(p1, p2); }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Contact of a round mover (segment a-b, radius r) with another round shape.</summary>
    public static Contact RoundVsRound(in WorldShape other, Vector3 a, Vector3 b, float r)
    {
        float distSq = SegmentSegment(a, b, other.A, other.B, out float s, out float t);
        var pm = a + (b - a) * s;
        var po = other.A + (other.B - other.A) * t;
        float dist = MathF.Sqrt(distSq);
        Contact c;
        c.Normal = dist > 1e-6f ? (pm - po) / dist : Vector3.UnitY;
        c.Point = po + c.Normal * other.Radius;
        c.Separation = dist - r - other.Radius;
        c.OnEdge = false;
        return c;
    }

    public static Contact RoundVs(in WorldShape shape, Vector3 a, Vector3 b, float r)
        => shape.Kind == ShapeKind.Box ? RoundVsBox(shape, a, b, r) : RoundVsRound(shape, a, b, r);

    // ---- overlap ------------------------------------------------------------------------------

    /// <summary>Whether two shapes overlap or touch within <paramref name="tolerance"/>.</summary>
    public static bool Overlaps(in WorldShape s1, in WorldShape s2, float tolerance)
    {
        if (s1.Kind == ShapeKind.Round)
        {
            if (s2.Kind == ShapeKind.Round)
            {
                float reach = s1.Radius + s2.Radius + tolerance;
                return SegmentSegment(s1.A, s1.B, s2.A, s2.B, out _, out _) <= reach * reach;
            }
            return RoundBoxOverlap(s2, s1, tolerance);
        }
        if (s2.Kind == ShapeKind.Round) return RoundBoxOverlap(s1, s2, tolerance);
        return BoxBoxOverlap(s1, s2, tolerance);
    }

    private static bool RoundBoxOverlap(in WorldShape box, in WorldShape round, float tolerance)
    {
        float reach = round.Radius + tolerance;
        float distSq = SegmentBoxLocal(box.ToLocal(round.A), box.DirectionToLocal(round.B - round.A), box.Half, out _);
        return distSq <= reach * reach;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both and their edge cross products).</summary>
    private static bool BoxBoxOverlap(in WorldShape a, in WorldShape b, float tolerance)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
            if (Separated(aa[i], d, a, b, tolerance)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(ba[i], d, a, b, tolerance)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(aa[i], ba[j]);
                float l = axis.LengthSquared();
                if (l < 1e-10f) continue; // parallel edges: the face axes already decide
                if (Separated(axis / MathF.Sqrt(l), d, a, b, tolerance)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, float tolerance)
    {
        float ra = Reach(axis, a);
        float rb = Reach(axis, b);
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb + tolerance;
    }

    private static float Reach(Vector3 axis, in WorldShape box)
        => MathF.Abs(Vector3.Dot(axis, box.AxisX)) * box.Half.X
         + MathF.Abs(Vector3.Dot(axis, box.AxisY)) * box.Half.Y
         + MathF.Abs(Vector3.Dot(axis, box.AxisZ)) * box.Half.Z;

    // ---- rays ---------------------------------------------------------------------------------

    /// <summary>
    /// First hit of a ray (unit direction) on a shape's surface within [0, maxDistance]. A ray that starts
    /// inside a shape does not hit that shape.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
        => shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, dir, maxDistance, out distance, out normal)
            : RayRound(shape, origin, dir, maxDistance, out distance, out normal);

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.DirectionToLocal(dir);
        var h = box.Half;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float sign = -1f; // entering through the -face when travelling +
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter) { tEnter = t0; enterAxis = i; enterSign = sign; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        var ln = Vector3.Zero;
        ln[enterAxis] = enterSign;
        distance = tEnter;
        normal = box.DirectionToWorld(ln);
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        var ab = s.B - s.A;
        float lenSq = ab.LengthSquared();
        if (PointSegmentDistSq(origin, s.A, ab, lenSq) <= r * r) return false;

        float best = float.PositiveInfinity;
        RaySphere(origin, dir, s.A, r, ref best);
        if (lenSq > 1e-12f)
        {
            RaySphere(origin, dir, s.B, r, ref best);
            float len = MathF.Sqrt(lenSq);
            var u = ab / len;
            var m = origin - s.A;
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = Vector3.Dot(dp, dp);
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(mp, dp);
                float qc = Vector3.Dot(mp, mp) - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(m + dir * t, u);
                    if (t >= 0f && along >= 0f && along <= len && t < best) best = t;
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        var p = origin + dir * best;
        float tt = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - s.A, ab) / lenSq, 0f, 1f) : 0f;
        var n = p - (s.A + ab * tt);
        float nl = n.Length();
        normal = nl > 1e-9f ? n / nl : -dir;
        return true;
    }

    private static void RaySphere(Vector3 origin, Vector3 dir, Vector3 c, float r, ref float best)
    {
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f) return;
        float disc = b * b - cc;
        if (disc < 0f) return;
        float t = -b - MathF.Sqrt(disc);
        if (t >= 0f && t < best) best = t;
    }

    private static float PointSegmentDistSq(Vector3 p, Vector3 a, Vector3 ab, float lenSq)
    {
        float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>The two meshes of one floor piece: its top (flat face and rounded lip) and its body (the sides).</summary>
public sealed record FloorPieceMesh(Mesh Top, Mesh? Body);

/// <summary>
/// Cuts a floor piece out of its sketch: the rounded lip swept along the outline, the flat top inside the lip,
/// the rim wall under the outline and plain walls where the piece's area ends inside the island, all clipped to
/// the piece's area. Neighbouring pieces sweep the same outline with the same rings, so their surfaces meet.
/// </summary>
public static class FloorMeshBuilder
{
    private const float Eps = 1e-4f;

    /// <summary>Areas reach this far past their edges so neighbouring pieces overlap instead of leaving pinholes.</summary>
    private const float Overlap = 0.002f;

    /// <summary>How far below the top a seam wall starts.</summary>
    private const float SeamTuck = 0.004f;

    private struct V
    {
        public Vector3 P;
        public Vector3 N;
        public V(Vector3 p, Vector3 n) { P = p; N = n; }
    }

    private sealed class Buffer
    {
        public readonly List<Vector3> Pos = new();
        public readonly List<Vector3> Nor = new();
        public readonly List<int> Tri = new();

        public void Add(V a, V b, V c, Vector3 facing)
        {
            var cross = Vector3.Cross(b.P - a.P, c.P - a.P);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, facing) < 0) (b, c) = (c, b);
            int i = Pos.Count;
            Pos.Add(a.P); Nor.Add(Vector3.Normalize(a.N));
            Pos.Add(b.P); Nor.Add(Vector3.Normalize(b.N));
            Pos.Add(c.P); Nor.Add(Vector3.Normalize(c.N));
            Tri.Add(i); Tri.Add(i + 1); Tri.Add(i + 2);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = Pos.ToArray(),
            Normals = Nor.ToArray(),
            Triangles = Tri.ToArray(),
        };
    }

    /// <param name="singlePart">Put the sides into the top mesh too (pieces that take one material).</param>
    public static FloorPieceMesh Build(string name, FloorSketch sketch, bool singlePart)
    {
        var loops = FloorOutline.Build(sketch);
        var top = new Buffer();
        var body = new Buffer();
        float z = sketch.TopZ;
        float b = FloorStyle.Bevel;
        float bottom = z - FloorStyle.Thickness;
        var up = Vector3.UnitZ;

        // Top: lip rings and the flat face, each triangle clipped to every area rectangle.
        var topPolys = new List<(List<V> Poly, Vector3 Facing)>();
        foreach (var loop in loops)
        {
            int n = loop.Count;
            for (int i = 0; i < n; i++)
            {
                var s0 = loop[i];
                var s1 = loop[(i + 1) % n];
                if (Vector2.DistanceSquared(s0.Position, s1.Position) < 1e-12f) continue;
                for (int k = 0; k < FloorStyle.BevelRings; k++)
                {
                    var a = Ring(s0, k, z); var bb = Ring(s1, k, z);
                    var c = Ring(s1, k + 1, z); var d = Ring(s0, k + 1, z);
                    var facing = Vector3.Normalize(a.N + bb.N + c.N + d.N);
                    topPolys.Add((new List<V> { a, bb, c }, facing));
                    topPolys.Add((new List<V> { a, c, d }, facing));
                }
            }
        }
        foreach (var tri in FlatTriangles(loops, b))
            topPolys.Add((new List<V> { new(new(tri.A, z), up), new(new(tri.B, z), up), new(new(tri.C, z), up) }, up));

        foreach (var exact in sketch.Areas)
        {
            var area = new FloorRect(exact.X0 - Overlap, exact.Y0 - Overlap, exact.X1 + Overlap, exact.Y1 + Overlap);
            foreach (var (poly, facing) in topPolys)
            {
                var clipped = Clip(poly, area);
                if (clipped.Count < 3) continue;
                for (int k = 1; k + 1 < clipped.Count; k++) top.Add(clipped[0], clipped[k], clipped[k + 1], facing);
                SeamWalls(clipped, area, sketch, bottom, z - b, singlePart ? top : body);
            }
        }

        // Rim wall under the outline.
        var wall = singlePart ? top : body;
        foreach (var loop in loops)
        {
            int n = loop.Count;
            for (int i = 0; i < n; i++)
            {
                var s0 = loop[i]; var s1 = loop[(i + 1) % n];
                foreach (var area in sketch.Areas)
                {
                    if (!ClipSegment(s0.Position, s1.Position, area, out float t0, out float t1)) continue;
                    var p0 = Vector2.Lerp(s0.Position, s1.Position, t0);
                    var p1 = Vector2.Lerp(s0.Position, s1.Position, t1);
                    var n0 = new Vector3(-Vector2.Lerp(s0.Inward, s1.Inward, t0), 0);
                    var n1 = new Vector3(-Vector2.Lerp(s0.Inward, s1.Inward, t1), 0);
                    var rim = z - b;
                    var a = new V(new(p0, rim), n0); var bb = new V(new(p1, rim), n1);
                    var c = new V(new(p1, bottom), n1); var d = new V(new(p0, bottom), n0);
                    var facing = n0 + n1;
                    wall.Add(a, bb, c, facing);
                    wall.Add(a, c, d, facing);
                }
            }
        }

        var topMesh = top.ToMesh(name + "_Top");
        var bodyMesh = singlePart || body.Tri.Count == 0 ? null : body.ToMesh(name + "_Body");
        return new FloorPieceMesh(topMesh, bodyMesh);
    }

    private static bool AnyAreaContains(FloorSketch sketch, Vector2 probe)
    {
        foreach (var r in sketch.Areas)
            if (r.Contains(probe, Overlap)) return true;
        return false;
    }

    private static V Ring(OutlineSample s, int k, float topZ)
    {
        float b = FloorStyle.Bevel;
        float phi = MathF.PI / 2f * k / FloorStyle.BevelRings;
        float d = b * (1f - MathF.Cos(phi));
        float h = topZ - b + b * MathF.Sin(phi);
        var p = s.Position + s.Inward * d;
        var outward = -s.Inward;
        var n = new Vector3(outward * MathF.Cos(phi), MathF.Sin(phi));
        return new V(new Vector3(p, h), n);
    }

    /// <summary>Walls where a piece's area ends inside the island, so a piece that rises alone shows no hole.</summary>
    private static void SeamWalls(List<V> poly, FloorRect area, FloorSketch sketch, float bottom, float rimZ, Buffer into)
    {
        int n = poly.Count;
        for (int k = 0; k < n; k++)
        {
            var a = poly[k]; var c = poly[(k + 1) % n];
            var pa = new Vector2(a.P.X, a.P.Y); var pc = new Vector2(c.P.X, c.P.Y);
            if (a.P.Z <= rimZ + Eps && c.P.Z <= rimZ + Eps) continue;
            Vector2 outward;
            if (MathF.Abs(pa.X - area.X0) < Eps && MathF.Abs(pc.X - area.X0) < Eps) outward = -Vector2.UnitX;
            else if (MathF.Abs(pa.X - area.X1) < Eps && MathF.Abs(pc.X - area.X1) < Eps) outward = Vector2.UnitX;
            else if (MathF.Abs(pa.Y - area.Y0) < Eps && MathF.Abs(pc.Y - area.Y0) < Eps) outward = -Vector2.UnitY;
            else if (MathF.Abs(pa.Y - area.Y1) < Eps && MathF.Abs(pc.Y - area.Y1) < Eps) outward = Vector2.UnitY;
            else continue;
            var probe = (pa + pc) * 0.5f + outward * 0.01f;
            if (AnyAreaContains(sketch, probe)) continue;
            var nrm = new Vector3(outward, 0);
            var ab = new V(new(pa, bottom), nrm); var cb = new V(new(pc, bottom), nrm);
            // Tucked just under the top: a neighbour's top overlaps the seam, and a wall reaching the surface
            // would win the depth test there in a dotted line.
            var at = new V(a.P - new Vector3(0, 0, SeamTuck), nrm); var ct = new V(c.P - new Vector3(0, 0, SeamTuck), nrm);
            into.Add(at, ct, cb, nrm);
            into.Add(at, cb, ab, nrm);
        }
    }

    // Clipping runs for every lip and face triangle against every area of the piece: it works in two scratch
    // lists (the result is used before the next clip) instead of four new lists and closures per call.
    [ThreadStatic] private static List<V>? t_clipA;
    [ThreadStatic] private static List<V>? t_clipB;

    private static List<V> Clip(List<V> poly, FloorRect r)
    {
        var a = t_clipA ??= new List<V>(16);
        var b = t_clipB ??= new List<V>(16);
        ClipPlane(poly, a, axis: 0, bound: r.X0, keepAbove: true);
        ClipPlane(a, b, axis: 0, bound: r.X1, keepAbove: false);
        ClipPlane(b, a, axis: 1, bound: r.Y0, keepAbove: true);
        ClipPlane(a, b, axis: 1, bound: r.Y1, keepAbove: false);
        return b;
    }

    /// <summary>Keeps the part of <paramref name="poly"/> on one side of x (axis 0) or y (axis 1) = <paramref name="bound"/>.</summary>
    private static void ClipPlane(List<V> poly, List<V> result, int axis, float bound, bool keepAbove)
    {
        result.Clear();
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            float da = Side(a, axis, bound, keepAbove), db = Side(b, axis, bound, keepAbove);
            bool ina = da >= -Eps, inb = db >= -Eps;
            if (ina) result.Add(a);
            if (ina != inb)
            {
                float t = da / (da - db);
                result.Add(new V(Vector3.Lerp(a.P, b.P, t), Vector3.Lerp(a.N, b.N, t)));
            }
        }
    }

    private static float Side(V v, int axis, float bound, bool keepAbove)
    {
        float c = axis == 0 ? v.P.X : v.P.Y;
        return keepAbove ? c - bound : bound - c;
    }

    private static bool ClipSegment(Vector2 a, Vector2 b, FloorRect r, out float t0, out float t1)
    {
        t0 = 0; t1 = 1;
        var d = b - a;
        Span<float> p = [-d.X, d.X, -d.Y, d.Y];
        Span<float> q = [a.X - r.X0, r.X1 - a.X, a.Y - r.Y0, r.Y1 - a.Y];
        for (int i = 0; i < 4; i++)
        {
            if (MathF.Abs(p[i]) < 1e-9f)
            {
                if (q[i] < -Eps) return false;
                continue;
            }
            float t = q[i] / p[i];
            if (p[i] < 0) t0 = MathF.Max(t0, t); else t1 = MathF.Min(t1, t);
        }
        return t1 - t0 > 1e-5f;
    }

    /// <summary>The flat face: the region inside every loop's inner lip ring, as triangles.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> FlatTriangles(List<List<OutlineSample>> loops, float bevel)
    {
        var rings = new List<List<Vector2>>();
        foreach (var loop in loops)
        {
            var ring = new List<Vector2>(loop.Count);
            foreach (var s in loop)
            {
                var p = s.Position + s.Inward * bevel;
                if (ring.Count == 0 || Vector2.DistanceSquared(ring[^1], p) > 1e-10f) ring.Add(p);
            }
            if (ring.Count > 1 && Vector2.DistanceSquared(ring[0], ring[^1]) < 1e-10f) ring.RemoveAt(ring.Count - 1);
            if (ring.Count >= 3) rings.Add(ring);
        }
        return PolygonTriangulator.Triangulate(rings);
    }
}

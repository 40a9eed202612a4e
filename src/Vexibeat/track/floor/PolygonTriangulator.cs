/*
 * Turns closed 2D rings into a flat list of triangles. Triangulate sorts the rings by the sign of
 * SignedArea, uses Contains to find the outer ring around each hole, and lets Bridge splice that
 * hole into a copy of the ring. EarClip then cuts each merged ring into triangles appended to one
 * shared result. Bridging has to finish before clipping, because EarClip sees a single ring and
 * knows nothing of holes.
 */
using System.Numerics;

namespace Vexibeat.Track.Floor;

/// <summary>
/// Triangulates simple polygons with holes by ear clipping. Outer rings run counter-clockwise and holes
/// clockwise; each hole is joined to its outer ring by a bridge to the nearest vertex it can see.
/// </summary>
public static class PolygonTriangulator
{
    public static List<(Vector2 A, Vector2 B, Vector2 C)> Triangulate(List<List<Vector2>> rings)
    {
        var result = new List<(Vector2, Vector2, Vector2)>();
        // Bridge inserts into these lists, so they are copies and the caller's rings stay
        // untouched. Rings of zero area, empty ones included, land in neither list, so hole[0]
        // below exists.
        var outers = rings.Where(r => SignedArea(r) > 0).Select(r => new List<Vector2>(r)).ToList();
        var holes = rings.Where(r => SignedArea(r) < 0).ToList();
        foreach (var hole in holes.OrderByDescending(h => h.Max(p => p.X)))
        {
            var owner = outers.FirstOrDefault(o => Contains(o, hole[0]));
            // A hole whose first point lies in no outer ring is skipped silently.
            if (owner is null) continue;
            Bridge(owner, hole);
        }
        foreach (var outer in outers) EarClip(outer, result);
        return result;
    }

    /// <summary>
    /// Shoelace sum: the square (0,0), (1,0), (1,1), (0,1) adds 0+1+1+0 and gives 1; in reverse
    /// order it gives -1. The modulo closes the ring, so the first point need not be repeated.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> r)
    {
        float a = 0;
        for (int i = 0; i < r.Count; i++)
        {
            var p = r[i]; var q = r[(i + 1) % r.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // Counts edges crossed by a ray towards +X; an odd count means inside. The first test
            // drops horizontal edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static void Bridge(List<Vector2> outer, List<Vector2> hole)
    {
        int hi = 0;
        for (int i = 1; i < hole.Count; i++) if (hole[i].X > hole[hi].X) hi = i;
        var m = hole[hi];
        int best = -1; float bestD = float.MaxValue;
        for (int i = 0; i < outer.Count; i++)
        {
            float d = Vector2.DistanceSquared(outer[i], m);
            if (d >= bestD) continue;
            if (Crosses(outer, m, outer[i]) || Crosses(hole, m, outer[i])) continue;
            best = i; bestD = d;
        }
        if (best < 0) return;
        var joined = new List<Vector2>();
        // The <= repeats the hole's start vertex, and outer[best] follows again, so the bridge is
        // walked both ways. With best 2 and hi 1, a square and a triangular hole become O0 O1 O2
        // H1 H2 H0 H1 O2 O3.
        for (int k = 0; k <= hole.Count; k++) joined.Add(hole[(hi + k) % hole.Count]);
        joined.Add(outer[best]);
        outer.InsertRange(best + 1, joined);
    }

    private static bool Crosses(List<Vector2> ring, Vector2 a, Vector2 b)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            var c = ring[i]; var d = ring[(i + 1) % ring.Count];
            if (c == a || c == b || d == a || d == b) continue;
            if (SegmentsCross(a, b, c, d)) return true;
        }
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        // Both pairs of endpoints must lie strictly on opposite sides, so touching or collinear
        // segments do not count as crossing.
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void EarClip(List<Vector2> poly, List<(Vector2, Vector2, Vector2)> into)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 100000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                var a = poly[idx[(k - 1 + idx.Count) % idx.Count]];
                var b = poly[idx[k]];
                var c = poly[idx[(k + 1) % idx.Count]];
                float turn = Cross(b - a, c - b);
                // A vertex on a straight line, or a repeated point, is dropped without a triangle.
                if (MathF.Abs(turn) < 1e-9f)
                {
                    idx.RemoveAt(k);
                    clipped = true;
                    break;
                }
                if (turn < 0) continue;
                bool empty = true;
                for (int m = 0; m < idx.Count && empty; m++)
                {
                    var p = poly[idx[m]];
                    // Compared by position, not index: bridging duplicates vertices, and a
                    // corner's twin would otherwise block the ear.
                    if (p == a || p == b || p == c) continue;
                    if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) empty = false;
                }
                if (!empty) continue;
                into.Add((a, b, c));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            // With no ear left the loop stops, keeping the triangles found so far.
            if (!clipped) break;
        }
        if (idx.Count == 3)
        {
            var a = poly[idx[0]]; var b = poly[idx[1]]; var c = poly[idx[2]];
            if (MathF.Abs(Cross(b - a, c - a)) > 1e-9f) into.Add((a, b, c));
        }
    }
}

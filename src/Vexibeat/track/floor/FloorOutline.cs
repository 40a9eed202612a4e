/*
 * Traces the border between island and gap in a floor sketch and returns it as loops of points
 * with inward normals, from which FloorMeshBuilder sweeps the lip, flat face and rim wall. Build
 * collects directed edges from CellEdges, walks them into loops with Take, then passes each loop
 * through MergeStraight and Round. The stages depend on that order: Round measures the room for an
 * arc along whole sides, so unmerged unit edges would shrink the radii. Counter-clockwise winding
 * carries through all of them, making a left turn an outer corner and a right turn an inner one.
 * No state is kept between calls.
 */
using System.Numerics;

namespace Vexibeat.Track.Floor;

/// <summary>One point of a rounded outline with the unit normal pointing into the island.</summary>
public readonly record struct OutlineSample(Vector2 Position, Vector2 Inward);

/// <summary>
/// Turns a floor sketch into closed, rounded outlines: the island's border edges (cell edges that no
/// neighbouring island cell shares, and the diagonals of cut cells), chained into loops that keep the island
/// on their left, straight runs merged, and every corner replaced by a tangent arc.
/// </summary>
public static class FloorOutline
{
    /// <summary>Sketch cells beyond the map repeat its border this many times, so edges run on past the piece.</summary>
    private const int Padding = 3;

    /// <summary>
    /// The sketch needs at least one cell, and an entry for every (I, J) up to its largest indices,
    /// because the padded loop looks each of them up directly.
    /// </summary>
    public static List<List<OutlineSample>> Build(FloorSketch sketch)
    {
        var edges = new Dictionary<(Vector2, Vector2), int>();
        void Add(Vector2 a, Vector2 b)
        {
            // Two cells sharing a side walk it in opposite directions, so the second cancels the
            // first: cell (0,0) adds (1,0) to (1,1), and cell (1,0) then brings (1,1) to (1,0).
            // Corners are compared exactly, so both cells must compute identical floats.
            if (edges.Remove((b, a))) return;
            edges[(a, b)] = 1;
        }

        int w = 0, h = 0;
        foreach (var key in sketch.Cells.Keys) { w = Math.Max(w, key.I + 1); h = Math.Max(h, key.J + 1); }
        for (int j = -Padding; j < h + Padding; j++)
        {
            for (int i = -Padding; i < w + Padding; i++)
            {
                var shape = sketch.Cells[(Math.Clamp(i, 0, w - 1), Math.Clamp(j, 0, h - 1))];
                foreach (var (a, b) in CellEdges(shape, sketch.Left + i, sketch.Bottom + j)) Add(a, b);
            }
        }

        var loops = new List<List<Vector2>>();
        var outgoing = new Dictionary<Vector2, List<Vector2>>();
        foreach (var (a, b) in edges.Keys)
        {
            if (!outgoing.TryGetValue(a, out var list)) outgoing[a] = list = new List<Vector2>();
            list.Add(b);
        }
        while (outgoing.Count > 0)
        {
            // Starting from the lowest, then leftmost point keeps the loop order independent of
            // dictionary order.
            var start = outgoing.Keys.OrderBy(p => p.Y).ThenBy(p => p.X).First();
            var loop = new List<Vector2> { start };
            var prev = start;
            var cur = Take(outgoing, start, null);
            Vector2 inDir = Vector2.Normalize(cur - prev);
            // Cells contribute closed polygons and cancelling removes edges in opposite pairs, so
            // every point keeps as many edges in as out and the walk can't get stuck before
            // returning to its start.
            while (cur != start)
            {
                loop.Add(cur);
                var next = Take(outgoing, cur, inDir);
                inDir = Vector2.Normalize(next - cur);
                cur = next;
            }
            loops.Add(loop);
        }

        var result = new List<List<OutlineSample>>();
        foreach (var loop in loops)
        {
            var corners = MergeStraight(loop);
            if (corners.Count >= 3) result.Add(Round(corners, sketch));
        }
        return result;
    }

    private static Vector2 Take(Dictionary<Vector2, List<Vector2>> outgoing, Vector2 at, Vector2? inDir)
    {
        var list = outgoing[at];
        int best = 0;
        if (list.Count > 1 && inDir is { } d)
        {
            // Where two islands touch at a corner, turn as far left as possible so each keeps its own loop.
            float bestTurn = float.NegativeInfinity;
            for (int k = 0; k < list.Count; k++)
            {
                var v = Vector2.Normalize(list[k] - at);
                // Positive is a left turn: heading (1,0), an edge towards (0,1) scores +90 degrees
                // and beats one towards (0,-1) at -90.
                float turn = MathF.Atan2(Cross(d, v), Vector2.Dot(d, v));
                if (turn > bestTurn) { bestTurn = turn; best = k; }
            }
        }
        var next = list[best];
        list.RemoveAt(best);
        // Dropping used-up points is what ends the outer loop in Build.
        if (list.Count == 0) outgoing.Remove(at);
        return next;
    }

    private static List<Vector2> MergeStraight(List<Vector2> loop)
    {
        var pts = new List<Vector2>(loop);
        bool changed = true;
        while (changed && pts.Count >= 3)
        {
            changed = false;
            for (int k = 0; k < pts.Count; k++)
            {
                var a = pts[(k - 1 + pts.Count) % pts.Count];
                var b = pts[k];
                var c = pts[(k + 1) % pts.Count];
                // The dot test keeps a point where the path doubles back, which also has a zero
                // cross product.
                if (MathF.Abs(Cross(b - a, c - b)) < 1e-5f && Vector2.Dot(b - a, c - b) > 0)
                {
                    pts.RemoveAt(k);
                    changed = true;
                    break;
                }
            }
        }
        return pts;
    }

    private static List<OutlineSample> Round(List<Vector2> corners, FloorSketch sketch)
    {
        int n = corners.Count;
        var samples = new List<OutlineSample>();
        for (int k = 0; k < n; k++)
        {
            var prev = corners[(k - 1 + n) % n];
            var v = corners[k];
            var next = corners[(k + 1) % n];
            var u = Vector2.Normalize(v - prev);
            var w = Vector2.Normalize(next - v);
            float turn = MathF.Atan2(Cross(u, w), Vector2.Dot(u, w));
            float radius = RadiusAt(v, turn, sketch);
            float tangent = radius * MathF.Tan(MathF.Abs(turn) / 2f);
            // Each corner may use half of its shorter side, so arcs at both ends of a side can't
            // overlap. On a unit side, a 90 degree corner of radius 0.8 needs a tangent of 0.8 and
            // is cut to 0.5.
            float room = 0.5f * MathF.Min(Vector2.Distance(prev, v), Vector2.Distance(v, next));
            if (tangent > room)
            {
                tangent = room;
                radius = tangent / MathF.Tan(MathF.Abs(turn) / 2f);
            }
            var p1 = v - u * tangent;
            // Left turns bend round the island (centre inside), right turns round the gap (centre outside).
            var centre = p1 + LeftNormal(u) * (turn > 0 ? radius : -radius);
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) * 180f / MathF.PI / FloorStyle.ArcStepDegrees));
            // Both arc ends are included; straight stretches are simply the gaps between one
            // corner's last sample and the next corner's first.
            for (int s = 0; s <= steps; s++)
            {
                float t = turn * s / steps;
                var dir = Rotate(u, t);
                var pos = centre + (turn > 0 ? -LeftNormal(dir) : LeftNormal(dir)) * radius;
                samples.Add(new OutlineSample(pos, LeftNormal(dir)));
            }
        }
        return samples;
    }

    private static float RadiusAt(Vector2 v, float turn, FloorSketch sketch)
    {
        // A radius set by the sketch wins over the style, if its point lies within 0.001 of the
        // corner.
        foreach (var (at, r) in sketch.CornerRadii)
            if (Vector2.DistanceSquared(at, v) < 1e-6f) return r;
        float deg = MathF.Abs(turn) * 180f / MathF.PI;
        // A diagonal meeting a straight side turns 45 degrees and lands here, while the centre of
        // a NotchLeft cell turns right by 90 and gets the inner radius.
        if (deg < 60f) return FloorStyle.StairBendRadius;
        return turn > 0 ? FloorStyle.OuterCornerRadius : FloorStyle.InnerCornerRadius;
    }

    private static IEnumerable<(Vector2, Vector2)> CellEdges(FloorCellShape shape, float x, float y)
    {
        var bl = new Vector2(x, y); var br = new Vector2(x + 1, y); var tr = new Vector2(x + 1, y + 1); var tl = new Vector2(x, y + 1);
        // Every list must run counter-clockwise, or shared sides stop cancelling and the inward
        // normals flip.
        Vector2[] poly = shape switch
        {
            FloorCellShape.Full => new[] { bl, br, tr, tl },
            FloorCellShape.CutTopLeft => new[] { bl, br, tr },
            FloorCellShape.CutTopRight => new[] { bl, br, tl },
            FloorCellShape.CutBottomRight => new[] { bl, tr, tl },
            FloorCellShape.CutBottomLeft => new[] { br, tr, tl },
            FloorCellShape.NotchLeft => new[] { bl, br, tr, tl, new Vector2(x + 0.5f, y + 0.5f) },
            _ => Array.Empty<Vector2>(),
        };
        for (int k = 0; k < poly.Length; k++) yield return (poly[k], poly[(k + 1) % poly.Length]);
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    internal static Vector2 LeftNormal(Vector2 d) => new(-d.Y, d.X);
    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
}

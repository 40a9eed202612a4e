/*
 * Supplies a fixed island layout and the tools to measure the floor built from it. The cells of
 * StairIsland go through Build, which returns a TileHandler for each; TopTriangles gathers the
 * upward-facing triangles of those handlers in world space, and HeightAt samples that list at one
 * point. In the probes X runs along the rows and Z across the lanes, so cell (r, l) is centred on
 * x = r, z = l.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Vexibeat.Track.Floor;

namespace Vexibeat.Tests.Track;

/// <summary>Compiled floor pieces of small islands, and a height probe over the floor they build.</summary>
internal static class FloorFixtures
{
    /// <summary>
    /// The angle about Y is fixed at 180, so a piece is turned only through rz, which the layout
    /// below gives as 0, 90, 180 or 270.
    /// </summary>
    public static TileInfo P(int idx, float x, float y, float rz, bool dark = false, float z = 0.28f)
        => new() { idx = idx, pos = new Vector3(x, y, z), euler = new Vector3(0, 180, rz), isBodyBlack = dark };

    public static readonly TileInfo Plain = P(0, 0, 0, 0);
    /// <summary>
    /// Carries only the no-floor marker and leaves the other fields at their defaults. In the
    /// layout it stands alone in a cell or ahead of a real piece.
    /// </summary>
    public static readonly TileInfo NoFloor = new() { idx = TileInfo.NoFloor };

    /// <summary>
    /// Rows 45-58 of the tile showcase level as the map compiler writes them: an island whose right edge climbs
    /// one lane per row (a stair from row 50 to row 54) and whose left edge steps back in at row 53.
    /// Cell (row, lane) → its pieces.
    /// </summary>
    public static Dictionary<(int Row, int Lane), List<TileInfo>> StairIsland()
    {
        var cells = new Dictionary<(int, int), List<TileInfo>>();
        // Assigning by key means a second Set for the same cell would replace the first, not add
        // to it. Pieces keep the order in which they are written.
        void Set(int r, int l, params TileInfo[] p) => cells[(r, l)] = p.ToList();
        Set(45, -3, P(2, 0f, 0f, 0f));
        Set(45, -2, P(0, 0f, 0f, 0f));
        Set(45, -1, P(0, 0f, 0f, 0f));
        Set(45, 0, P(0, 0f, 0f, 0f));
        Set(45, 1, P(0, 0f, 0f, 0f));
        Set(45, 2, P(2, 0f, 0f, 180f));
        Set(46, -3, P(2, 0f, 0f, 0f));
        Set(46, -2, P(0, 0f, 0f, 0f));
        Set(46, -1, P(0, 0f, 0f, 0f));
        Set(46, 0, P(0, 0f, 0f, 0f));
        Set(46, 1, P(0, 0f, 0f, 0f));
        Set(46, 2, P(2, 0f, 0f, 180f));
        Set(47, -3, P(2, 0f, 0f, 0f));
        Set(47, -2, P(0, 0f, 0f, 0f));
        Set(47, -1, P(0, 0f, 0f, 0f));
        Set(47, 0, P(0, 0f, 0f, 0f));
        Set(47, 1, P(0, 0f, 0f, 0f));
        Set(47, 2, P(2, 0f, 0f, 180f));
        Set(48, -3, P(2, 0f, 0f, 0f));
        Set(48, -2, P(0, 0f, 0f, 0f));
        Set(48, -1, P(0, 0f, 0f, 0f));
        Set(48, 0, P(0, 0f, 0f, 0f));
        Set(48, 1, P(0, 0f, 0f, 0f));
        Set(48, 2, P(2, 0f, 0f, 180f));
        // A cell holding only NoFloor is still a key, unlike a cell left out. The gap search in
        // FloorPieceMeshTests counts it as filled, so a surface is still demanded here wherever
        // the point is over 0.7 from a real gap.
        Set(49, -3, NoFloor);
        Set(49, -2, P(0, 0f, 0f, 0f));
        Set(49, -1, P(0, 0f, 0f, 0f));
        Set(49, 0, P(0, 0f, 0f, 0f));
        Set(49, 1, P(0, 0f, 0f, 0f));
        Set(49, 2, P(2, 0f, 0f, 180f));
        // From here to row 54 both edges move one lane per row while the width stays six lanes:
        // row 50 spans lanes -3 to 2, row 51 spans -2 to 3, and row 54 spans 1 to 6. Where piece 8
        // appears, it comes second, after the edge piece of its cell.
        Set(50, -3, P(10, -0.5f, 0f, 90f), P(8, 0f, 1f, 90f));
        Set(50, -2, NoFloor, P(0, 0f, 0f, 0f));
        Set(50, -1, P(0, 0f, 0f, 0f));
        Set(50, 0, P(0, 0f, 0f, 0f));
        Set(50, 1, P(0, 0f, 0f, 0f));
        Set(50, 2, P(2, 0f, 0f, 180f));
        Set(51, -2, P(7, 0f, 0f, 90f), P(8, 0f, 1f, 90f));
        Set(51, -1, NoFloor, P(0, 0f, 0f, 0f));
        Set(51, 0, P(0, 0f, 0f, 0f));
        Set(51, 1, P(0, 0f, 0f, 0f));
        Set(51, 2, P(0, 0f, 0f, 0f));
        Set(51, 3, P(12, -0.5f, -0.5f, 90f), P(8, 1f, 0f, 270f));
        Set(52, -1, P(7, 0f, 0f, 90f), P(8, 0f, 1f, 90f));
        Set(52, 0, NoFloor, P(0, 0f, 0f, 0f));
        Set(52, 1, P(0, 0f, 0f, 0f));
        Set(52, 2, P(0, 0f, 0f, 0f));
        Set(52, 3, NoFloor, P(0, 0f, 0f, 0f));
        Set(52, 4, P(7, 0f, 0f, 270f), P(8, 1f, 0f, 270f));
        Set(53, 0, P(12, 0.5f, 0.5f, 270f));
        Set(53, 1, P(0, 0f, 0f, 0f));
        Set(53, 2, P(0, 0f, 0f, 0f));
        Set(53, 3, P(0, 0f, 0f, 0f));
        Set(53, 4, NoFloor, P(0, 0f, 0f, 0f));
        Set(53, 5, P(7, 0f, 0f, 270f), P(8, 1f, 0f, 270f));
        Set(54, 1, NoFloor, P(2, 0f, 0f, 0f));
        Set(54, 2, P(0, 0f, 0f, 0f));
        Set(54, 3, P(0, 0f, 0f, 0f));
        Set(54, 4, P(0, 0f, 0f, 0f));
        Set(54, 5, NoFloor, P(0, 0f, 0f, 0f));
        Set(54, 6, P(10, 0.5f, 0f, 270f));
        // The shift is over: rows 55 to 58 all span lanes 1 to 6.
        Set(55, 1, P(2, 0f, 0f, 0f));
        Set(55, 2, P(0, 0f, 0f, 0f));
        Set(55, 3, P(0, 0f, 0f, 0f));
        Set(55, 4, P(0, 0f, 0f, 0f));
        Set(55, 5, P(0, 0f, 0f, 0f));
        Set(55, 6, NoFloor);
        Set(56, 1, P(2, 0f, 0f, 0f));
        Set(56, 2, P(0, 0f, 0f, 0f));
        Set(56, 3, P(0, 0f, 0f, 0f));
        Set(56, 4, P(0, 0f, 0f, 0f));
        Set(56, 5, P(0, 0f, 0f, 0f));
        Set(56, 6, P(2, 0f, 0f, 180f));
        Set(57, 1, P(2, 0f, 0f, 0f));
        Set(57, 2, P(0, 0f, 0f, 0f));
        Set(57, 3, P(0, 0f, 0f, 0f));
        Set(57, 4, P(0, 0f, 0f, 0f));
        Set(57, 5, P(0, 0f, 0f, 0f));
        Set(57, 6, NoFloor);
        Set(58, 1, P(2, 0f, 0f, 0f));
        Set(58, 2, P(0, 0f, 0f, 0f));
        Set(58, 3, P(0, 0f, 0f, 0f));
        Set(58, 4, P(0, 0f, 0f, 0f));
        Set(58, 5, NoFloor);
        Set(58, 6, P(9, -0.5f, 0f, 0f), P(8, 0f, -1f, 0f));
        return cells;
    }

    /// <summary>
    /// Passes on every entry, including those with only NoFloor. Handlers are created by this call,
    /// so FloorPieceMeshTests resets World before it.
    /// </summary>
    public static Dictionary<(int, int), TileHandler> Build(Dictionary<(int Row, int Lane), List<TileInfo>> cells)
        => FloorPreviewScene.BuildCells(null, cells.Select(kv => new FloorPreviewCell(kv.Key.Row, kv.Key.Lane, kv.Value)));

    /// <summary>The world-space top triangles of every floor piece that is switched on.</summary>
    public static List<(Vector3 A, Vector3 B, Vector3 C)> TopTriangles(IEnumerable<TileHandler> cells)
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        foreach (var cell in cells)
        {
            foreach (var piece in cell.lstFloorObjectInUse)
            {
                foreach (var part in piece.Parts)
                {
                    var m = part.Transform.LocalToWorldMatrix;
                    var v = part.Mesh.Vertices; var t = part.Mesh.Triangles; var n = part.Mesh.Normals;
                    // Each three consecutive indices form one triangle.
                    for (int i = 0; i < t.Length; i += 3)
                    {
                        // Only upward-facing surfaces: the walls do not carry the ball.
                        var normal = Vector3.TransformNormal(n[t[i]] + n[t[i + 1]] + n[t[i + 2]], m);
                        // The summed normal is not brought back to unit length: on an unscaled
                        // part a flat top gives Y = 3 and a vertical wall gives 0. The low
                        // threshold therefore keeps steep lips and drops walls and undersides.
                        if (normal.Y <= 0.05f) continue;
                        // Transform applies the translation too, which TransformNormal leaves out,
                        // so the corners land at their world positions.
                        tris.Add((Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m)));
                    }
                }
            }
        }
        return tris;
    }

    /// <summary>Height of the highest floor surface above (x, z), or null where there is none.</summary>
    public static float? HeightAt(List<(Vector3 A, Vector3 B, Vector3 C)> tris, float x, float z)
    {
        float? best = null;
        foreach (var (a, b, c) in tris)
        {
            // Twice the signed area of the triangle seen from above. Near zero it is upright or
            // collapsed and has no single height at a point, and the divisions below would fail.
            // The sign cancels out in them, so either winding works.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-12f) continue;
            // u, w and s are the weights of a, b and c at the point and add up to 1. With a, b, c
            // at (x, z) = (0, 0), (1, 0), (0, 1) and the point (0.25, 0.25), d is 1, u is 0.5, and
            // w and s are 0.25.
            float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float s = 1 - u - w;
            // A negative weight means the point is outside. The small tolerance keeps a point on a
            // shared edge from slipping between two triangles through rounding.
            if (u < -1e-5f || w < -1e-5f || s < -1e-5f) continue;
            float y = u * a.Y + w * b.Y + s * c.Y;
            // Pieces can overlap, so the highest hit wins whatever the order of the list.
            if (best is null || y > best) best = y;
        }
        return best;
    }
}

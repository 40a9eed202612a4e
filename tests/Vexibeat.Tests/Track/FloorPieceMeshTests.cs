using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Track.Floor;

namespace Vexibeat.Tests.Track;

public class FloorPieceMeshTests
{
    public static TheoryData<int> CompilerPieces()
    {
        var data = new TheoryData<int>();
        foreach (var p in FloorPreviewScene.CompilerPieces) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(CompilerPieces))]
    public void Every_piece_is_a_clean_mesh_inside_its_area_with_its_top_at_the_floor_plane(int piece)
    {
        var meshes = FloorPieceMeshes.Get(piece);
        var sketch = FloorPieceSketches.For(piece);
        var parts = meshes.Body is null ? new[] { meshes.Top } : new[] { meshes.Top, meshes.Body };
        if (piece is 47 or 48)
        {
            Assert.Empty(meshes.Top.Triangles);
            return;
        }
        Assert.NotEmpty(meshes.Top.Triangles);
        foreach (var mesh in parts)
        {
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Triangles[i]];
                var b = mesh.Vertices[mesh.Triangles[i + 1]];
                var c = mesh.Vertices[mesh.Triangles[i + 2]];
                var n = mesh.Normals[mesh.Triangles[i]] + mesh.Normals[mesh.Triangles[i + 1]] + mesh.Normals[mesh.Triangles[i + 2]];
                // Clockwise seen from outside: the face normal by (b - a) x (c - a) agrees with the vertex normals.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"piece {piece}: triangle {i / 3} of {mesh.Name} faces inward");
            }
            foreach (var nrm in mesh.Normals) Assert.InRange(nrm.Length(), 0.999f, 1.001f);
            foreach (var v in mesh.Vertices)
            {
                var p2 = new Vector2(v.X, v.Y);
                Assert.True(sketch.Areas.Any(r => r.Contains(p2, 0.003f)), $"piece {piece}: vertex {v} lies outside its cells");
                Assert.InRange(v.Z, sketch.TopZ - FloorStyle.Thickness - 1e-4f, sketch.TopZ + 1e-4f);
            }
        }
        Assert.Equal(sketch.TopZ, meshes.Top.Vertices.Max(v => v.Z), 4);
        // Tops sit where the tile handler hangs the piece: 0.28 below the holder, the stair filler 0.0925.
        Assert.Equal(piece == 8 ? FloorStyle.StairFillerTopZ : FloorStyle.PieceTopZ, sketch.TopZ);
    }

    [Fact]
    public void A_stair_island_from_the_compiler_joins_without_holes_or_steps()
    {
        World.Reset();
        var fixture = FloorFixtures.StairIsland();
        var cells = FloorFixtures.Build(fixture);
        var tris = FloorFixtures.TopTriangles(cells.Values);
        float top = FloorRig.TopY;

        bool Filled(int r, int l) => fixture.ContainsKey((r, l));
        float DistanceToGap(float x, float z)
        {
            float best = float.MaxValue;
            for (int r = (int)MathF.Round(x) - 2; r <= (int)MathF.Round(x) + 2; r++)
                for (int l = (int)MathF.Round(z) - 2; l <= (int)MathF.Round(z) + 2; l++)
                {
                    if (Filled(r, l)) continue;
                    float dx = MathF.Max(0, MathF.Abs(x - r) - 0.5f), dz = MathF.Max(0, MathF.Abs(z - l) - 0.5f);
                    best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
                }
            return best;
        }

        var problems = new List<string>();
        // Inside the island, well away from any gap, the floor is whole and flat.
        for (float x = 45.6f; x <= 57.4f; x += 0.05f)
            for (float z = -6.5f; z <= 5.5f; z += 0.05f)
            {
                if (DistanceToGap(x, z) <= 0.7f) continue;
                var h = FloorFixtures.HeightAt(tris, x, z);
                if (h is null) problems.Add($"hole at ({x:F2}, {z:F2})");
                else if (MathF.Abs(h.Value - top) > 1e-3f) problems.Add($"dip to {h:F3} at ({x:F2}, {z:F2})");
            }

        // Across every seam between two cells the surface runs on: same height on both sides, and no piece
        // ends in a cliff where its neighbour shows nothing. (Checked on the upper lip, where a 6 mm step in
        // position cannot change the height by a centimetre; near the rim the lip is nearly upright.)
        const float side = 0.003f, upperLip = 0.03f;
        void Across(float x0, float z0, float x1, float z1, string where)
        {
            var h0 = FloorFixtures.HeightAt(tris, x0, z0);
            var h1 = FloorFixtures.HeightAt(tris, x1, z1);
            bool high0 = h0 > top - upperLip, high1 = h1 > top - upperLip;
            if (!high0 && !high1) return;
            if (h0 is null || h1 is null || MathF.Abs(h0.Value - h1.Value) > 0.01f)
                problems.Add($"seam {where}: {h0?.ToString("F3") ?? "none"} against {h1?.ToString("F3") ?? "none"}");
        }
        for (int r = 45; r < 58; r++)
            for (float z = -7.5f; z <= 6.5f; z += 0.02f)
                Across(r + 0.5f - side, z, r + 0.5f + side, z, $"after row {r} at lane {z:F2}");
        for (int l = -7; l < 6; l++)
            for (float x = 45.5f; x <= 57.5f; x += 0.02f)
                Across(x, l + 0.5f - side, x, l + 0.5f + side, $"beside lane {l} at row {x:F2}");

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }
}

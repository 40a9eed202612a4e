using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>The few meshes the ball, its glow and the far scenery are made of, built once in code.</summary>
internal static class PlayMeshes
{
    private static Mesh? s_quad, s_floorQuad;

    /// <summary>A unit square in the x-y plane, visible from both sides (sprites, the far fog, the light).</summary>
    public static Mesh Quad => s_quad ??= DoubleSided("Quad",
        new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) });

    /// <summary>A unit square lying flat in the x-z plane (a glow on the floor).</summary>
    public static Mesh FloorQuad => s_floorQuad ??= DoubleSided("FloorQuad",
        new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) });

    private static Mesh DoubleSided(string name, Vector3[] corners) => new(name)
    {
        Vertices = corners,
        UVs = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>
    /// A ball of <paramref name="radius"/> painted in <paramref name="segments"/> slices around the z axis
    /// (the axis it rolls about), alternating two colours, with a belt of a third: a plain sphere would not
    /// show that it rolls. Faces keep their own vertices so the slices have crisp edges.
    /// </summary>
    public static Mesh StripedBall(string name, float radius, Color a, Color b, Color belt, int segments = 6)
    {
        const int Rings = 14, Slices = 36;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        Vector3 At(int ring, int slice)
        {
            float phi = MathF.PI * ring / Rings;
            float lambda = MathF.Tau * slice / Slices;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(lambda), MathF.Sin(phi) * MathF.Sin(lambda), MathF.Cos(phi));
        }
        for (int ring = 0; ring < Rings; ring++)
        {
            for (int slice = 0; slice < Slices; slice++)
            {
                bool inBelt = ring == Rings / 2 - 1 || ring == Rings / 2;
                int stripe = slice * segments / Slices;
                var c = inBelt ? belt : (stripe & 1) == 0 ? a : b;
                var p0 = At(ring, slice); var p1 = At(ring + 1, slice); var p2 = At(ring + 1, slice + 1); var p3 = At(ring, slice + 1);
                int i = verts.Count;
                foreach (var p in new[] { p0, p1, p2, p3 })
                {
                    verts.Add(p * radius);
                    normals.Add(p);
                    colors.Add(c);
                }
                AddOutward(verts, tris, i, i + 1, i + 2);
                AddOutward(verts, tris, i, i + 2, i + 3);
            }
        }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Triangles = tris.ToArray() };
    }

    /// <summary>Adds a triangle of a shape centred on the origin, wound so that it faces outward.</summary>
    private static void AddOutward(List<Vector3> verts, List<int> tris, int a, int b, int c)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-14f) return; // the slivers at the poles
        var centre = (verts[a] + verts[b] + verts[c]) / 3f;
        if (Vector3.Dot(n, centre) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The meshes of the track items, cut in code: the portal's ring and its inner disc, the star gem, a beam
/// for panels and frames. Each is built once and shared, so every item of a kind draws in one batch.
/// </summary>
internal static class ItemMeshes
{
    private static Mesh? s_ring, s_disc, s_star, s_panel;

    /// <summary>A ring of radius 0.5 (to the tube's centre) standing in the y-z plane, facing along x.</summary>
    public static Mesh Ring => s_ring ??= Torus("ItemRing", 0.5f, 0.055f, 48, 10);

    /// <summary>A disc of radius 0.5 in the y-z plane, seen from both sides, with UVs over its square.</summary>
    public static Mesh Disc => s_disc ??= MakeDisc("ItemDisc", 40);

    /// <summary>A faceted five-pointed star in the y-z plane (top point along +y), 1 unit across, 0.28 thick.</summary>
    public static Mesh Star => s_star ??= FacetedStar("ItemStar", 0.5f, 0.22f, 0.14f);

    /// <summary>A unit square in the x-y plane seen from both sides, UVs running up the square (v = 0 at the top).</summary>
    public static Mesh Panel => s_panel ??= new Mesh("ItemPanel")
    {
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        UVs = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 },
    };

    private static Mesh Torus(string name, float major, float minor, int segments, int sides)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitX * MathF.Sin(b);
                verts.Add(dir * major + n * minor);
                normals.Add(n);
            }
        }
        var tris = new List<int>();
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                Facing(verts, normals, tris, a, b, c);
                Facing(verts, normals, tris, a, c, d);
            }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
    }

    private static Mesh MakeDisc(string name, int segments)
    {
        var verts = new List<Vector3> { Vector3.Zero };
        var uvs = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float y = MathF.Cos(a) * 0.5f, z = MathF.Sin(a) * 0.5f;
            verts.Add(new Vector3(0f, y, z));
            uvs.Add(new Vector2(0.5f + z, 0.5f - y));
        }
        var tris = new List<int>();
        for (int i = 1; i <= segments; i++)
        {
            tris.AddRange(new[] { 0, i, i + 1 });
            tris.AddRange(new[] { 0, i + 1, i });
        }
        var normals = verts.Select(_ => -Vector3.UnitX).ToArray();
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals, UVs = uvs.ToArray(), Triangles = tris.ToArray() };
    }

    /// <summary>Points alternate between the outer and inner radius; each face runs from an apex (front or back) to one edge of the outline.</summary>
    private static Mesh FacetedStar(string name, float outer, float inner, float depth)
    {
        var outline = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * i / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            outline[i] = new Vector3(0f, MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (float side in new[] { 1f, -1f })
        {
            var apex = new Vector3(side * depth, 0f, 0f);
            for (int i = 0; i < 10; i++)
            {
                var p = outline[i];
                var q = outline[(i + 1) % 10];
                var n = Vector3.Normalize(Vector3.Cross(p - apex, q - apex));
                if (Vector3.Dot(n, apex + p + q) < 0f) n = -n;
                int k = verts.Count;
                verts.Add(apex); verts.Add(p); verts.Add(q);
                normals.Add(n); normals.Add(n); normals.Add(n);
                Facing(verts, normals, tris, k, k + 1, k + 2);
            }
        }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
    }

    /// <summary>Adds a triangle wound so that it faces along its vertices' normal (clockwise seen from outside).</summary>
    private static void Facing(List<Vector3> verts, List<Vector3> normals, List<int> tris, int a, int b, int c)
    {
        var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The meshes of the arrows and hazards, cut in code and shared by every copy: flat arrow shapes (prisms of
/// convex outlines in the x-y plane, top face towards +z) and the round parts of the hazards.
/// </summary>
internal static class HazardMeshes
{
    private static Mesh? s_arrow, s_arrowHead, s_arrowBar, s_doubleArrow, s_chevron, s_flatRing, s_cylinder, s_flatDisc;

    /// <summary>The static arrow's pieces stand this far up their own frame, level with its ring.</summary>
    public const float StaticLift = 0.214f;

    /// <summary>An arrow 0.82 long pointing along +y (shaft from y -0.4, head 0.6 wide from y 0.05), 0.04 thick.</summary>
    public static Mesh Arrow => s_arrow ??= Prism("Arrow", 0f, 0.04f,
        new[] { new Vector2(-0.12f, -0.4f), new Vector2(-0.12f, 0.06f), new Vector2(0.12f, 0.06f), new Vector2(0.12f, -0.4f) },
        new[] { new Vector2(-0.3f, 0.05f), new Vector2(0f, 0.42f), new Vector2(0.3f, 0.05f) });

    /// <summary>An arrow head with half a bar behind it, pointing along -x, for the ends of a run (0.5 long).</summary>
    public static Mesh ArrowHead => s_arrowHead ??= Prism("ArrowHead", StaticLift, StaticLift + 0.04f,
        new[] { new Vector2(-0.12f, -0.09f), new Vector2(-0.12f, 0.09f), new Vector2(0.4f, 0.09f), new Vector2(0.4f, -0.09f) },
        new[] { new Vector2(-0.38f, 0f), new Vector2(-0.1f, 0.26f), new Vector2(-0.1f, -0.26f) });

    /// <summary>A bar one cell long along x, for the middle of a run.</summary>
    public static Mesh ArrowBar => s_arrowBar ??= Prism("ArrowBar", StaticLift, StaticLift + 0.04f,
        new[] { new Vector2(-0.51f, -0.09f), new Vector2(-0.51f, 0.09f), new Vector2(0.51f, 0.09f), new Vector2(0.51f, -0.09f) });

    /// <summary>A double-headed arrow along x, 0.8 long, for a run of one.</summary>
    public static Mesh DoubleArrow => s_doubleArrow ??= Prism("DoubleArrow", StaticLift, StaticLift + 0.04f,
        new[] { new Vector2(-0.2f, -0.08f), new Vector2(-0.2f, 0.08f), new Vector2(0.2f, 0.08f), new Vector2(0.2f, -0.08f) },
        new[] { new Vector2(-0.4f, 0f), new Vector2(-0.18f, 0.22f), new Vector2(-0.18f, -0.22f) },
        new[] { new Vector2(0.4f, 0f), new Vector2(0.18f, -0.22f), new Vector2(0.18f, 0.22f) });

    /// <summary>A chevron pointing along -x with its top face towards -z (as the passive arrow's frame wants it), 0.9 wide, 0.03 thick.</summary>
    public static Mesh Chevron => s_chevron ??= Prism("Chevron", 0f, 0.03f, v => new Vector3(-v.Y, v.X, -v.Z),
        new[] { new Vector2(-0.45f, -0.2f), new Vector2(0f, 0.25f), new Vector2(0f, 0.05f), new Vector2(-0.3f, -0.25f) },
        new[] { new Vector2(0.45f, -0.2f), new Vector2(0.3f, -0.25f), new Vector2(0f, 0.05f), new Vector2(0f, 0.25f) });

    /// <summary>A flat ring lying in the x-z plane (radius 0.5 to its middle, 0.07 wide), facing up.</summary>
    public static Mesh FlatRing => s_flatRing ??= MakeFlatRing("FlatRing", 0.465f, 0.535f, 40);

    /// <summary>A flat disc of radius 0.5 lying in the x-z plane, facing up, with UVs over its square.</summary>
    public static Mesh FlatDisc => s_flatDisc ??= MakeFlatDisc("FlatDisc", 32);

    /// <summary>A cylinder of radius 0.5 along y from 0 to 1 (capped), for beams and posts that grow from one end.</summary>
    public static Mesh Cylinder => s_cylinder ??= MakeCylinder("HazardCylinder", 16);

    /// <summary>Convex outlines (clockwise or not) extruded from z0 to z1.</summary>
    private static Mesh Prism(string name, float z0, float z1, params Vector2[][] outlines) => Prism(name, z0, z1, null, outlines);

    /// <summary>The same, every vertex and normal then taken through <paramref name="map"/> (a quarter turn or a mirror).</summary>
    private static Mesh Prism(string name, float z0, float z1, Func<Vector3, Vector3>? map, params Vector2[][] outlines)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var outline in outlines)
        {
            int n = outline.Length;
            // Top and bottom fans.
            foreach (var (z, nz) in new[] { (z1, 1f), (z0, -1f) })
            {
                int k = verts.Count;
                foreach (var p in outline) { verts.Add(new Vector3(p.X, p.Y, z)); normals.Add(new Vector3(0f, 0f, nz)); }
                for (int i = 1; i < n - 1; i++) Facing(verts, normals, tris, k, k + i, k + i + 1);
            }
            // Sides, each edge a quad with its own outward normal.
            var centre = Vector2.Zero;
            foreach (var p in outline) centre += p;
            centre /= n;
            for (int i = 0; i < n; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % n];
                var e = b - a;
                var nn = Vector3.Normalize(new Vector3(e.Y, -e.X, 0f));
                if (Vector2.Dot(new Vector2(nn.X, nn.Y), (a + b) * 0.5f - centre) < 0f) nn = -nn;
                int k = verts.Count;
                verts.Add(new Vector3(a.X, a.Y, z0)); verts.Add(new Vector3(b.X, b.Y, z0));
                verts.Add(new Vector3(b.X, b.Y, z1)); verts.Add(new Vector3(a.X, a.Y, z1));
                for (int j = 0; j < 4; j++) normals.Add(nn);
                Facing(verts, normals, tris, k, k + 1, k + 2);
                Facing(verts, normals, tris, k, k + 2, k + 3);
            }
        }
        if (map is not null)
        {
            for (int i = 0; i < verts.Count; i++) { verts[i] = map(verts[i]); normals[i] = map(normals[i]); }
            // A mirror turns every face inside out: wind them again by their normals.
            var old = tris.ToArray();
            tris.Clear();
            for (int i = 0; i < old.Length; i += 3) Facing(verts, normals, tris, old[i], old[i + 1], old[i + 2]);
        }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
    }

    private static Mesh MakeFlatRing(string name, float inner, float outer, int segments)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            verts.Add(d * inner); verts.Add(d * outer);
            normals.Add(Vector3.UnitY); normals.Add(Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i;
            Facing(verts, normals, tris, a, a + 1, a + 3);
            Facing(verts, normals, tris, a, a + 3, a + 2);
        }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
    }

    private static Mesh MakeFlatDisc(string name, int segments)
    {
        var verts = new List<Vector3> { Vector3.Zero };
        var uvs = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float x = MathF.Cos(a) * 0.5f, z = MathF.Sin(a) * 0.5f;
            verts.Add(new Vector3(x, 0f, z));
            uvs.Add(new Vector2(0.5f + x, 0.5f + z));
        }
        var normals = verts.Select(_ => Vector3.UnitY).ToList();
        var tris = new List<int>();
        for (int i = 1; i <= segments; i++) Facing(verts, normals, tris, 0, i, i + 1);
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Triangles = tris.ToArray() };
    }

    private static Mesh MakeCylinder(string name, int segments)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            verts.Add(d * 0.5f); verts.Add(d * 0.5f + Vector3.UnitY);
            normals.Add(d); normals.Add(d);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i;
            Facing(verts, normals, tris, a, a + 2, a + 3);
            Facing(verts, normals, tris, a, a + 3, a + 1);
        }
        foreach (var (y, ny) in new[] { (1f, 1f), (0f, -1f) })
        {
            int c = verts.Count;
            verts.Add(new Vector3(0f, y, 0f)); normals.Add(new Vector3(0f, ny, 0f));
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                verts.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f));
                normals.Add(new Vector3(0f, ny, 0f));
            }
            for (int i = 1; i <= segments; i++) Facing(verts, normals, tris, c, c + i, c + i + 1);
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

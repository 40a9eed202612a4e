using System.Numerics;

namespace Vexibeat.Engine;

public enum PrimitiveType { Box, Sphere, Cylinder, Plane, Custom }

/// <summary>
/// Geometry to draw. Primitives are unit sized and centred (box 1x1x1, sphere diameter 1, cylinder
/// diameter 1 and height 1 along y, plane 1x1 facing +y). Custom meshes carry their own triangles.
/// Meshes are shared: every renderer pointing at the same mesh is drawn in one instanced batch.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();

    public Mesh(string name, PrimitiveType kind = PrimitiveType.Custom)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public PrimitiveType Kind { get; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours multiplied with the material colour (empty: white).</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    /// <summary>Triangles as vertex indices, clockwise seen from outside in the left-handed world.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();
    /// <summary>Bumped when the geometry changes so the host uploads it again.</summary>
    public int Version { get; private set; }
    /// <summary>The host's uploaded copy.</summary>
    public object? HostHandle { get; set; }

    public void MarkChanged() => Version++;

    public static Mesh Primitive(PrimitiveType kind)
    {
        lock (s_primitives)
        {
            if (!s_primitives.TryGetValue(kind, out var m)) s_primitives[kind] = m = new Mesh(kind.ToString(), kind);
            return m;
        }
    }

    /// <summary>Axis-aligned bounds of the vertices (unit bounds for primitives).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Kind != PrimitiveType.Custom || Vertices.Length == 0)
                return Kind == PrimitiveType.Plane ? (new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f)) : (new(-0.5f), new(0.5f));
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }
}

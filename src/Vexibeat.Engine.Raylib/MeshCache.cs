using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vexibeat.Engine.Raylib;

/// <summary>One engine mesh as uploaded to the GPU, with the fix-up that centres raylib's primitives.</summary>
internal sealed class MeshHandle
{
    public RlMesh Mesh;
    public int Version;
    public int Generation;
    /// <summary>Applied before the object's own placement (raylib's cylinder stands on its base; ours is centred).</summary>
    public Matrix4x4 Fix = Matrix4x4.Identity;
    public bool IsEmpty;
    /// <summary>The engine mesh's bounds for this version (walking the vertices every frame would cost more than drawing).</summary>
    public Vector3 BoundsMin, BoundsMax;
}

/// <summary>
/// Uploads meshes on first use: the primitives once from raylib's generators, custom meshes from their
/// triangles, again whenever their <see cref="Mesh.Version"/> moves. Every upload is unloaded on dispose.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // raylib indexes with 16 bits; bigger meshes are drawn from unshared vertices instead.
    private const int MaxIndexedVertices = ushort.MaxValue;
    private const int SphereRings = 24, SphereSlices = 32, CylinderSlices = 40;

    private static int s_generation;
    private readonly int _generation = Interlocked.Increment(ref s_generation);
    private readonly List<MeshHandle> _uploaded = new();

    public MeshHandle Get(Mesh mesh)
    {
        if (mesh.HostHandle is MeshHandle h && h.Generation == _generation && (mesh.Kind != PrimitiveType.Custom || h.Version == mesh.Version))
            return h;
        if (mesh.HostHandle is MeshHandle old && old.Generation == _generation) Unload(old);
        var handle = mesh.Kind == PrimitiveType.Custom ? UploadCustom(mesh) : GeneratePrimitive(mesh.Kind);
        handle.Version = mesh.Version;
        handle.Generation = _generation;
        (handle.BoundsMin, handle.BoundsMax) = mesh.Bounds;
        mesh.HostHandle = handle;
        return handle;
    }

    private MeshHandle GeneratePrimitive(PrimitiveType kind)
    {
        var m = kind switch
        {
            PrimitiveType.Sphere => RL.GenMeshSphere(0.5f, SphereRings, SphereSlices),
            PrimitiveType.Cylinder => RL.GenMeshCylinder(0.5f, 1f, CylinderSlices),
            PrimitiveType.Plane => RL.GenMeshPlane(1f, 1f, 1, 1),
            _ => RL.GenMeshCube(1f, 1f, 1f),
        };
        var box = RL.GetMeshBoundingBox(m);
        var centre = (box.Min + box.Max) * 0.5f;
        var handle = new MeshHandle { Mesh = m, Fix = Matrix4x4.CreateTranslation(-centre) };
        _uploaded.Add(handle);
        return handle;
    }

    private MeshHandle UploadCustom(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return new MeshHandle { IsEmpty = true };
        foreach (int i in tris)
            if ((uint)i >= (uint)verts.Length)
            {
                Log.Error($"Mesh '{mesh.Name}' has a triangle index {i} outside its {verts.Length} vertices; it is not drawn.");
                return new MeshHandle { IsEmpty = true };
            }

        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : ComputeNormals(verts, tris);
        bool hasUv = mesh.UVs.Length == verts.Length;
        bool hasColor = mesh.Colors.Length == verts.Length;
        bool indexed = verts.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? verts.Length : triCount * 3;

        var m = new RlMesh { VertexCount = vertexCount, TriangleCount = triCount };
        m.Vertices = Alloc<float>(vertexCount * 3);
        m.Normals = Alloc<float>(vertexCount * 3);
        m.TexCoords = Alloc<float>(vertexCount * 2);
        if (hasColor) m.Colors = Alloc<byte>(vertexCount * 4);
        for (int w = 0; w < vertexCount; w++)
        {
            int r = indexed ? w : tris[w];
            var p = verts[r]; var n = normals[r];
            m.Vertices[w * 3] = p.X; m.Vertices[w * 3 + 1] = p.Y; m.Vertices[w * 3 + 2] = p.Z;
            m.Normals[w * 3] = n.X; m.Normals[w * 3 + 1] = n.Y; m.Normals[w * 3 + 2] = n.Z;
            var uv = hasUv ? mesh.UVs[r] : Vector2.Zero;
            m.TexCoords[w * 2] = uv.X; m.TexCoords[w * 2 + 1] = uv.Y;
            if (hasColor)
            {
                var c = mesh.Colors[r];
                m.Colors[w * 4] = RaylibConvert.ToByte(c.R); m.Colors[w * 4 + 1] = RaylibConvert.ToByte(c.G);
                m.Colors[w * 4 + 2] = RaylibConvert.ToByte(c.B); m.Colors[w * 4 + 3] = RaylibConvert.ToByte(c.A);
            }
        }
        if (indexed)
        {
            m.Indices = Alloc<ushort>(triCount * 3);
            for (int i = 0; i < triCount * 3; i++) m.Indices[i] = (ushort)tris[i];
        }
        RL.UploadMesh(ref m, false);
        var handle = new MeshHandle { Mesh = m };
        _uploaded.Add(handle);
        return handle;
    }

    /// <summary>Smooth normals from the faces around each vertex (clockwise faces, left-handed: b-a x c-a points out).</summary>
    internal static Vector3[] ComputeNormals(Vector3[] verts, int[] tris)
    {
        var normals = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    // raylib frees mesh arrays with its own allocator when the mesh is unloaded.
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)RL.MemAlloc((uint)(count * sizeof(T)));

    private void Unload(MeshHandle h)
    {
        if (h.IsEmpty) return;
        if (_uploaded.Remove(h)) RL.UnloadMesh(h.Mesh);
        h.IsEmpty = true;
    }

    public void Dispose()
    {
        foreach (var h in _uploaded) RL.UnloadMesh(h.Mesh);
        _uploaded.Clear();
    }
}

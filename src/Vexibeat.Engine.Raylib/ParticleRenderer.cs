/*
 * Collects the particle systems worth drawing, sorts them by depth and sets the uniforms they
 * share, then turns each system's particles into instance matrices for a single instanced call.
 * Meshes and textures come through the two caches handed to the constructor, which stay the
 * caller's to dispose; the shader, material and dot texture belong to this class. The scratch
 * lists, the matrix array and the one material are reused from system to system, so systems must
 * be drawn one after another.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using ShaderLoc = Raylib_cs.ShaderLocationIndex;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Draws every enabled particle system after the transparent meshes: one instanced call per system, its
/// particles as camera-facing quads (a soft round dot unless the material has a texture) or as copies of a
/// mesh, tested against the view, depth-tested without writing depth, alpha-blended or additive. Systems
/// are drawn far to near.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int DotSize = 32;

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly RlShader _shader;
    private RlMaterial _material;
    private readonly RlTexture _defaultTexture;
    private readonly RlTexture _dot;
    private readonly int _baseColor, _emission, _viewPos, _fogColor, _fogColorTop, _viewHeight, _fogRange, _fogOn;
    private readonly Mesh _quad = BuildQuad();
    // Instanced drawing leaves the instance attributes switched on in the mesh's vertex array, at the
    // particle program's locations. Sharing a mesh with the lit programs would have them read those
    // (as vertex colours, say), so particles draw their own copies of the meshes they use.
    private readonly Dictionary<Mesh, (Mesh Copy, int Seen)> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleView> _views = new();
    private readonly List<(ParticleSystem System, float Depth)> _order = new();
    private Matrix4x4[] _transforms = new Matrix4x4[64];

    public ParticleRenderer(MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = RL.LoadShaderFromMemory(ParticleShaders.Vertex, ParticleShaders.Fragment);
        // raylib's instanced draw takes the location of the per-instance matrix from the
        // MatrixModel slot, so that slot must point at the attribute here.
        _shader.Locs[(int)ShaderLoc.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        // Kept for meshes without a texture, and to put back in Dispose once the slot has held
        // other textures.
        _defaultTexture = _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture;
        // White throughout with only alpha fading outwards, so the particle and material colours
        // tint the dot by plain multiplication.
        var image = RL.GenImageGradientRadial(DotSize, DotSize, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_dot, Raylib_cs.TextureFilter.Bilinear);
        _baseColor = RL.GetShaderLocation(_shader, "baseColor");
        _emission = RL.GetShaderLocation(_shader, "emission");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _fogColor = RL.GetShaderLocation(_shader, "fogColor");
        _fogColorTop = RL.GetShaderLocation(_shader, "fogColorTop");
        _viewHeight = RL.GetShaderLocation(_shader, "viewHeight");
        _fogRange = RL.GetShaderLocation(_shader, "fogRange");
        _fogOn = RL.GetShaderLocation(_shader, "fogOn");
    }

    /// <summary>Particles and draw calls of the last frame.</summary>
    public int DrawnParticles { get; private set; }
    public int DrawCalls { get; private set; }

    public void Draw(Vector3 eye, Vector3 forward, Quaternion cameraRotation, float viewHeight, Func<Vector3, float, bool> visible)
    {
        DrawnParticles = 0;
        DrawCalls = 0;
        _order.Clear();
        // Depth is the signed distance of the system's own position along the view direction, not
        // that of its particles. A system behind the eye gets a negative depth but stays in the
        // list, since its particles may still be in view; each is tested later.
        foreach (var s in ParticleSystem.ActiveSystems)
            if (s.RendererEnabled && s.ParticleCount > 0 && s.IsActiveAndEnabled)
                _order.Add((s, Vector3.Dot(s.Transform.Position - eye, forward)));
        if (_order.Count == 0) return;
        // Comparing b with a sorts descending: depths 3 and 10 are drawn as 10, then 3.
        _order.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));

        Set(_viewPos, eye);
        var fog = RenderSettings.FogColor;
        // Without a top colour both ends of the fog gradient are equal, which makes the fog
        // uniform over the screen height.
        var fogTop = RenderSettings.FogColorTop ?? fog;
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        Set(_fogColorTop, new Vector3(fogTop.R, fogTop.G, fogTop.B));
        RL.SetShaderValue(_shader, _viewHeight, viewHeight, UniformType.Float);
        RL.SetShaderValue(_shader, _fogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), UniformType.Vec2);
        RL.SetShaderValue(_shader, _fogOn, RenderSettings.Fog ? 1f : 0f, UniformType.Float);

        Rlgl.DisableBackfaceCulling();
        // Particles within a system are not sorted here, so if they wrote depth, a nearly
        // transparent one could hide another drawn after it.
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (system, _) in _order) DrawSystem(system, cameraRotation, visible);
        }
        finally
        {
            // Blending, depth writes and culling are global GL state, so they are restored even
            // when a system throws; otherwise later drawing would inherit them.
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawSystem(ParticleSystem system, Quaternion cameraRotation, Func<Vector3, float, bool> visible)
    {
        bool billboard = system.RenderMode == ParticleRenderMode.Billboard;
        var handle = _meshes.Get(billboard ? _quad : CopyOf(system.Mesh ?? Mesh.Primitive(PrimitiveType.Box)));
        // The cache marks a custom mesh empty when it has no vertices or triangles, or an index
        // out of range; there is nothing on the GPU to draw then.
        if (handle.IsEmpty) return;
        system.GetParticles(_views);
        // Only billboards turn with the camera; mesh particles keep the mesh's own axes.
        var turn = billboard ? Matrix4x4.CreateFromQuaternion(cameraRotation) : Matrix4x4.Identity;
        int n = 0;
        foreach (var p in _views)
        {
            if (p.Size <= 0f || p.Color.A <= 0f || !visible(p.Position, p.Size)) continue;
            // Row-vector order, applied left to right: Fix must come before the scale because it
            // is in unscaled mesh units. A cylinder spanning y 0 to 1 is shifted to -0.5 to 0.5,
            // and size 2 then makes it -1 to 1, centred on the particle.
            var m = handle.Fix * Matrix4x4.CreateScale(p.Size) * turn * Matrix4x4.CreateTranslation(p.Position);
            // The bottom row of a placement is (0, 0, 0, 1) in the shader's layout; it carries the colour instead.
            m.M14 = p.Color.R; m.M24 = p.Color.G; m.M34 = p.Color.B; m.M44 = p.Color.A;
            if (n == _transforms.Length) Array.Resize(ref _transforms, n * 2);
            // System.Numerics keeps translation in the fourth row, while raylib wants it in the
            // fourth column. The transpose also moves red from M14 to M41, where the shader reads
            // it as model[0][3].
            _transforms[n++] = Matrix4x4.Transpose(m);
        }
        if (n == 0) return;

        var mat = system.Material;
        // A texture the cache cannot supply falls back just like a missing one: to the dot for
        // billboards, to the default texture for meshes.
        var tex = mat.Texture is { } t && _textures.Get(t) is { } loaded ? loaded : billboard ? _dot : _defaultTexture;
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = tex;
        var c = mat.Color;
        RL.SetShaderValue(_shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), UniformType.Vec4);
        Set(_emission, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B));
        RL.BeginBlendMode(system.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        // Pinned so the collector cannot move the array during the native call. Entries from n
        // onwards may be left over from a larger system, so n, not the array's length, is the
        // instance count.
        fixed (Matrix4x4* ptr = _transforms)
            RL.DrawMeshInstanced(handle.Mesh, _material, ptr, n);
        DrawnParticles += n;
        DrawCalls++;
    }

    private Mesh CopyOf(Mesh mesh)
    {
        // A seen version of -1 makes a new custom copy take its data below; a primitive needs only
        // its kind, as the cache generates its shape.
        if (!_copies.TryGetValue(mesh, out var entry))
            entry = (new Mesh(mesh.Name + " (particles)", mesh.Kind), -1);
        if (mesh.Kind == PrimitiveType.Custom && entry.Seen != mesh.Version)
        {
            var copy = entry.Copy;
            copy.Vertices = mesh.Vertices;
            copy.Normals = mesh.Normals;
            copy.UVs = mesh.UVs;
            copy.Colors = mesh.Colors;
            copy.Triangles = mesh.Triangles;
            // The cache uploads a custom mesh again only when its version differs, so replacing
            // the arrays alone would leave the old shape on the GPU.
            copy.MarkChanged();
            entry.Seen = mesh.Version;
        }
        // The entry is a value tuple, so the changed Seen must be stored back or the mesh would be
        // copied again on every draw.
        _copies[mesh] = entry;
        return entry.Copy;
    }

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, v, UniformType.Vec3);

    /// <summary>A unit quad in the x-y plane: turned by the camera's rotation it faces the camera.</summary>
    private static Mesh BuildQuad() => new("ParticleQuad")
    {
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
        UVs = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    public void Dispose()
    {
        // UnloadMaterial also unloads the shader and any non-default texture in its maps. Without
        // this reset it would free whichever texture was drawn last, perhaps one the texture cache
        // owns or the dot unloaded below.
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = _defaultTexture;
        RL.UnloadMaterial(_material);
        RL.UnloadTexture(_dot);
    }
}

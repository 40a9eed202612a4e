/*
 * Renders the 3D scene for one camera in a fixed sequence each frame. Draw picks the shader
 * passes, builds the view frustum, and lets Collect sort the visible renderers into opaque batches
 * and a transparent list; then it draws opaque meshes, transparent ones and particles. The
 * engine's matrices are row-vector, so they are transposed on their way to raylib, while culling
 * uses them as they are. Batches live for one frame and return to a pool, and rlgl's state is put
 * back at the end so that later 2D drawing is not disturbed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using ShaderLoc = Raylib_cs.ShaderLocationIndex;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Draws every visible mesh renderer of the world through the main camera. Renderers outside the view
/// (behind the camera, beyond the far clip, off to the sides) are skipped; opaque ones are grouped by
/// mesh and material and a group of more than <see cref="InstancingThreshold"/> is drawn in one instanced
/// call; transparent ones (colour alpha below 1) follow, far to near, without writing depth; particle
/// systems come last (<see cref="ParticleRenderer"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// A batch of 4 is drawn with 4 single calls, a batch of 5 with one instanced call.
    /// </summary>
    public const int InstancingThreshold = 4;
    /// <summary>
    /// Alpha below this counts as transparent; the small gap to 1 keeps rounding errors from
    /// pushing solid colours onto the sorted path.
    /// </summary>
    private const float OpaqueAlpha = 0.999f;
    // GL_FRONT in rlgl's cull modes: with the mirrored view our outward faces are the clockwise ones.
    private const int CullCounterClockwise = 0;
    /// <summary>
    /// The mode Draw leaves behind, which is raylib's own default of culling back faces.
    /// </summary>
    private const int CullClockwise = 1;

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    // The passes of this frame: the full programs, or the cheap ones at the Low quality level (made on first use).
    private Pass _single;
    /// <summary>
    /// Points at a full or a cheap pass and owns neither; Dispose goes through the four fields
    /// below instead.
    /// </summary>
    private Pass _instanced;
    private readonly Pass _singleFull;
    private readonly Pass _instancedFull;
    private Pass? _singleCheap;
    private Pass? _instancedCheap;
    private readonly RlTexture _white;

    /// <summary>
    /// _batches finds the batch for a mesh and material, _used lists the same batches in order of
    /// first appearance, and _spare holds emptied ones for reuse.
    /// </summary>
    private readonly Dictionary<(Mesh, Material), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly Stack<Batch> _spare = new();
    private readonly List<Transparent> _transparent = new();
    private readonly Plane[] _frustum = new Plane[6];
    private readonly ParticleRenderer _particles;
    /// <summary>
    /// InFrustum kept as a delegate, so handing it to the particle renderer does not allocate one
    /// per frame.
    /// </summary>
    private readonly Func<Vector3, float, bool> _inFrustum;

    public SceneRenderer(MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _single = _singleFull = new Pass(RL.LoadShaderFromMemory(SceneShaders.LitVertex(false), SceneShaders.LitFragment(cheap: false)), instanced: false);
        _instanced = _instancedFull = new Pass(RL.LoadShaderFromMemory(SceneShaders.LitVertex(true), SceneShaders.LitFragment(cheap: false)), instanced: true);
        // A default material starts with raylib's plain white texture. It has to be read here,
        // before SetMaterial puts another texture into the slot.
        _white = _single.Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture;
        _particles = new ParticleRenderer(meshes, textures);
        _inFrustum = InFrustum;
    }

    /// <summary>Objects and draw calls of the last frame (for the frame statistics).</summary>
    public int DrawnObjects { get; private set; }
    public int DrawCalls { get; private set; }

    public void Draw(Camera camera, Vector2 targetSize)
    {
        // Comes first because SetFrame and the draw methods work on whichever passes are chosen
        // here.
        ChoosePasses();
        var t = camera.Transform;
        var eye = t.Position;
        var forward = Vector3.Normalize(t.Forward);
        var view = CameraProjection.View(eye, t.Rotation);
        // The height is held at 1 or more, so a target of zero height does not divide by zero.
        var projection = CameraProjection.Perspective(camera.FieldOfView, targetSize.X / Math.Max(1f, targetSize.Y), camera.NearClip, camera.FarClip);
        // Must run before Collect and the particles, as both test against these planes. It takes
        // the product untransposed, in row-vector order.
        ExtractFrustum(view * projection);
        Collect(eye, forward);

        // Flushes 2D drawing still queued in raylib, which would otherwise be drawn with the
        // scene's matrices and depth state.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullCounterClockwise);
        try
        {
            // Both passes are separate programs with their own uniforms, so each needs the frame's
            // values, even if no batch ends up using it.
            _single.SetFrame(eye, targetSize.Y);
            _instanced.SetFrame(eye, targetSize.Y);
            DrawOpaque();
            DrawTransparent();
            _particles.Draw(eye, forward, t.Rotation, targetSize.Y, _inFrustum);
            // Added after DrawOpaque, which assigns both counters afresh and so starts the frame's
            // count.
            DrawnObjects += _particles.DrawnParticles;
            DrawCalls += _particles.DrawCalls;
        }
        finally
        {
            // Runs after an exception too. The depth mask is switched on again here because
            // DrawTransparent may have been interrupted while it was off.
            Rlgl.SetCullFace(CullClockwise);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            ReleaseBatches();
        }
    }

    private void ChoosePasses()
    {
        if (GraphicsQuality.DetailedSurfaces)
        {
            _single = _singleFull;
            _instanced = _instancedFull;
            return;
        }
        // The cheap programs are compiled on first need and then kept until Dispose, so changing
        // quality back and forth does not compile them again.
        _single = _singleCheap ??= new Pass(RL.LoadShaderFromMemory(SceneShaders.LitVertex(false), SceneShaders.LitFragment(cheap: true)), instanced: false);
        _instanced = _instancedCheap ??= new Pass(RL.LoadShaderFromMemory(SceneShaders.LitVertex(true), SceneShaders.LitFragment(cheap: true)), instanced: true);
    }

    private void Collect(Vector3 eye, Vector3 forward)
    {
        var renderers = World.Current.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.Mesh is null || r.Material is null) continue;
            var handle = _meshes.Get(r.Mesh);
            if (handle.IsEmpty) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var min = handle.BoundsMin;
            var max = handle.BoundsMax;
            // The box around the mesh becomes a sphere: its centre is moved by the world matrix,
            // and its radius is half the diagonal times the largest scale. A 2 x 2 x 1 box has a
            // diagonal of 3, so at scale 2 the radius is 3.
            var centre = Vector3.Transform((min + max) * 0.5f, world);
            float radius = (max - min).Length() * 0.5f * MaxScale(world);
            if (!InFrustum(centre, radius)) continue;
            // With row vectors the left matrix applies first, so Fix acts on the mesh before the
            // object's own transform. The bounds above go through the world matrix alone.
            var model = handle.Fix * world;
            if (r.Material.Color.A < OpaqueAlpha)
            {
                // Depth is the distance along the view direction, not the straight-line distance
                // to the eye. Transparent meshes are not batched, because their drawing order
                // matters more than saving calls.
                _transparent.Add(new Transparent(handle, r.Material, Matrix4x4.Transpose(model), Vector3.Dot(centre - eye, forward)));
                continue;
            }
            var key = (r.Mesh, r.Material);
            // The first renderer of a pair sets up the batch, from the pool if possible; later
            // ones only add their transform.
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = _spare.Count > 0 ? _spare.Pop() : new Batch();
                batch.Handle = handle;
                batch.Material = r.Material;
                _batches[key] = batch;
                _used.Add(batch);
            }
            batch.Add(Matrix4x4.Transpose(model));
        }
    }

    private void DrawOpaque()
    {
        int objects = 0, calls = 0;
        foreach (var batch in _used)
        {
            objects += batch.Count;
            var tex = Texture(batch.Material);
            if (batch.Count > InstancingThreshold)
            {
                _instanced.SetMaterial(batch.Material, tex);
                // Pins the array while raylib reads it. The array may be longer than the batch, so
                // Count limits what is drawn.
                fixed (Matrix4x4* m = batch.Transforms)
                    RL.DrawMeshInstanced(batch.Handle.Mesh, _instanced.Material, m, batch.Count);
                calls++;
            }
            else
            {
                _single.SetMaterial(batch.Material, tex);
                for (int i = 0; i < batch.Count; i++) RL.DrawMesh(batch.Handle.Mesh, _single.Material, batch.Transforms[i]);
                calls += batch.Count;
            }
        }
        // Transparent objects are counted ahead of being drawn, at one call each. With 6 equal
        // opaque meshes and 2 transparent ones this gives 8 objects in 3 calls.
        DrawnObjects = objects + _transparent.Count;
        DrawCalls = calls + _transparent.Count;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        // Comparing b with a sorts in descending order, so depth 8 is drawn before depth 3 and the
        // nearer surface blends over the farther. The sort is not stable: items of equal depth may
        // come in either order.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        // Depth is still tested, so opaque objects hide what lies behind them, but transparent
        // surfaces do not block one another.
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent)
        {
            _single.SetMaterial(item.Material, Texture(item.Material));
            RL.DrawMesh(item.Handle.Mesh, _single.Material, item.Model);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Falls back to white when the material has no texture or the cache returns none for it.
    /// </summary>
    private RlTexture Texture(Material m) => m.Texture is { } tex && _textures.Get(tex) is { } t ? t : _white;

    private void ReleaseBatches()
    {
        // Batches are rebuilt every frame; materials come and go, so nothing is kept between frames but the pool.
        foreach (var b in _used) { b.Clear(); _spare.Push(b); }
        _used.Clear();
        _batches.Clear();
        _transparent.Clear();
    }

    /// <summary>
    /// Rows hold the transformed axes in a row-vector matrix, so their lengths are the scales.
    /// Squares are compared and one root is taken: scales 1, 2 and 3 give 1, 4 and 9, hence 3.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>The six clip planes of a row-vector view-projection (left, right, bottom, top, near, far), normals pointing in.</summary>
    private void ExtractFrustum(in Matrix4x4 m)
    {
        // Each vector is a column of the matrix, so its dot product with a point gives that clip
        // coordinate. A point is inside when -w <= x <= w, which makes w + x and w - x the left
        // and right planes; y and z work alike.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Normalising makes plane distances come out in world units, so InFrustum can compare them
        // with a radius.
        _frustum[0] = Plane.Normalize(new Plane(w + x));
        _frustum[1] = Plane.Normalize(new Plane(w - x));
        _frustum[2] = Plane.Normalize(new Plane(w + y));
        _frustum[3] = Plane.Normalize(new Plane(w - y));
        _frustum[4] = Plane.Normalize(new Plane(w + z));
        _frustum[5] = Plane.Normalize(new Plane(w - z));
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly behind one plane: at distance -2 a radius of 1.5
    /// is out and a radius of 3 stays. Near the frustum's corners a sphere outside can still pass,
    /// which costs a draw but loses no object.
    /// </summary>
    private bool InFrustum(Vector3 centre, float radius)
    {
        foreach (var p in _frustum)
            if (Plane.DotCoordinate(p, centre) < -radius) return false;
        return true;
    }

    public void Dispose()
    {
        _particles.Dispose();
        _singleFull.Dispose();
        _instancedFull.Dispose();
        _singleCheap?.Dispose();
        _instancedCheap?.Dispose();
    }

    private readonly record struct Transparent(MeshHandle Handle, Material Material, Matrix4x4 Model, float Depth);

    /// <summary>Renderers of one mesh and material this frame, transforms already in raylib's layout.</summary>
    private sealed class Batch
    {
        public MeshHandle Handle = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            // Doubles when full, so the 17th transform grows the array from 16 to 32. Clear keeps
            // the larger array for later frames.
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }

        /// <summary>
        /// Dropping the references keeps a pooled batch from holding on to a mesh or material that
        /// the game has let go.
        /// </summary>
        public void Clear() { Count = 0; Handle = null!; Material = null!; }
    }

    /// <summary>One of the two programs (single draws, instanced draws) with its material slot and uniform locations.</summary>
    private sealed class Pass : IDisposable
    {
        public RlMaterial Material;
        private readonly RlShader _shader;
        private readonly RlTexture _defaultTexture;
        private readonly int _baseColor, _emission, _unlit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _fogOn;
        private readonly int _fogColorTop, _viewHeight, _fogTint, _grid, _gridStyle;
        /// <summary>
        /// The material whose uniforms are in the program now, letting SetMaterial skip repeated
        /// uploads.
        /// </summary>
        private Material? _last;

        public Pass(RlShader shader, bool instanced)
        {
            _shader = shader;
            // DrawMeshInstanced looks in the model matrix slot for the attribute that receives the
            // per-instance transforms, so the slot must point at it.
            if (instanced) _shader.Locs[(int)ShaderLoc.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            Material = RL.LoadMaterialDefault();
            Material.Shader = _shader;
            _defaultTexture = Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture;
            // A name the program does not use yields location -1, and raylib ignores values set
            // there, so one list serves different programs.
            _baseColor = RL.GetShaderLocation(shader, "baseColor");
            _emission = RL.GetShaderLocation(shader, "emission");
            _unlit = RL.GetShaderLocation(shader, "unlit");
            _lightDir = RL.GetShaderLocation(shader, "lightDir");
            _lightColor = RL.GetShaderLocation(shader, "lightColor");
            _ambient = RL.GetShaderLocation(shader, "ambient");
            _viewPos = RL.GetShaderLocation(shader, "viewPos");
            _fogColor = RL.GetShaderLocation(shader, "fogColor");
            _fogRange = RL.GetShaderLocation(shader, "fogRange");
            _fogOn = RL.GetShaderLocation(shader, "fogOn");
            _fogColorTop = RL.GetShaderLocation(shader, "fogColorTop");
            _viewHeight = RL.GetShaderLocation(shader, "viewHeight");
            _fogTint = RL.GetShaderLocation(shader, "fogTint");
            _grid = RL.GetShaderLocation(shader, "grid");
            _gridStyle = RL.GetShaderLocation(shader, "gridStyle");
        }

        public void SetFrame(Vector3 eye, float viewHeight)
        {
            // Forgets the last material, so that changes made to it since the previous frame are
            // uploaded again.
            _last = null;
            var dir = RenderSettings.LightDirection;
            // A zero vector cannot be normalised, so the light then points straight down.
            Set(_lightDir, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : -Vector3.UnitY);
            Set(_lightColor, Rgb(RenderSettings.LightColor));
            Set(_ambient, Rgb(RenderSettings.Ambient));
            Set(_viewPos, eye);
            Set(_fogColor, Rgb(RenderSettings.FogColor));
            Set(_fogColorTop, Rgb(RenderSettings.FogColorTop ?? RenderSettings.FogColor));
            RL.SetShaderValue(_shader, _viewHeight, viewHeight, UniformType.Float);
            RL.SetShaderValue(_shader, _fogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), UniformType.Vec2);
            RL.SetShaderValue(_shader, _fogOn, RenderSettings.Fog ? 1f : 0f, UniformType.Float);
        }

        public void SetMaterial(Material m, RlTexture texture)
        {
            // Set before the early return, so the texture is current even when the uniforms are
            // skipped.
            Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture;
            if (ReferenceEquals(m, _last)) return;
            _last = m;
            var c = m.Color;
            RL.SetShaderValue(_shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), UniformType.Vec4);
            Set(_emission, Rgb(m.Emission));
            RL.SetShaderValue(_shader, _unlit, m.Unlit ? 1f : 0f, UniformType.Float);
            RL.SetShaderValue(_shader, _fogTint, m.GetFloat(SurfaceProperties.FogTint), UniformType.Float);
            var grid = new Vector4(m.GetFloat(SurfaceProperties.GridLengthX), m.GetFloat(SurfaceProperties.GridWidthZ),
                m.GetFloat(SurfaceProperties.GridOriginX), m.GetFloat(SurfaceProperties.GridOriginZ));
            // A width of zero or less also clears the length, so (2, 0, 5, 5) is sent as (0, 0, 5,
            // 5) and the shader gets no positive length with an unusable width.
            if (grid.Y <= 0f) grid.X = 0f;
            RL.SetShaderValue(_shader, _grid, grid, UniformType.Vec4);
            Set(_gridStyle, new Vector3(m.GetFloat(SurfaceProperties.GridSeam), m.GetFloat(SurfaceProperties.GridAlternate), m.GetFloat(SurfaceProperties.RimLight)));
        }

        private void Set(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, v, UniformType.Vec3);
        private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

        public void Dispose()
        {
            // The cached textures belong to the texture cache, not to this material.
            Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = _defaultTexture;
            // Unloads the shader along with the material, so the pass needs no separate shader
            // unload.
            RL.UnloadMaterial(Material);
        }
    }
}

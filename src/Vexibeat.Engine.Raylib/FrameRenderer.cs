using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// One frame of the window: the 3D scene into a render texture sized from the game viewport in
/// framebuffer pixels and the quality level's render scale (twice that for anti-aliasing at High, the
/// viewport's own size at Medium, three quarters at Low), that texture averaged down, edge-smoothed or scaled
/// up onto the window, then the interface on top. The game
/// viewport is the window, narrowed to a 9:16 column in the middle when the window is wider than that, so
/// the portrait layout survives landscape windows and fullscreen on landscape monitors.
/// </summary>
internal sealed unsafe class FrameRenderer : IDisposable
{
    /// <summary>The widest the game area gets: a 9:16 phone held upright.</summary>
    public const float MaxAspect = 9f / 16f;

    /// <summary>
    /// Render textures have no multisampling, so at High the 3D image is drawn at twice the size and averaged
    /// down (one bilinear tap per pixel lands between four texels). Above this many viewport pixels that gets
    /// too heavy for integrated graphics and the full-size image is edge-smoothed instead, as at Medium.
    /// </summary>
    public const int SupersampleUpToPixels = 1_500_000;

    private static readonly Color NoCameraBackground = new(0.05f, 0.05f, 0.08f);
    private static readonly RlColor BarColor = new(0, 0, 0, 255);

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly RlShader _smooth;
    private readonly int _texelSizeLoc;
    private RlRenderTexture _target;
    private bool _hasTarget;
    private float _scale = 1f;

    public FrameRenderer(FontSet fonts)
    {
        Fonts = fonts;
        _scene = new SceneRenderer(_meshes, _textures);
        _ui = new UIRenderer(fonts, _textures);
        _smooth = RL.LoadShaderFromMemory(SceneShaders.BlitVertex, SceneShaders.EdgeSmoothFragment);
        _texelSizeLoc = RL.GetShaderLocation(_smooth, "texelSize");
    }

    public FontSet Fonts { get; }

    /// <summary>The game area in window coordinates.</summary>
    public Rect Viewport { get; private set; }

    /// <summary>Framebuffer pixels per window coordinate (above 1 on scaled high-density displays).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The game area in framebuffer pixels: the engine's screen size.</summary>
    public Vector2 TargetSize { get; private set; }

    public SceneRenderer Scene => _scene;

    /// <summary>Works out the game area from the window's current size; call once a frame before sampling input.</summary>
    public void UpdateViewport()
    {
        float sw = Math.Max(1, RL.GetScreenWidth());
        float sh = Math.Max(1, RL.GetScreenHeight());
        float rw = Math.Max(1, RL.GetRenderWidth());
        RenderScale = rw / sw;
        var vp = ComputeViewport(new Vector2(sw, sh));
        Viewport = vp;
        TargetSize = new Vector2(MathF.Max(1, MathF.Round(vp.Width * RenderScale)), MathF.Max(1, MathF.Round(vp.Height * RenderScale)));
    }

    /// <summary>The 3D image's size against a viewport of <paramref name="targetSize"/> pixels at the given render scale.</summary>
    public static float ScaleFor(Vector2 targetSize, float renderScale)
        => renderScale > 1f && targetSize.X * targetSize.Y > SupersampleUpToPixels ? 1f : renderScale;

    /// <summary>The 3D image's size in pixels.</summary>
    public static Vector2 ImageSizeFor(Vector2 targetSize, float scale)
        => new(MathF.Max(1, MathF.Round(targetSize.X * scale)), MathF.Max(1, MathF.Round(targetSize.Y * scale)));

    /// <summary>The window, or a centred 9:16 column of it when the window is wider.</summary>
    public static Rect ComputeViewport(Vector2 window)
    {
        float w = MathF.Min(window.X, MathF.Round(window.Y * MaxAspect));
        return new Rect(MathF.Floor((window.X - w) * 0.5f), 0, w, window.Y);
    }

    /// <summary>Draws the whole frame into the window's back buffer (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        EnsureTarget();
        var camera = Camera.Main;
        RL.BeginTextureMode(_target);
        try
        {
            var background = (camera?.Background ?? NoCameraBackground).WithAlpha(1f);
            RL.ClearBackground(background.ToRl());
            if (camera?.BackgroundTop is { } top)
                RL.DrawRectangleGradientV(0, 0, _target.Texture.Width, _target.Texture.Height, top.WithAlpha(1f).ToRl(), background.ToRl());
            if (camera is not null) _scene.Draw(camera, new Vector2(_target.Texture.Width, _target.Texture.Height));
        }
        finally { RL.EndTextureMode(); }

        RL.ClearBackground(BarColor);
        var vp = Viewport;
        // Averaged down (High) the image needs nothing more; at its own size it gets the edge smoothing; scaled
        // up (Low) the bilinear stretch softens the edges anyway, and the pass would cost what Low saves.
        bool smooth = _scale == 1f;
        if (smooth)
        {
            RL.BeginShaderMode(_smooth);
            RL.SetShaderValue(_smooth, _texelSizeLoc, new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height), Raylib_cs.ShaderUniformDataType.Vec2);
        }
        // Render textures are stored bottom-up; a negative source height turns them the right way round.
        RL.DrawTexturePro(_target.Texture, new RlRectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
            new RlRectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        if (smooth) RL.EndShaderMode();

        _ui.Draw(new Vector2(vp.X, vp.Y), 1f / RenderScale);
        Rlgl.DrawRenderBatchActive();
    }

    private void EnsureTarget()
    {
        _scale = ScaleFor(TargetSize, GraphicsQuality.RenderScale);
        var size = ImageSizeFor(TargetSize, _scale);
        int w = (int)size.X, h = (int)size.Y;
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <summary>Writes what the back buffer holds now to a PNG (atomically, creating the folder). Call before EndDrawing.</summary>
    public bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            int size = 0;
            var type = ".png\0"u8;
            byte* data;
            fixed (byte* t = type) data = RL.ExportImageToMemory(image, (sbyte*)t, &size);
            if (data is null || size <= 0)
            {
                Log.Error($"Screenshot could not be encoded for '{path}'.");
                return false;
            }
            try { AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size)); }
            finally { RL.MemFree(data); }
            Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        RL.UnloadShader(_smooth);
        _scene.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }
}

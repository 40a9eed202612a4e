namespace Vexibeat.Engine;

/// <summary>
/// The drawing quality level: how large the 3D image is drawn against the window and how much surface
/// detail the shaders work out. The game's quality adaption and settings move the level; the window host
/// reads it every frame. Headless runs keep it too, so the game behaves the same with and without a window.
/// </summary>
public static class GraphicsQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>The levels' names, for the log and the settings.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Low", "Medium", "High"];

    private static int s_level = High;

    /// <summary>The level in use, <see cref="Low"/> to <see cref="High"/> (a value outside is clamped).</summary>
    public static int Level
    {
        get => s_level;
        set => s_level = Math.Clamp(value, Low, High);
    }

    /// <summary>
    /// The 3D image's size against the game area, per axis: twice the size and averaged down at High (the
    /// renderer's anti-aliasing), the area's own size at Medium, three quarters and scaled up at Low.
    /// </summary>
    public static float RenderScale => RenderScaleOf(s_level);

    public static float RenderScaleOf(int level) => Math.Clamp(level, Low, High) switch
    {
        High => 2f,
        Medium => 1f,
        _ => 0.75f,
    };

    /// <summary>Set when the level was chosen for the run (the command line): nothing adapts it then.</summary>
    public static bool IsFixed { get; set; }

    /// <summary>Whether surfaces get their fine detail (tile seams, highlights); off at Low, where every pixel counts.</summary>
    public static bool DetailedSurfaces => s_level >= Medium;

    /// <summary>The name of the graphics renderer, as the driver reports it; null where there is none (headless).</summary>
    public static string? RendererName { get; set; }

    /// <summary>True when the renderer draws on the processor (Mesa's llvmpipe or softpipe, a software rasterizer).</summary>
    public static bool IsSoftwareRenderer => IsSoftware(RendererName);

    public static bool IsSoftware(string? renderer)
        => renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render Driver", StringComparison.OrdinalIgnoreCase));

    /// <summary>The level a run starts at on <paramref name="renderer"/>: the full image costs a software renderer too much.</summary>
    public static int StartLevelFor(string? renderer) => IsSoftware(renderer) ? Medium : High;

    public static void Reset()
    {
        s_level = High;
        RendererName = null;
        IsFixed = false;
    }
}

using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Scene-wide lighting and fog.</summary>
public static class RenderSettings
{
    public static Color Ambient { get; set; } = new(0.45f, 0.45f, 0.55f);
    public static Color LightColor { get; set; } = new(0.85f, 0.85f, 0.8f);
    /// <summary>Direction the light travels (world, left-handed).</summary>
    public static Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public static bool Fog { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.05f, 0.05f, 0.1f);
    /// <summary>
    /// When set, the fog is a vertical gradient over the screen: <see cref="FogColor"/> at the bottom, this at the
    /// top, so it can melt into a gradient background (<see cref="Camera.BackgroundTop"/>) at every pixel.
    /// </summary>
    public static Color? FogColorTop { get; set; }
    public static float FogStart { get; set; } = 40f;
    public static float FogEnd { get; set; } = 90f;

    public static void Reset()
    {
        Ambient = new(0.45f, 0.45f, 0.55f);
        LightColor = new(0.85f, 0.85f, 0.8f);
        LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Fog = true; FogColor = new(0.05f, 0.05f, 0.1f); FogColorTop = null; FogStart = 40f; FogEnd = 90f;
    }
}

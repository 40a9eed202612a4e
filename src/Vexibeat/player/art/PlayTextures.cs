using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>Soft images made in code: the round glow under the ball and at the end of the road, the fog's fade.</summary>
internal static class PlayTextures
{
    private static Texture2D? s_glow, s_fade;

    /// <summary>White, opaque in the middle and fading smoothly to nothing at the rim.</summary>
    public static Texture2D RadialGlow => s_glow ??= Make("RadialGlow", 64, 64, (u, v) =>
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
        float k = 1f - d;
        return k * k * (3f - 2f * k);
    });

    /// <summary>White, clear at the top, opaque from a little below the middle down.</summary>
    public static Texture2D VerticalFade => s_fade ??= Make("VerticalFade", 4, 64, (_, v) =>
    {
        float k = Math.Clamp(v / 0.6f, 0f, 1f);
        return k * k * (3f - 2f * k);
    });

    /// <summary>A white texture whose alpha is <paramref name="alpha"/>(u, v) at each pixel's middle.</summary>
    internal static Texture2D Make(string name, int w, int h, Func<float, float, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha((x + 0.5f) / w, (y + 0.5f) / h) * 255f), 0, 255);
            }
        return new Texture2D { Name = name, Width = w, Height = h, Pixels = px };
    }
}

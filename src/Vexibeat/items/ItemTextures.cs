/*
 * Paints images from functions that give an opacity for each point, with u and v running from 0 to
 * 1. Swirl and Percent each make an image on first request and then hand out the same one, so
 * callers share it. PaintText turns a text into line segments and shades each point by its
 * distance to the nearest; both ways end in Paint.
 */
using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The images of the track items, painted in code: the portal's swirl and the checkpoint's percentage signs,
/// whose digits are neon strokes with a soft halo, white so the material's colour tints them.
/// </summary>
internal static class ItemTextures
{
    private static Texture2D? s_swirl;
    private static readonly Dictionary<int, Sprite> s_percent = new();

    // Strokes of the sign's glyphs on a box one unit wide and two high, y pointing down.
    private static readonly Dictionary<char, Vector2[][]> s_glyphs = new()
    {
        ['0'] = new[] { P((0, 0), (1, 0), (1, 2), (0, 2), (0, 0)) },
        ['1'] = new[] { P((0.5f, 0), (0.5f, 2)), P((0.15f, 0.35f), (0.5f, 0)) },
        ['2'] = new[] { P((0, 0), (1, 0), (1, 1), (0, 1), (0, 2), (1, 2)) },
        ['3'] = new[] { P((0, 0), (1, 0), (1, 2), (0, 2)), P((0.2f, 1), (1, 1)) },
        ['4'] = new[] { P((0, 0), (0, 1), (1, 1)), P((1, 0), (1, 2)) },
        ['5'] = new[] { P((1, 0), (0, 0), (0, 1), (1, 1), (1, 2), (0, 2)) },
        ['6'] = new[] { P((1, 0), (0, 0), (0, 2), (1, 2), (1, 1), (0, 1)) },
        ['7'] = new[] { P((0, 0), (1, 0), (1, 2)) },
        ['8'] = new[] { P((0, 0), (1, 0), (1, 2), (0, 2), (0, 0)), P((0, 1), (1, 1)) },
        ['9'] = new[] { P((1, 1), (0, 1), (0, 0), (1, 0), (1, 2), (0, 2)) },
        ['%'] = new[] { Circle(0.2f, 0.35f, 0.2f), Circle(0.8f, 1.65f, 0.2f), P((1, 0), (0, 2)) },
    };

    /// <summary>A spiral of light fading out to the rim, for the inside of a portal.</summary>
    public static Texture2D Swirl => s_swirl ??= Paint("PortalSwirl", 96, 96, (u, v) =>
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r >= 1f) return 0f;
        float a = MathF.Atan2(dy, dx);
        // The whole factor 3 gives three arms and hides the seam where Atan2 jumps from pi to -pi.
        // The radius term bends each arm by 3 radians from centre to rim.
        float arms = 0.5f + 0.5f * MathF.Cos(3f * a + r * 9f);
        float core = 1f - r;
        // At r = 0.5 an arm gives 0.675 and the space between arms about 0.17; the last 0.15
        // before the rim fades to nothing.
        return Math.Clamp(0.25f + 0.75f * arms * arms, 0f, 1f) * (0.35f + 0.65f * core) * Smooth(1f - r, 0f, 0.15f);
    });

    /// <summary>The sign for <paramref name="percent"/> ("25%"), made once per value.</summary>
    public static Sprite Percent(int percent)
    {
        // Held while painting too, so two threads asking for one value cannot both make it.
        lock (s_percent)
        {
            if (s_percent.TryGetValue(percent, out var sprite)) return sprite;
            string text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            var texture = PaintText("Percent" + text, text);
            sprite = new Sprite(texture) { Name = "Percent_" + percent.ToString(CultureInfo.InvariantCulture) };
            s_percent[percent] = sprite;
            return sprite;
        }
    }

    private static Texture2D PaintText(string name, string text)
    {
        const int W = 256, H = 128;
        const float Unit = 36f, Stroke = 0.16f, Halo = 0.5f, Advance = 1.55f;
        var strokes = new List<(Vector2 A, Vector2 B)>();
        // The last glyph has no gap after it: "25%" is 3 * 1.55 - 0.55 = 4.1 units wide on an
        // image of 7.11. "100%" takes 5.65; a fifth character would not fit.
        float width = text.Length * Advance - (Advance - 1f);
        var origin = new Vector2((W / Unit - width) / 2f, (H / Unit - 2f) / 2f);
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph draws nothing but still takes up its advance.
            if (!s_glyphs.TryGetValue(text[i], out var lines)) continue;
            var at = origin + new Vector2(i * Advance, 0f);
            foreach (var line in lines)
                for (int k = 0; k + 1 < line.Length; k++) strokes.Add((at + line[k], at + line[k + 1]));
        }
        return Paint(name, W, H, (u, v) =>
        {
            var p = new Vector2(u * W / Unit, v * H / Unit);
            float d = float.MaxValue;
            // Taking the nearest stroke, not a sum, keeps joints from glowing brighter.
            foreach (var (a, b) in strokes) d = MathF.Min(d, Distance(p, a, b));
            // Solid up to 0.13 units from the stroke's line and gone at 0.19.
            float core = 1f - Smooth(d, Stroke - 0.03f, Stroke + 0.03f);
            float halo = 0.45f * (1f - Smooth(d, Stroke, Stroke + Halo));
            // Squaring drops the halo's peak from 0.45 to about 0.2.
            return MathF.Max(core, halo * halo);
        });
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment; the small floor avoids dividing by zero
        // when both ends coincide.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Smooth(float x, float e0, float e1)
    {
        // The edges must differ, as their difference is the divisor.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Vector2[] P(params (float X, float Y)[] points) => points.Select(p => new Vector2(p.X, p.Y)).ToArray();

    /// <summary>
    /// Seventeen points make sixteen segments; the last repeats the first, since PaintText does not
    /// close a line itself.
    /// </summary>
    private static Vector2[] Circle(float cx, float cy, float r)
        => Enumerable.Range(0, 17).Select(i => new Vector2(cx + r * MathF.Cos(MathF.Tau * i / 16f), cy + r * MathF.Sin(MathF.Tau * i / 16f))).ToArray();

    private static Texture2D Paint(string name, int w, int h, Func<float, float, float> alpha)
        => Vexibeat.Player.PlayTextures.Make(name, w, h, alpha);
}

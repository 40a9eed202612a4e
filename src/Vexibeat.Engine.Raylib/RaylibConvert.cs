/*
 * Turns engine colours and rectangles into raylib's, with colour channels going from floats to
 * bytes through ToByte.
 */
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Vexibeat.Engine.Raylib;

/// <summary>Small conversions between engine values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(this Color c)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRl(this Color c, float alpha)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static RlRectangle ToRl(this Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 128, and 1.2 (306) stops at 255 instead of wrapping.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

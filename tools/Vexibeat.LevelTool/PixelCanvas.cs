namespace Vexibeat.LevelTool;

/// <summary>
/// A plain RGB picture with the few drawing operations the level pictures need. Everything is clipped to
/// the picture, so callers may draw partly outside it.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height, Rgb background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 3)];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, three bytes per pixel.</summary>
    public byte[] Pixels { get; }

    public void Set(int x, int y, Rgb c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    public void FillRect(int x, int y, int w, int h, Rgb c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++) Set(xx, yy, c);
    }

    public void OutlineRect(int x, int y, int w, int h, Rgb c, int thickness = 1)
    {
        FillRect(x, y, w, thickness, c);
        FillRect(x, y + h - thickness, w, thickness, c);
        FillRect(x, y, thickness, h, c);
        FillRect(x + w - thickness, y, thickness, h, c);
    }

    /// <summary>A straight line; <paramref name="thickness"/> pixels wide, as a square pen.</summary>
    public void Line(double x0, double y0, double x1, double y1, Rgb c, int thickness = 1)
    {
        int steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)));
        int half = (thickness - 1) / 2;
        for (int i = 0; i <= steps; i++)
        {
            double t = steps == 0 ? 0 : (double)i / steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t), y = (int)Math.Round(y0 + (y1 - y0) * t);
            FillRect(x - half, y - half, thickness, thickness, c);
        }
    }

    public void Circle(double cx, double cy, double radius, Rgb c)
    {
        int steps = Math.Max(12, (int)(radius * 8));
        double px = cx + radius, py = cy;
        for (int i = 1; i <= steps; i++)
        {
            double a = 2 * Math.PI * i / steps;
            double x = cx + radius * Math.Cos(a), y = cy + radius * Math.Sin(a);
            Line(px, py, x, y, c);
            (px, py) = (x, y);
        }
    }

    /// <summary>Label text in the 5x7 font, top-left at (x, y); returns the x after the text.</summary>
    public int Text(int x, int y, string text, Rgb c)
    {
        foreach (char ch in text)
        {
            var glyph = PixelFont.Glyph(ch);
            for (int row = 0; row < PixelFont.Height; row++)
                for (int col = 0; col < PixelFont.Width; col++)
                    if ((glyph[row] & (1 << (PixelFont.Width - 1 - col))) != 0) Set(x + col, y + row, c);
            x += PixelFont.Advance;
        }
        return x;
    }

    /// <summary>A number in the 3x5 digits, top-left at (x, y); characters other than digits and "-" are skipped.</summary>
    public void SmallNumber(int x, int y, string digits, Rgb c)
    {
        foreach (char ch in digits)
        {
            var glyph = PixelFont.SmallGlyph(ch);
            if (glyph is null) continue;
            for (int row = 0; row < PixelFont.SmallHeight; row++)
                for (int col = 0; col < PixelFont.SmallWidth; col++)
                    if ((glyph[row] & (1 << (PixelFont.SmallWidth - 1 - col))) != 0) Set(x + col, y + row, c);
            x += PixelFont.SmallAdvance;
        }
    }
}

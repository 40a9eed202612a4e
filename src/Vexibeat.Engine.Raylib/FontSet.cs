using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// The interface fonts: a regular and a bold face, each rasterised at a small and a large size so that
/// text is drawn from an atlas close to its final size (bilinear filtering blurs when it shrinks a glyph
/// more than about twice). The same atlases measure text for layout, as the engine's text measurer.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    private const int SmallAtlasSize = 32;
    private const int LargeAtlasSize = 80;
    // Draw sizes from here up take the large atlas.
    private const float LargeFromSize = 44f;
    // DejaVu's ascent plus descent is about 1.16 em; a little air between lines reads better.
    private const float LineHeightFactor = 1.2f;
    public const float Spacing = 0f;

    public const string DefaultFontFile = "DejaVuSans.ttf";

    private readonly List<RlFont> _owned = new();
    private readonly RlFont _regularSmall, _regularLarge, _boldSmall, _boldLarge;

    /// <summary>ASCII, Latin-1, Latin Extended-A, and the symbols the interface uses.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public FontSet(string? regularPath)
    {
        var regular = ReadFont(regularPath ?? DefaultFontPath(), "regular");
        var bold = regular is null ? null : ReadFont(BoldPathFor(regularPath ?? DefaultFontPath()), "bold") ?? regular;
        _regularSmall = Load(regular, SmallAtlasSize);
        _regularLarge = Load(regular, LargeAtlasSize);
        _boldSmall = Load(bold, SmallAtlasSize);
        _boldLarge = Load(bold, LargeAtlasSize);
    }

    public static string DefaultFontPath() => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", DefaultFontFile);

    /// <summary>"Name-Bold.ttf" beside "Name.ttf".</summary>
    public static string BoldPathFor(string regularPath)
    {
        var dir = Path.GetDirectoryName(regularPath) ?? string.Empty;
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(regularPath) + "-Bold" + Path.GetExtension(regularPath));
    }

    public RlFont Pick(float size, bool bold)
        => size >= LargeFromSize ? (bold ? _boldLarge : _regularLarge) : (bold ? _boldSmall : _regularSmall);

    public float MeasureWidth(string text, float fontSize, bool bold)
        => text.Length == 0 ? 0f : RL.MeasureTextEx(Pick(fontSize, bold), text, fontSize, Spacing).X;

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightFactor;

    private static byte[]? ReadFont(string path, string what)
    {
        // Read the bytes ourselves: raylib's path overloads do not take every file name.
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (what == "regular") Log.Warning($"Font '{path}' could not be read ({ex.Message}); using raylib's built-in font.");
            return null;
        }
    }

    private RlFont Load(byte[]? bytes, int size)
    {
        if (bytes is null) return RL.GetFontDefault();
        RlFont font;
        fixed (byte* data = bytes)
        fixed (int* cps = Codepoints)
        {
            var type = ".ttf\0"u8;
            fixed (byte* t = type) font = RL.LoadFontFromMemory((sbyte*)t, data, bytes.Length, size, cps, Codepoints.Length);
        }
        if (!RL.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning("A font could not be rasterised; using raylib's built-in font.");
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _owned.Add(font);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x25B6, 0x25C0, 0x25CF, 0x25CB,
            0x25A0, 0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716, 0x2764,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _owned) RL.UnloadFont(f);
        _owned.Clear();
    }
}

/*
 * Turns the current world's interface into a flat list of draw items. Build empties the list, has
 * the event system collect the live graphics with their frames and group alpha, and converts each
 * in turn, so later items cover earlier ones. Images and rings give one item each, while a text
 * gives one per non-empty line through AddText, which may first shrink the font with FitFontSize.
 * Sizes are scaled here from interface units to screen pixels.
 */
using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The interface of the current world flattened into draw calls: root canvases by sort order, then each
/// tree depth first, parents before children. The host draws <see cref="Items"/> in order; tests read it.
/// Fully transparent graphics are left out.
/// </summary>
public sealed class UIDrawList
{
    /// <summary>
    /// Compared with the graphic's alpha times its group alpha: 0.04 under a group at 0.04 gives
    /// 0.0016, below 0.00195, so it is skipped.
    /// </summary>
    private const float MinVisibleAlpha = 1f / 512f;
    private const float MinFontPixels = 1f;

    private readonly List<UIDrawItem> _items = new();
    private readonly List<UIElement> _elements = new();

    /// <summary>
    /// A live view of the list that the next Build clears and refills; copy it to keep a frame's
    /// items.
    /// </summary>
    public IReadOnlyList<UIDrawItem> Items => _items;

    public void Build() => Build(TextLayout.CurrentMeasurer);

    public void Build(ITextMeasurer measurer)
    {
        _items.Clear();
        UIEventSystem.Current.CollectElements(_elements);
        foreach (var e in _elements)
        {
            var color = e.Graphic.DrawColor;
            float alpha = color.A * e.Alpha;
            // A clear image with a border (a focus ring) still draws its border.
            bool outlineOnly = e.Graphic is UIImage { OutlineWidth: > 0f } o && o.OutlineColor.A * e.Alpha >= MinVisibleAlpha;
            if (alpha < MinVisibleAlpha && !outlineOnly) continue;
            color = color with { A = alpha };
            var rect = e.Frame.ScreenRect;
            var ppu = e.Frame.PixelsPerUnit;
            switch (e.Graphic)
            {
                case UIImage image:
                    // An empty fill drops the whole item, its border included.
                    if (image.FillAmount <= 0f || rect.Width <= 0 || rect.Height <= 0) break;
                    // Lengths without an axis take the smaller scale, and Abs allows for mirrored
                    // ones: radius 20 at scale (2, -1) becomes 20 pixels.
                    _items.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Image, Graphic = image, Rect = rect, Color = color,
                        CornerRadius = image.CornerRadius * MathF.Min(MathF.Abs(ppu.X), MathF.Abs(ppu.Y)),
                        FillAmount = image.FillAmount, Sprite = image.Sprite,
                        OutlineWidth = image.OutlineWidth * MathF.Min(MathF.Abs(ppu.X), MathF.Abs(ppu.Y)),
                        OutlineColor = image.OutlineColor with { A = image.OutlineColor.A * e.Alpha },
                    });
                    break;
                case UIText text:
                    // Only the vertical scale sizes the font; a horizontal stretch just changes
                    // the width available to the lines.
                    AddText(text, rect, MathF.Abs(ppu.Y), color, measurer);
                    break;
                case UIRing ring:
                    if (ring.FillAmount <= 0f || rect.Width <= 0 || rect.Height <= 0) break;
                    _items.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Ring, Graphic = ring, Rect = rect, Color = color,
                        Thickness = ring.Thickness * MathF.Min(MathF.Abs(ppu.X), MathF.Abs(ppu.Y)),
                        FillAmount = ring.FillAmount,
                    });
                    break;
            }
        }
    }

    // Each step is 5 % smaller: close enough to the largest size that fits, and few layouts per text.
    private const float FitStep = 0.95f;

    /// <summary>The largest size from <paramref name="px"/> down to <paramref name="minPx"/> at which the text fits its rectangle.</summary>
    internal static float FitFontSize(UIText text, Rect rect, float px, float minPx, ITextMeasurer measurer)
    {
        // Line widths are tested as well as the height, since a line can still be wider than the
        // rectangle. From 40 the sizes tried are 40, 38, 36.1 and so on; the minimum is returned
        // untested, so the text may still overflow there.
        while (px > minPx)
        {
            var lines = text.GetLines(px, rect.Width, measurer);
            float height = lines.Count * measurer.LineHeight(px, text.Bold) * text.LineSpacing;
            bool fits = height <= rect.Height + 0.5f;
            for (int i = 0; fits && i < lines.Count; i++) fits = lines[i].Width <= rect.Width + 0.5f;
            if (fits) return px;
            px = MathF.Max(minPx, px * FitStep);
        }
        return minPx;
    }

    private void AddText(UIText text, Rect rect, float pixelsPerUnit, Color color, ITextMeasurer measurer)
    {
        if (text.Text.Length == 0) return;
        float px = text.FontSize * pixelsPerUnit;
        if (px < MinFontPixels) return;
        // Min keeps a minimum above the starting size from enlarging the text.
        if (text.BestFit) px = FitFontSize(text, rect, px, MathF.Min(px, text.MinFontSize * pixelsPerUnit), measurer);
        var lines = text.GetLines(px, rect.Width, measurer);
        float lineHeight = measurer.LineHeight(px, text.Bold) * text.LineSpacing;
        var align = text.EffectiveAlignment;
        float hf = TextLayout.HorizontalFactor(align);
        // The leftover height is shared out by alignment: 100 pixels with two 30-pixel lines
        // leaves 40, so middle starts 20 down. Overflow makes it negative, and middle text then
        // sticks out at both ends.
        float top = rect.Y + (rect.Height - lines.Count * lineHeight) * TextLayout.VerticalFactor(align);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A blank line draws nothing but still takes up its height, because the position uses
            // i.
            if (line.Text.Length == 0) continue;
            _items.Add(new UIDrawItem
            {
                Kind = UIDrawKind.TextLine, Graphic = text, Rect = rect, Color = color, FillAmount = 1f,
                Text = line.Text, FontSize = px, Bold = text.Bold,
                Position = new Vector2(rect.X + (rect.Width - line.Width) * hf, top + i * lineHeight),
            });
        }
    }
}

using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The interface of the current world flattened into draw calls: root canvases by sort order, then each
/// tree depth first, parents before children. The host draws <see cref="Items"/> in order; tests read it.
/// Fully transparent graphics are left out.
/// </summary>
public sealed class UIDrawList
{
    private const float MinVisibleAlpha = 1f / 512f;
    private const float MinFontPixels = 1f;

    private readonly List<UIDrawItem> _items = new();
    private readonly List<UIElement> _elements = new();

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
            if (alpha < MinVisibleAlpha) continue;
            color = color with { A = alpha };
            var rect = e.Frame.ScreenRect;
            var ppu = e.Frame.PixelsPerUnit;
            switch (e.Graphic)
            {
                case UIImage image:
                    if (image.FillAmount <= 0f || rect.Width <= 0 || rect.Height <= 0) break;
                    _items.Add(new UIDrawItem
                    {
                        Kind = UIDrawKind.Image, Graphic = image, Rect = rect, Color = color,
                        CornerRadius = image.CornerRadius * MathF.Min(MathF.Abs(ppu.X), MathF.Abs(ppu.Y)),
                        FillAmount = image.FillAmount, Sprite = image.Sprite,
                    });
                    break;
                case UIText text:
                    AddText(text, rect, MathF.Abs(ppu.Y), color, measurer);
                    break;
            }
        }
    }

    private void AddText(UIText text, Rect rect, float pixelsPerUnit, Color color, ITextMeasurer measurer)
    {
        if (text.Text.Length == 0) return;
        float px = text.FontSize * pixelsPerUnit;
        if (px < MinFontPixels) return;
        var lines = text.GetLines(px, rect.Width, measurer);
        float lineHeight = measurer.LineHeight(px, text.Bold) * text.LineSpacing;
        var align = text.EffectiveAlignment;
        float hf = TextLayout.HorizontalFactor(align);
        float top = rect.Y + (rect.Height - lines.Count * lineHeight) * TextLayout.VerticalFactor(align);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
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

namespace Vexibeat.Engine;

/// <summary>
/// A label. <see cref="FontSize"/> is in reference units, so texts grow and shrink with the canvas.
/// Lines wrap at the rectangle's width when <see cref="Wrap"/> is set; text that does not fit the height
/// overflows around the aligned edge. Labels do not catch the pointer unless <see cref="RaycastTarget"/>
/// is set: a hint text over the play field must not swallow the touch that starts a run.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = string.Empty;

    // Layout is redone only when something that changes it did.
    private string? _cacheText;
    private float _cacheSize, _cacheWidth;
    private bool _cacheWrap, _cacheBold, _cacheRtl;
    private ITextMeasurer? _cacheMeasurer;
    private List<TextLine> _cacheLines = new();

    public string Text { get => _text; set => _text = value ?? string.Empty; }
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool Wrap { get; set; } = true;
    /// <summary>Right-to-left layout: lines are shown reversed and the alignment is mirrored.</summary>
    public bool RightToLeft { get; set; }
    public bool Bold { get; set; }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>
    /// Shrink to fit: when the lines at <see cref="FontSize"/> do not fit the rectangle (too many lines, or a
    /// line wider than the box), the text is drawn smaller, down to <see cref="MinFontSize"/>. A translation
    /// longer than the English one then still fits its button.
    /// </summary>
    public bool BestFit { get; set; }
    /// <summary>The smallest size shrink to fit goes to, in reference units.</summary>
    public float MinFontSize { get; set; } = 18f;
    public override bool RaycastTarget { get; set; }

    /// <summary>The alignment as drawn (mirrored for right-to-left).</summary>
    public TextAlignment EffectiveAlignment => RightToLeft ? TextLayout.Mirror(Alignment) : Alignment;

    /// <summary>The lines as drawn for a font of <paramref name="fontSizePixels"/> in a box <paramref name="widthPixels"/> wide.</summary>
    public IReadOnlyList<TextLine> GetLines(float fontSizePixels, float widthPixels, ITextMeasurer measurer)
    {
        if (_cacheText == _text && _cacheSize == fontSizePixels && _cacheWidth == widthPixels && _cacheWrap == Wrap
            && _cacheBold == Bold && _cacheRtl == RightToLeft && ReferenceEquals(_cacheMeasurer, measurer))
            return _cacheLines;
        var lines = TextLayout.Layout(_text, fontSizePixels, widthPixels, Wrap, Bold, measurer);
        if (RightToLeft)
            for (int i = 0; i < lines.Count; i++) lines[i] = lines[i] with { Text = TextLayout.ReverseForDisplay(lines[i].Text) };
        _cacheText = _text; _cacheSize = fontSizePixels; _cacheWidth = widthPixels; _cacheWrap = Wrap;
        _cacheBold = Bold; _cacheRtl = RightToLeft; _cacheMeasurer = measurer;
        _cacheLines = lines;
        return lines;
    }

    /// <summary>Width and height the text needs in reference units at the current screen scale, without wrapping.</summary>
    public (float Width, float Height) PreferredSize
    {
        get
        {
            var frame = UILayout.FrameOf(GameObject);
            float ppu = MathF.Abs(frame.PixelsPerUnit.Y);
            if (ppu <= 0) return (0, 0);
            var m = TextLayout.CurrentMeasurer;
            float px = FontSize * ppu;
            var lines = TextLayout.Layout(_text, px, 0, false, Bold, m);
            float w = 0;
            foreach (var l in lines) w = Math.Max(w, l.Width);
            return (w / MathF.Abs(frame.PixelsPerUnit.X), lines.Count * m.LineHeight(px, Bold) * LineSpacing / ppu);
        }
    }
}

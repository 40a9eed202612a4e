using System.Numerics;

namespace Vexibeat.Engine;

public enum UIDrawKind { Image, TextLine, Ring }

/// <summary>
/// One thing for the host to draw, in screen pixels with y down. Colours already carry the group alpha and
/// the button tint. An image is a rectangle (rounded by <see cref="CornerRadius"/> pixels, cut at
/// <see cref="FillAmount"/> from the left) or its sprite; a text line is drawn from its top-left <see cref="Position"/>.
/// </summary>
public readonly record struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }
    public UIGraphic Graphic { get; init; }
    public Rect Rect { get; init; }
    public Color Color { get; init; }
    public float CornerRadius { get; init; }
    public float FillAmount { get; init; }
    public Sprite? Sprite { get; init; }
    public string? Text { get; init; }
    public Vector2 Position { get; init; }
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    /// <summary>A ring's width in pixels; it is drawn inside the rectangle, clockwise from the top for <see cref="FillAmount"/> of a turn.</summary>
    public float Thickness { get; init; }
    /// <summary>An image's border width in pixels (0: none), drawn inside its edge in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; }
}

namespace Vexibeat.Engine;

/// <summary>
/// Something an interface tree draws: an image or a text. Graphics are drawn in hierarchy order (parents
/// before children, siblings in order), each canvas in turn. Only graphics with <see cref="RaycastTarget"/>
/// take part in the pointer ray cast.
/// </summary>
public abstract class UIGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public abstract bool RaycastTarget { get; set; }

    /// <summary>The button that tints this graphic for its hover, pressed and disabled looks.</summary>
    internal UIButton? TintSource { get; set; }

    /// <summary>The colour as drawn before group alpha: <see cref="Color"/> times the button tint.</summary>
    public Color DrawColor => TintSource is { } b ? Color * b.CurrentTint : Color;

    public UIRect? Rect => GetComponent<UIRect>();
    public Canvas? Canvas => GetComponentInParent<Canvas>();
}

namespace Vexibeat.Engine;

/// <summary>
/// A filled rectangle, optionally with rounded corners, or a sprite stretched over the rectangle.
/// <see cref="FillAmount"/> below 1 shows only the left part (progress bars): the rectangle is cut, not squeezed.
/// Corners are rounded only for plain colour rectangles.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fill = 1f;
    private float _radius;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get => _radius; set => _radius = Math.Max(0f, value); }

    /// <summary>Shown fraction from the left, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Border width in reference units, drawn inside the edge (plain colour rectangles only); 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;

    public override bool RaycastTarget { get; set; } = true;
}

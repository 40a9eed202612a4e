namespace Vexibeat.Engine;

/// <summary>
/// A ring inscribed in the rectangle, filled clockwise from the top for <see cref="FillAmount"/> of a full
/// turn: the circular progress of the loading screen and the countdowns. Drawn as geometry, so it stays
/// smooth at any window size.
/// </summary>
public sealed class UIRing : UIGraphic
{
    private float _fill = 1f;
    private float _thickness = 12f;

    /// <summary>Shown fraction of the turn, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Ring width in reference units.</summary>
    public float Thickness { get => _thickness; set => _thickness = Math.Max(0f, value); }

    public override bool RaycastTarget { get; set; }
}

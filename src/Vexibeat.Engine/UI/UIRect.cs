using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The rectangle of an interface node, laid out inside its parent's rectangle (or the canvas). Anchors and
/// pivot are fractions of the parent with (0, 0) at the bottom left; the anchored position and the size
/// delta are in reference units with y up, as the game's layout data is written. The object's
/// <see cref="Transform.LocalScale"/> (x and y) scales the node around its pivot and everything below it;
/// its local position and rotation play no part in interface layout.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; }

    /// <summary>Stretches over the whole parent with the given insets (reference units: left, bottom, right, top).</summary>
    public void StretchToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>This node's size in reference units, before any scale.</summary>
    public Vector2 Size => UILayout.FrameOf(GameObject).Size;

    /// <summary>Where the node is on the screen, in pixels with y down, as drawn and hit-tested this frame.</summary>
    public Rect ScreenRect => UILayout.FrameOf(GameObject).ScreenRect;

    /// <summary>Screen pixels per reference unit for this node (the canvas scale times every local scale above and here).</summary>
    public Vector2 PixelsPerUnit => UILayout.FrameOf(GameObject).PixelsPerUnit;
}

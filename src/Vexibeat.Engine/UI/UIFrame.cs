using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Where one interface node sits on the screen: its pivot in screen pixels, how many pixels one of its
/// reference units covers (the canvas scale times every local scale on the way down), its size in
/// reference units and its pivot. Local coordinates are y-up around the pivot, screen coordinates y-down.
/// </summary>
internal readonly struct UIFrame
{
    public UIFrame(Vector2 pivotScreen, Vector2 pixelsPerUnit, Vector2 size, Vector2 pivot)
    {
        PivotScreen = pivotScreen;
        PixelsPerUnit = pixelsPerUnit;
        Size = size;
        Pivot = pivot;
    }

    public Vector2 PivotScreen { get; }
    public Vector2 PixelsPerUnit { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }

    public Vector2 LocalToScreen(Vector2 local)
        => new(PivotScreen.X + local.X * PixelsPerUnit.X, PivotScreen.Y - local.Y * PixelsPerUnit.Y);

    /// <summary>The node's rectangle in its own units, measured from its pivot (y up).</summary>
    public Vector2 LocalMin => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y);
    public Vector2 LocalMax => new((1 - Pivot.X) * Size.X, (1 - Pivot.Y) * Size.Y);

    public Rect ScreenRect => Rect.FromCorners(LocalToScreen(LocalMin), LocalToScreen(LocalMax));

    /// <summary>A root canvas: the whole screen, centred pivot, <paramref name="scale"/> pixels per unit.</summary>
    public static UIFrame ForScreen(Vector2 screenSize, float scale)
    {
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1;
        return new UIFrame(screenSize * 0.5f, new Vector2(scale), screenSize / scale, new Vector2(0.5f));
    }

    /// <summary>
    /// A child laid out inside this frame: the anchors pick a region of this rectangle, the size delta grows
    /// it, and the anchored position moves the child's pivot away from the anchors' reference point (the
    /// point between the two anchors given by the child's pivot). The child's own scale acts around its pivot.
    /// </summary>
    public UIFrame Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        var min = LocalMin;
        var minPoint = min + anchorMin * Size;
        var maxPoint = min + anchorMax * Size;
        var size = (anchorMax - anchorMin) * Size + sizeDelta;
        var pivotLocal = minPoint + (maxPoint - minPoint) * pivot + anchoredPosition;
        return new UIFrame(LocalToScreen(pivotLocal), PixelsPerUnit * localScale, size, pivot);
    }

    /// <summary>A node without a rectangle of its own covers its parent, scaled around the centre.</summary>
    public UIFrame Stretch(Vector2 localScale)
        => Child(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, localScale);
}

using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// A line of text that runs right to left through a window when it is wider than the window, and starts
/// again from the window's left edge once it has run out of sight. A line that fits stands still.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    public UIRect? LevelInfo1Rect;
    public UIRect? LevelInfo1MaskRect;
    /// <summary>Interface units per second.</summary>
    public float Speed = 90f;
    /// <summary>Width the text needs, as measured by whoever set it; 0 when unknown (then it stands still).</summary>
    public float TextWidth;

    protected override void Update()
    {
        if (LevelInfo1Rect is null || LevelInfo1MaskRect is null) return;
        float mask = LevelInfo1MaskRect.SizeDelta.X;
        if (TextWidth <= mask || Speed <= 0f)
        {
            if (LevelInfo1Rect.AnchoredPosition != Vector2.Zero) LevelInfo1Rect.AnchoredPosition = Vector2.Zero;
            return;
        }
        var pos = LevelInfo1Rect.AnchoredPosition;
        pos.X -= Speed * Time.DeltaTime;
        if (pos.X < -(mask + TextWidth)) pos = Vector2.Zero;
        LevelInfo1Rect.AnchoredPosition = pos;
    }
}

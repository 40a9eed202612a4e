using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Resolves where a single interface node is, walking up to its root canvas.</summary>
internal static class UILayout
{
    public static UIFrame FrameOf(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return canvas.RootFrame;
        var parent = go.Transform.Parent;
        // Outside any canvas a node is laid out over the whole screen at one pixel per unit.
        var parentFrame = parent is null ? UIFrame.ForScreen(World.Current.Input.ScreenSize, 1f) : FrameOf(parent.GameObject);
        return Local(go, parentFrame);
    }

    public static UIFrame Local(GameObject go, in UIFrame parent)
    {
        var s = go.Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var rect = go.GetComponent<UIRect>();
        return rect is null
            ? parent.Stretch(scale)
            : parent.Child(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, scale);
    }
}

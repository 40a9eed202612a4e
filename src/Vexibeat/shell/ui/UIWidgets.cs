using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Util;

namespace Vexibeat.Shell;

/// <summary>
/// Builds the pieces dialogs are made of, in the theme's look: nodes, panels, labels that shrink to fit,
/// buttons with press feedback that works while the game is frozen, star rows and bars.
/// </summary>
public static class UIWidgets
{
    public static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    public static GameObject Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().StretchToParent();
        return go;
    }

    /// <summary>A full-screen dim that takes every click, so nothing behind a dialog reacts.</summary>
    public static UIImage Backdrop(Transform parent, Color? color = null)
    {
        var image = Stretch(parent, "Backdrop").AddComponent<UIImage>();
        image.Color = color ?? UITheme.Backdrop;
        return image;
    }

    public static UIImage Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = Node(parent, name, size, position).AddComponent<UIImage>();
        image.Color = UITheme.Panel;
        image.CornerRadius = UITheme.PanelRadius;
        image.OutlineWidth = UITheme.PanelEdgeWidth;
        image.OutlineColor = UITheme.PanelEdge;
        return image;
    }

    public static UIImage Box(Transform parent, string name, Vector2 size, Vector2 position, Color color, float radius = 0f)
    {
        var image = Node(parent, name, size, position).AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static UIText Label(Transform parent, string name, string text, Vector2 size, Vector2 position = default,
        float fontSize = UITheme.BodySize, bool bold = false, Color? color = null, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = Node(parent, name, size, position).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = color ?? UITheme.Body;
        t.Alignment = align;
        t.Wrap = true;
        t.BestFit = true;
        t.MinFontSize = UITheme.MinTextSize;
        return t;
    }

    /// <summary>A pill button with a label child "Label"; the press shrinks it a little, on real time.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 size, Vector2 position = default, ButtonStyle style = ButtonStyle.Primary)
    {
        var go = Node(parent, name, size, position);
        var image = go.AddComponent<UIImage>();
        image.Color = style == ButtonStyle.Primary ? UITheme.Primary : UITheme.Secondary;
        image.CornerRadius = MathF.Min(UITheme.ButtonRadius, size.Y * 0.5f);
        var button = go.AddComponent<UIButton>();
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        go.AddComponent<HButtonAnimUnscaledTime>();
        var ring = Stretch(go.Transform, "Focus").AddComponent<UIImage>();
        ring.Color = Color.Clear;
        ring.CornerRadius = image.CornerRadius;
        ring.OutlineWidth = UITheme.FocusRingWidth;
        ring.OutlineColor = UITheme.FocusRing;
        ring.RaycastTarget = false;
        go.AddComponent<FocusRing>().Ring = ring;
        var text = Label(go.Transform, "Label", label, size - new Vector2(48, 16), default, UITheme.ButtonTextSize, bold: true,
            style == ButtonStyle.Primary ? UITheme.PrimaryText : UITheme.SecondaryText);
        text.Wrap = false;
        return button;
    }

    public static UIText ButtonLabel(UIButton button) => button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!;

    /// <summary>The round close cross at a panel's top-right corner.</summary>
    public static UIButton CloseButton(Transform panel)
    {
        var b = Button(panel, "btnClose", "\u2715", new Vector2(UITheme.CloseButtonSize, UITheme.CloseButtonSize),
            new Vector2(-UITheme.CloseButtonSize * 0.5f - 24f, -UITheme.CloseButtonSize * 0.5f - 24f), ButtonStyle.Secondary);
        b.GetComponent<UIRect>()!.SetAnchors(new Vector2(1, 1));
        return b;
    }

    /// <summary>Three stars side by side; each has an empty outline and a gold "Full" child that is shown per star.</summary>
    public static List<GameObject> Stars(Transform parent, Vector2 position, float size = UITheme.StarSize)
    {
        var row = Node(parent, "Stars", new Vector2(size * 3.6f, size), position);
        var full = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * size * 1.2f;
            // The middle star sits a little higher, as on a podium.
            float y = i == 1 ? size * 0.18f : 0f;
            var slot = Label(row.Transform, "Star" + i, "\u2605", new Vector2(size, size), new Vector2(x, y), size, color: UITheme.StarEmpty);
            slot.BestFit = false;
            var f = Label(slot.Transform, "Full", "\u2605", new Vector2(size, size), default, size, color: UITheme.Star);
            f.BestFit = false;
            full.Add(f.GameObject);
        }
        return full;
    }

    /// <summary>A rounded progress bar: the track, and a "Fill" child revealed from the left.</summary>
    public static UIImage Bar(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var track = Box(parent, name, size, position, UITheme.Track, size.Y * 0.5f);
        track.RaycastTarget = false;
        var fill = Stretch(track.Transform, "Fill").AddComponent<UIImage>();
        fill.Color = UITheme.Progress;
        fill.CornerRadius = size.Y * 0.5f;
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        return fill;
    }
}

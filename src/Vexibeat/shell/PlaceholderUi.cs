/*
 * Builds a canvas holding one rounded panel pinned to the top edge, with two centred lines of text
 * that AddLine places by their distance from the panel's top.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>The placeholder's heading: a rounded panel with the game's name and a line of text.</summary>
public static class PlaceholderUi
{
    public const string Headline = "Vexibeat";
    public const string Subline = "The track is warming up \u2014 the first song is on its way";

    public static void Build()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var panel = new GameObject("Panel", canvasObject.Transform);
        var rect = panel.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        // With the anchors stretched across the parent, a negative width is a margin: -96 leaves
        // 48 units free on each side, while 260 is the panel's own height.
        rect.SizeDelta = new Vector2(-96, 260);
        rect.AnchoredPosition = new Vector2(0, -80);
        var image = panel.AddComponent<UIImage>();
        image.Color = new Color(0.07f, 0.06f, 0.18f, 0.8f);
        image.CornerRadius = 44;

        // The headline covers 28 to 148 below the panel's top and the subline 150 to 230, so both
        // fit in the 260 of height; a taller headline would run into the subline.
        AddLine(panel, Headline, 88, bold: true, top: 28, height: 120, new Color(1f, 0.86f, 0.35f));
        AddLine(panel, Subline, 38, bold: false, top: 150, height: 80, new Color(0.9f, 0.92f, 1f));
    }

    private static void AddLine(GameObject panel, string text, float size, bool bold, float top, float height, Color color)
    {
        var go = new GameObject(text, panel.Transform);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(-64, height);
        r.AnchoredPosition = new Vector2(0, -top);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = TextAlignment.MiddleCenter;
        t.Color = color;
    }
}

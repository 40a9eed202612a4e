using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

/// <summary>Small builders for interface trees on a 540 x 960 screen (canvas scale 0.5).</summary>
internal static class UITestScene
{
    public static readonly Vector2 Screen = new(540, 960);

    public static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        World.Current.Input.ScreenSize = Screen;
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle centred on its anchor point with the given size and position in reference units.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    public static UIImage Image(Transform parent, string name, Vector2 size, Vector2 position = default)
        => Node(parent, name, size, position).AddComponent<UIImage>();

    public static UIButton Button(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = Node(parent, name, size, position);
        go.AddComponent<UIImage>();
        return go.AddComponent<UIButton>();
    }

    /// <summary>The screen point of a reference-unit offset from the canvas centre (y up).</summary>
    public static Vector2 At(float x, float y) => new(Screen.X / 2 + x * 0.5f, Screen.Y / 2 - y * 0.5f);
}

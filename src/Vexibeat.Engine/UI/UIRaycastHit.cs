namespace Vexibeat.Engine;

/// <summary>One graphic under a screen point.</summary>
public readonly record struct UIRaycastHit(UIGraphic Graphic, Rect ScreenRect, Canvas Canvas)
{
    public GameObject GameObject => Graphic.GameObject;
}

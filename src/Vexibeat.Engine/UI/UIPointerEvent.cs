using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>What the event system tells a pointer handler.</summary>
public sealed class UIPointerEvent
{
    /// <summary>The pointer now, in screen pixels (y down).</summary>
    public Vector2 Position { get; init; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; init; }
    /// <summary>The topmost graphic under the pointer, if any.</summary>
    public UIGraphic? Target { get; init; }
}

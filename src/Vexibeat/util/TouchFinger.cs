using System.Numerics;

namespace Zorvek.Utils;

/// <summary>One finger on the screen (on the desktop: the mouse with its left button held).</summary>
public sealed class TouchFinger
{
    public int Index { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>How far the finger moved this frame, in screen pixels (y down).</summary>
    public Vector2 ScreenDelta { get; internal set; }
    /// <summary>Seconds since the finger went down (unscaled).</summary>
    public float Age { get; internal set; }
    /// <summary>The finger went down on an interface element.</summary>
    public bool StartedOverGui { get; internal set; }
}

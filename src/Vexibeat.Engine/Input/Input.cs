/*
 * Static, read-only front to the current world's InputState, forwarding each read and storing
 * nothing itself.
 */
using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Read access to this frame's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every read, since a cached state would go stale after World.Reset.
    /// </summary>
    private static InputState S => World.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static float ScrollDelta => S.ScrollDelta;
    public static Vector2 ScreenSize => S.ScreenSize;
    public static bool GetKey(Key key) => S.GetKey(key);
    /// <summary>
    /// A press and release within one frame sets both this and GetKeyUp, while GetKey stays false.
    /// </summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    /// <summary>The back key of the phone: Escape on the desktop.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape);
}

using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Keys the game and the hosts know about.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F11, F12, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// What the host sampled at the start of the frame. The primary pointer is the left mouse button on the
/// desktop (the finger of the touch screen this game was made for). Positions are in screen pixels, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Starts a new frame of input: clears the edge flags and the delta.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerDown = false;
        PointerUp = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    /// <summary>Moves the pointer without a jump in the delta (window regained focus, first frame).</summary>
    public void WarpPointer(Vector2 position) => PointerPosition = position;

    public void AddScroll(float amount) => ScrollDelta += amount;

    public void SetKey(Key key, bool held)
    {
        bool was = _held.Contains(key);
        if (held && !was) { _held.Add(key); _down.Add(key); }
        else if (!held && was) { _held.Remove(key); _up.Add(key); }
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
}

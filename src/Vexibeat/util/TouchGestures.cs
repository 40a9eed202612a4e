using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.Utils;

/// <summary>
/// The touch gestures the game reads: finger down, finger up, and every frame with fingers down the list
/// of fingers with their screen deltas. One instance per world, pumped once a frame after the updates;
/// the desktop's primary pointer (left mouse button) is the only finger.
/// </summary>
public sealed class TouchGestures
{
    private readonly TouchFinger _finger = new();
    private readonly List<TouchFinger> _fingers = new(1);
    private bool _down;

    private TouchGestures() { }

    /// <summary>A finger touched the screen.</summary>
    public event Action<TouchFinger>? OnFingerDown;

    /// <summary>A finger left the screen.</summary>
    public event Action<TouchFinger>? OnFingerUp;

    /// <summary>Every frame while fingers are down (after the down event of their first frame).</summary>
    public event Action<List<TouchFinger>>? OnGesture;

    /// <summary>The current world's gestures, hooked into its frame on first use.</summary>
    public static TouchGestures Current
    {
        get
        {
            var services = World.Current.Services;
            var g = services.Get<TouchGestures>();
            if (g is null)
            {
                g = new TouchGestures();
                services.Set(g);
                World.Current.AddFrameSystem(g.Pump);
            }
            return g;
        }
    }

    /// <summary>The average screen delta of <paramref name="fingers"/> this frame.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<TouchFinger> fingers)
    {
        if (fingers.Count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        for (int i = 0; i < fingers.Count; i++) sum += fingers[i].ScreenDelta;
        return sum / fingers.Count;
    }

    private void Pump()
    {
        var input = World.Current.Input;
        bool tapped = input.PointerDown && !input.PointerHeld; // down and up inside one frame
        if ((input.PointerHeld || tapped) && !_down)
        {
            _down = true;
            _finger.Index = 0;
            _finger.StartScreenPosition = input.PointerPosition;
            _finger.ScreenPosition = input.PointerPosition;
            _finger.ScreenDelta = Vector2.Zero;
            _finger.Age = 0f;
            _finger.StartedOverGui = UIEventSystem.Current.IsPointerOverUI(input.PointerPosition);
            _fingers.Clear();
            _fingers.Add(_finger);
            OnFingerDown?.Invoke(_finger);
            if (tapped)
            {
                _down = false;
                _fingers.Clear();
                OnFingerUp?.Invoke(_finger);
                return;
            }
            OnGesture?.Invoke(_fingers);
            return;
        }
        if (!_down) return;
        _finger.ScreenPosition = input.PointerPosition;
        _finger.ScreenDelta = input.PointerDelta;
        _finger.Age += Time.UnscaledDeltaTime;
        if (!input.PointerHeld)
        {
            _down = false;
            _fingers.Clear();
            OnFingerUp?.Invoke(_finger);
            return;
        }
        OnGesture?.Invoke(_fingers);
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Util;

/// <summary>
/// Press feedback that works while the game clock is stopped (the pause dialog): the button eases toward
/// 95 % of its rest size while held and back when released, on real time, and its images are tinted grey
/// while held. It follows the button on the same object.
/// </summary>
public sealed class HButtonAnimUnscaledTime : Behaviour
{
    public const float PressedFactor = 0.95f;
    private const float SnapDistanceSquared = 1e-8f;
    public float scaleValue = PressedFactor;
    public float basescaleValue = 1f;
    public float scaleSpeed = 25f;
    public bool isPointerDown;
    public Color colorPress = new(188f / 255f, 188f / 255f, 188f / 255f, 1f);
    public List<UIImage> lstImg = new();
    public GameObject? Effect;

    private UIButton? _button;
    private readonly Action _down, _up;

    public HButtonAnimUnscaledTime()
    {
        _down = () => SetPointer(true);
        _up = () => SetPointer(false);
    }

    protected override void OnEnable()
    {
        if (Effect is { } fx) FrameTasks.NextFrame(() => { if (EngineObject.IsLive(fx)) fx.SetActive(false); });
        _button ??= GetComponent<UIButton>();
        if (_button is null) return;
        _button.OnPress.RemoveListener(_down);
        _button.OnRelease.RemoveListener(_up);
        _button.OnPress.AddListener(_down);
        _button.OnRelease.AddListener(_up);
    }

    protected override void Start()
    {
        basescaleValue = Transform.LocalScale.X;
        scaleValue = PressedFactor * basescaleValue;
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        if (_button is null) return;
        _button.OnPress.RemoveListener(_down);
        _button.OnRelease.RemoveListener(_up);
        // A button hidden mid-press comes back at its rest size.
        Transform.LocalScale = new Vector3(basescaleValue, basescaleValue, basescaleValue);
    }

    private void SetPointer(bool down)
    {
        isPointerDown = down;
        foreach (var img in lstImg) img.Color = down ? colorPress : Color.White;
    }

    protected override void Update()
    {
        float target = isPointerDown ? scaleValue : basescaleValue;
        var goal = new Vector3(target, target, target);
        var now = Transform.LocalScale;
        if (!isPointerDown && (now - goal).LengthSquared() < 1e-10f) return;
        float k = Math.Clamp(scaleSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        var next = Vector3.Lerp(now, goal, k);
        // Easing by a fraction never quite arrives; the last ten-thousandth snaps, so a released button rests at exactly its size.
        if ((next - goal).LengthSquared() < SnapDistanceSquared) next = goal;
        Transform.LocalScale = next;
    }
}

using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Util;

/// <summary>
/// Press feedback on game time: the button tweens to 95 % of its rest size while held and back when released,
/// tinting its images grey while held, and restarts its click effect on a click. Screens shown while the game
/// clock is stopped use <see cref="HButtonAnimUnscaledTime"/> instead.
/// </summary>
public sealed class HButtonAnim : Behaviour
{
    public const float SetupDelaySeconds = 0.1f;
    public float scaleValue = HButtonAnimUnscaledTime.PressedFactor;
    public float basescaleValue = 1f;
    public float scaleDuration = 0.15f;
    public Color colorPress = new(188f / 255f, 188f / 255f, 188f / 255f, 1f);
    public GameObject? Effect;
    public List<UIImage> lstImg = new();

    private UIButton? _button;
    private readonly Action _down, _up, _click;

    public HButtonAnim()
    {
        _down = OnPointerDown;
        _up = OnPointerUp;
        _click = OnClick;
    }

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        if (_button is null) return;
        _button.OnPress.AddListener(_down);
        _button.OnRelease.AddListener(_up);
        if (Effect is not null) _button.OnClick.AddListener(_click);
    }

    protected override void Start() => Invoke(() =>
    {
        basescaleValue = Transform.LocalScale.X;
        scaleValue = HButtonAnimUnscaledTime.PressedFactor * basescaleValue;
    }, SetupDelaySeconds);

    protected override void OnDisable() => Effect?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_button is null) return;
        _button.OnPress.RemoveListener(_down);
        _button.OnRelease.RemoveListener(_up);
        _button.OnClick.RemoveListener(_click);
    }

    private void ScaleTo(float s)
    {
        Tweens.Kill(Transform);
        Transform.DoScale(new Vector3(s, s, s), scaleDuration).SetTarget(Transform);
    }

    private void OnPointerDown()
    {
        ScaleTo(scaleValue);
        foreach (var img in lstImg) img.Color = colorPress;
    }

    private void OnPointerUp()
    {
        ScaleTo(basescaleValue);
        foreach (var img in lstImg) img.Color = Color.White;
    }

    private void OnClick()
    {
        if (Effect is not { } fx) return;
        fx.SetActive(false);
        FrameTasks.NextFrame(() => { if (EngineObject.IsLive(fx)) fx.SetActive(true); });
    }
}

namespace Vexibeat.Engine;

/// <summary>
/// A pressable control: the event system sends it the pointer, and a press released over it runs
/// <see cref="OnClick"/> while it is interactable (its own flag, enabled, and no group above it
/// switched interaction off). Its target graphic (the image on the same object unless set) is tinted for
/// hover, pressed and disabled; the tint multiplies the graphic's own colour, which stays the game's.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UIGraphic? _target;

    public UIEvent OnClick { get; } = new();

    /// <summary>Raised on press and release (press feedback components listen here).</summary>
    public UIEvent OnPress { get; } = new();
    public UIEvent OnRelease { get; } = new();

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>The keyboard's focus is here (the dialog manager moves it with Tab and the arrows); it shows as the hover look.</summary>
    public bool IsFocused { get; set; }

    /// <summary>Presses the button from the keyboard: its click runs when it is interactable. False when it is not.</summary>
    public bool Press()
    {
        if (!IsInteractable) return false;
        OnPress.Invoke();
        OnRelease.Invoke();
        OnClick.Invoke();
        return true;
    }

    /// <summary>The graphic that shows the button's state; the image on the same object when not set.</summary>
    public UIGraphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target?.TintSource == this) _target.TintSource = null;
            _target = value;
            if (_target is not null && IsActiveAndEnabled) _target.TintSource = this;
        }
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public Color CurrentTint
        => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HighlightedColor : NormalColor;

    protected override void OnEnable()
    {
        TargetGraphic = _target ?? GetComponent<UIImage>();
    }

    // The image may be added after the button; pick it up before the first frame.
    protected override void Start()
    {
        if (_target is null) TargetGraphic = GetComponent<UIImage>();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        IsFocused = false;
        if (_target?.TintSource == this) _target.TintSource = null;
    }

    public void OnPointerDown(UIPointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        OnPress.Invoke();
    }

    public void OnPointerUp(UIPointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnRelease.Invoke();
    }

    public void OnPointerClick(UIPointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    public void OnPointerEnter(UIPointerEvent e) => IsHovered = true;
    public void OnPointerExit(UIPointerEvent e) => IsHovered = false;
}

using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Util;

namespace Vexibeat.Shell;

/// <summary>Shows a button's focus ring while the keyboard focus is on it.</summary>
public sealed class FocusRing : Behaviour
{
    public UIImage? Ring;
    private UIButton? _button;

    protected override void LateUpdate()
    {
        _button ??= GetComponent<UIButton>();
        if (Ring is not null) Ring.Enabled = _button is { IsFocused: true };
    }
}

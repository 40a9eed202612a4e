using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>Puts a back button 120 interface units from the left edge of its parent, shortly after start.</summary>
public sealed class UIBackAlign : Behaviour
{
    public const float DelaySeconds = 0.05f;
    public const float LeftInset = 120f;

    protected override void Start() => Invoke(() =>
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        rect.AnchorMin = new Vector2(0f, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(0f, rect.AnchorMax.Y);
        rect.AnchoredPosition = new Vector2(LeftInset, rect.AnchoredPosition.Y);
    }, DelaySeconds);
}

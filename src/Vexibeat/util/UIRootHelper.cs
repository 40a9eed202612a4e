using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>
/// Keeps a root's height in step with its width on screens wider than its fitter's aspect: the height becomes
/// <see cref="manualWidth"/> over the screen's width/height, truncated.
/// </summary>
public sealed class UIRootHelper : Behaviour
{
    public float aspectRatio = UIScreenFit.ReferenceAspect;
    public int manualWidth = 640;

    protected override void Awake()
    {
        var s = Input.ScreenSize;
        if (s.Y <= 0 || s.X / s.Y <= aspectRatio) return;
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        int height = (int)(manualWidth / (s.X / s.Y));
        if ((int)rect.SizeDelta.Y != height) rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}

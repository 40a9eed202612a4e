using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>The screen-fit rules of the interface, measured against a 9:16 screen.</summary>
public static class UIScreenFit
{
    /// <summary>The reference aspect of every rule: 9:16.</summary>
    public const float ReferenceAspect = 0.5625f;

    /// <summary>The uniform scale for a screen taller than 9:16 (aspect below 0.5625); 1 otherwise.</summary>
    public static float MatchHeightScale(float cameraAspect) => cameraAspect < ReferenceAspect ? cameraAspect / ReferenceAspect : 1f;

    /// <summary>The factor for wide or folding screens: 1 − 2.5 × (1 − the safe area's top anchor).</summary>
    public static float FoldScale(float cameraAspect, float safeAreaTop) => cameraAspect >= ReferenceAspect ? 1f - 2.5f * (1f - safeAreaTop) : 1f;

    public static float CameraAspect
    {
        get
        {
            if (UIManager.IsInstanceValid()) return UIManager.Instance.CameraAspect;
            var s = Input.ScreenSize;
            float a = s.Y > 0 ? s.X / s.Y : 1f;
            return a > 1f ? 1f / a : a;
        }
    }
}

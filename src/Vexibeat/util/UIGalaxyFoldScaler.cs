using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>On wide or folding screens, shrinks by how far the safe area's top is pulled in (the desktop's safe area is the whole screen).</summary>
public sealed class UIGalaxyFoldScaler : Behaviour
{
    /// <summary>The safe area's top anchor, 0..1 of the screen height.</summary>
    public float safeAreaTop = 1f;

    protected override void Start()
    {
        float f = UIScreenFit.FoldScale(UIScreenFit.CameraAspect, safeAreaTop);
        if (f != 1f) Transform.LocalScale *= f;
    }
}

using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Shell;

namespace Vexibeat.Util;

/// <summary>Shrinks its content on screens taller than 9:16, as the gift, skin and achievement dialogs do.</summary>
public sealed class UIMatchHeightHelper : Behaviour
{
    protected override void Start()
    {
        float s = UIScreenFit.MatchHeightScale(UIScreenFit.CameraAspect);
        if (s < 1f) Transform.LocalScale = new Vector3(s, s, s);
    }
}

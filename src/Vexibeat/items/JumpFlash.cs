using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Zorvek.QBL01.Map;

/// <summary>The jump-hit ring: shown, it opens out from the cell's middle and shrinks away within a row's time.</summary>
public class JumpFlash : Behaviour
{
    public const float OpenScale = 1.25f;

    protected override void OnEnable()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        float row = GameConstance.SpeedPerUnit * GameConstance.SizeOfPlatform;
        var t = Transform;
        t.DoScale(new Vector3(OpenScale, 1f, OpenScale), row * 0.5f).SetEase(Ease.OutQuad)
            .OnComplete(() => { if (EngineObject.IsLive(t)) t.DoScale(new Vector3(0f, 1f, 0f), row * 0.5f).SetEase(Ease.InQuad); });
    }

    protected override void OnDisable() => Tweens.Kill(Transform);
}

using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The gate's two animations, made of tweens: "Idle" lets the sign breathe while it waits, "Active" kicks
/// it and flashes the frame when the ball rolls through.
/// </summary>
public class CheckPointAnimator : Behaviour
{
    public const string Idle = "Idle";
    public const string Active = "Active";

    /// <summary>What breathes and kicks, and what flashes.</summary>
    public Transform? sign;
    public Material? frame;
    public Color frameColor;
    public Color flashColor = Color.White;

    /// <summary>The animation played last.</summary>
    public string? Current { get; private set; }

    private Vector3 _signScale = Vector3.One;
    private bool _hasScale;

    public void Play(string animation)
    {
        Current = animation;
        if (sign is null) return;
        if (!_hasScale) { _signScale = sign.LocalScale; _hasScale = true; }
        Tweens.Kill(sign);
        sign.LocalScale = _signScale;
        if (animation == Idle)
        {
            sign.DoScale(_signScale * 1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            if (frame is not null) { Tweens.Kill(frame); frame.Color = frameColor; }
        }
        else if (animation == Active)
        {
            sign.DoPunchScale(_signScale * 0.35f, 0.6f, 6, 0.6f);
            if (frame is not null)
            {
                Tweens.Kill(frame);
                frame.Color = flashColor;
                frame.DoColor(frameColor, 0.8f);
            }
        }
    }
}

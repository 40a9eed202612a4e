using Vexibeat.Engine;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Hears the strike clip: when the head hits the floor no more than <see cref="dictanceShake"/> units ahead of
/// the ball, the camera shakes (one hammer shake at a time).
/// </summary>
public class HammerItemEvent : BaseBlockHandler, IAnimationEventReceiver
{
    public const string HitFloorEvent = "HitFloor";

    public float duration = 0.05f;
    public float strength = 0.1f;
    public int dictanceShake = 20;
    public static bool isShaking;

    /// <summary>The hammer this event belongs to, for the trace.</summary>
    public HammerItem? item;

    /// <summary>How many strikes shook the camera (for tests and the trace).</summary>
    public int ShakeCount { get; private set; }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == HitFloorEvent) HitFloor(animationEvent.IntParameter);
    }

    public void HitFloor(int i)
    {
        if (PlayTrace.IsOn && item is not null) PlayTrace.Write("hazard", item.traceRow, item.traceLane, ("kind", "hammer"), ("state", "deadly"));
        var player = GamePlayManager.IsInstanceValid() ? GamePlayManager.Instance.GetMyPlayer() : null;
        if (player is null) return;
        float d = Transform.Position.X - player.GetPosX();
        if (d < 0f || d > dictanceShake || isShaking) return;
        isShaking = true;
        ShakeCount++;
        HazardShake.Shake(false, duration, strength, () => isShaking = false);
    }
}

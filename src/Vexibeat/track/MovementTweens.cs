using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Plays a <see cref="MovementPlan"/> on a transform with tweens, each phase chained from the end of the one
/// before, so a phase starts where the last one really left the object. Shared by the cells and the
/// invisible family leaders.
/// </summary>
public static class MovementTweens
{
    /// <summary>
    /// Starts <paramref name="plan"/> on <paramref name="t"/>. <paramref name="isCurrent"/> is asked before a
    /// delayed first slide fires: a cell that went back to the pool (or was set up for another row) meanwhile
    /// must not start moving.
    /// </summary>
    public static void Play(Transform t, MovementPlan plan, Func<bool> isCurrent)
    {
        if (plan.IsStill) return;
        if (MovementPlan.IsSlide(plan.Movement) && plan.Delay > 0f)
        {
            // The far swing waits; the wait is dropped when the cell is no longer in play by then.
            Tweens.DelayedCall(plan.Delay, () =>
            {
                if (!EngineObject.IsLive(t.GameObject) || !t.GameObject.ActiveInHierarchy || !isCurrent()) return;
                First(t, plan, 0f);
            }).SetTarget(t);
            return;
        }
        First(t, plan, plan.Delay);
    }

    private static void First(Transform t, MovementPlan plan, float delay)
    {
        var first = Move(t, plan.Axis, plan.FirstTo, plan.FirstSeconds, false).SetEase(plan.FirstEase);
        if (delay > 0f) first.SetDelay(delay);
        if (plan.SecondLoops > 0)
        {
            first.OnComplete(() =>
            {
                var second = Move(t, plan.Axis, plan.SecondBy, plan.SecondSeconds, true).SetEase(plan.SecondEase);
                if (plan.SecondLoops > 1) second.SetLoops(plan.SecondLoops, LoopType.Yoyo);
            });
        }
        else if (plan.SwingCount > 0)
        {
            first.OnComplete(() => Swing(t, plan.Axis, plan.SwingBy, plan.SwingHalfSeconds, plan.Ease, plan.SwingCount));
        }
    }

    /// <summary>
    /// Swings <paramref name="t"/> along an axis by <paramref name="by"/> and back, <paramref name="cycles"/>
    /// times, each half over <paramref name="halfSeconds"/>; it ends where the first cycle began.
    /// </summary>
    public static void Swing(Transform t, int axis, float by, float halfSeconds, Ease ease, int cycles)
    {
        if (cycles <= 0) return;
        Move(t, axis, by, halfSeconds, true).SetEase(ease).OnComplete(() =>
            Move(t, axis, -by, halfSeconds, true).SetEase(ease).OnComplete(() => Swing(t, axis, by, halfSeconds, ease, cycles - 1)));
    }

    /// <summary>A tween of one local coordinate, to <paramref name="value"/> or (relative) by it.</summary>
    public static Tweener<float> Move(Transform t, int axis, float value, float seconds, bool relative)
    {
        var tween = axis switch
        {
            0 => t.DoLocalMoveX(value, seconds),
            1 => t.DoLocalMoveY(value, seconds),
            _ => t.DoLocalMoveZ(value, seconds),
        };
        return relative ? tween.SetRelative() : tween;
    }
}

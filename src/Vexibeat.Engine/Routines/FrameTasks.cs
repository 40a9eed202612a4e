using System.Collections;

namespace Vexibeat.Engine;

/// <summary>
/// The per-frame task scheduler: routines and delayed actions that belong to no object, run in a chosen
/// segment of the frame.
/// </summary>
public static class FrameTasks
{
    public static Routine Run(IEnumerator routine, RoutineSegment segment = RoutineSegment.Update)
        => World.Current.Routines.Start(routine, null, segment);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; scaled time unless <paramref name="unscaled"/>.</summary>
    public static Routine Delay(float seconds, Action action, bool unscaled = false)
        => Run(DelayBody(seconds, action, unscaled));

    /// <summary>Calls <paramref name="action"/> on the next frame.</summary>
    public static Routine NextFrame(Action action) => Run(NextFrameBody(action));

    private static IEnumerator DelayBody(float seconds, Action action, bool unscaled)
    {
        yield return unscaled ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        action();
    }

    private static IEnumerator NextFrameBody(Action action)
    {
        yield return null;
        action();
    }
}

using System.Collections;

namespace Vexibeat.Engine;

/// <summary>Where in the frame a routine resumes.</summary>
public enum RoutineSegment { Update, FixedUpdate, LateUpdate, EndOfFrame }

/// <summary>
/// A resumable routine: an iterator whose yields say what to wait for. It runs its first step at once,
/// then resumes in its segment of each frame. Yield null for one frame, or a <see cref="YieldInstruction"/>,
/// another iterator or a <see cref="Routine"/> to wait until it finishes.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal Routine? WaitingOn;

    internal Routine(IEnumerator body, Behaviour? owner, RoutineSegment segment)
    {
        Stack.Push(body);
        Owner = owner;
        HomeSegment = segment;
        Segment = segment;
    }

    public Behaviour? Owner { get; }
    public RoutineSegment HomeSegment { get; }
    internal RoutineSegment Segment;
    public bool IsRunning { get; internal set; } = true;
    public bool IsPaused { get; set; }

    /// <summary>Stops the routine; it will not resume again.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Base of the things a routine can wait for.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting. Called once per resume chance.</summary>
    internal abstract bool KeepWaiting(GameClock clock);
    internal virtual void Begin(GameClock clock) { }
    internal virtual RoutineSegment? Segment => null;
}

/// <summary>Waits scaled seconds: frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    internal override void Begin(GameClock clock) => _until = (clock.InFixedStep ? clock.FixedTime : clock.ScaledTime) + _seconds;
    internal override bool KeepWaiting(GameClock clock) => (clock.InFixedStep ? clock.FixedTime : clock.ScaledTime) < _until - 1e-9;
}

/// <summary>Waits real seconds: runs on while the game is frozen.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
    internal override void Begin(GameClock clock) => _until = clock.UnscaledTime + _seconds;
    internal override bool KeepWaiting(GameClock clock) => clock.UnscaledTime < _until - 1e-9;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(GameClock clock) => false;
    internal override RoutineSegment? Segment => RoutineSegment.EndOfFrame;
}

/// <summary>Resumes in the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    internal override bool KeepWaiting(GameClock clock) => false;
    internal override RoutineSegment? Segment => RoutineSegment.FixedUpdate;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting(GameClock clock) => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting(GameClock clock) => _condition();
}

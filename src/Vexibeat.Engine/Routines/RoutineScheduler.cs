/*
 * Advances iterator-based routines through the segments of each frame. Start runs a routine's
 * first step at once and stores it only if it is still running; each Run then resumes the stored
 * routines whose segment matches and whose wait is over. Step moves a routine to its next yield
 * and records there what it waits for, which Run checks on later passes. Stopping only clears a
 * flag, and the lists are tidied at the end of Run.
 */
using System.Collections;

namespace Vexibeat.Engine;

/// <summary>Runs routines segment by segment. Owned routines stop with their behaviour.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private bool _running;

    public int Count => _routines.Count + _added.Count;

    public Routine Start(IEnumerator body, Behaviour? owner = null, RoutineSegment segment = RoutineSegment.Update)
    {
        var r = new Routine(body, owner, segment);
        // The caller still gets a routine object, already stopped, and no part of the body has
        // run.
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine could not be started because '{owner.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }
        Step(r, World.Current.Clock);
        if (r.IsRunning)
        {
            // During a pass the new routine is held back, so the loop in Run cannot step it a
            // second time in that pass.
            if (_running) _added.Add(r); else _routines.Add(r);
        }
        return r;
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    public void StopAll()
    {
        foreach (var r in _routines) r.IsRunning = false;
        foreach (var r in _added) r.IsRunning = false;
    }

    internal void Run(RoutineSegment segment)
    {
        var clock = World.Current.Clock;
        _running = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning || r.IsPaused || r.Segment != segment) continue;
                if (r.WaitingOn is not null)
                {
                    // A stopped routine releases its waiter just as a finished one does.
                    if (r.WaitingOn.IsRunning) continue;
                    r.WaitingOn = null;
                }
                if (r.Waiting is not null && r.Waiting.KeepWaiting(clock)) continue;
                r.Waiting = null;
                Step(r, clock);
            }
        }
        finally
        {
            _running = false;
        }
        // Removal waits until the loop is over, because removing earlier would shift the indexes
        // and skip routines.
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
    }

    /// <summary>Advances a routine to its next yield.</summary>
    private void Step(Routine r, GameClock clock)
    {
        // A segment set by an instruction lasts for one resume: after WaitForEndOfFrame, an Update
        // routine that yields null is back in Update.
        r.Segment = r.HomeSegment;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of '{r.Owner?.Name ?? "scheduler"}'");
                r.IsRunning = false;
                return;
            }
            // The parent iterator goes on in the same pass, so a finished nested one costs no
            // extra frame.
            if (!moved) { r.Stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    return;
                case YieldInstruction y:
                    y.Begin(clock);
                    if (y.Segment is { } s) { r.Segment = s; r.Waiting = null; return; }
                    // A wait that is already over, such as WaitForSeconds(0), still yields until
                    // the next pass of the segment.
                    if (!y.KeepWaiting(clock)) { return; }
                    r.Waiting = y;
                    return;
                case Routine other:
                    if (other.IsRunning) { r.WaitingOn = other; return; }
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case float seconds:
                    var w = new WaitForSeconds(seconds);
                    w.Begin(clock);
                    r.Waiting = w;
                    return;
                default:
                    return;
            }
        }
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}

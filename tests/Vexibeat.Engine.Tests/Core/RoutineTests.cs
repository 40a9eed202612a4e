/*
 * Checks when routines resume: after scaled or real-time waits, at the end of a frame, after a
 * nested routine, and not at all once their owner is switched off. Routines append labels to a
 * list, tests advance HeadlessHost by hand, and the content and order of that list are the result.
 * StartRoutine ties a routine to a behaviour, while FrameTasks runs one without an owner.
 */
using System.Collections;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Core;

public sealed class RoutineTests
{
    public RoutineTests() { World.Reset(); Log.ToConsole = false; }

    private sealed class Owner : Behaviour { }

    private static IEnumerator Mark(List<string> log, YieldInstruction wait, string label)
    {
        log.Add(label + ".begin");
        yield return wait;
        log.Add(label + ".end");
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_unscaled_waits_run_on()
    {
        var host = new HeadlessHost(0.1f);
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.StartRoutine(Mark(log, new WaitForSeconds(0.5f), "scaled"));
        owner.StartRoutine(Mark(log, new WaitForSecondsRealtime(0.5f), "real"));
        Time.TimeScale = 0;
        // Ten frames of 0.1 s are 1 s of real time, twice the wait, yet no scaled time at all.
        host.Advance(10);
        Assert.Equal(new[] { "scaled.begin", "real.begin", "real.end" }, log);
        Time.TimeScale = 1;
        // Six frames give 0.6 s, one frame more than the 0.5 s wait needs, so rounding cannot
        // decide the result.
        host.Advance(6);
        Assert.Contains("scaled.end", log);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_stops_with_its_owner()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        var r = owner.StartRoutine(Mark(log, new WaitForSeconds(1f), "a"));
        Assert.Equal(new[] { "a.begin" }, log);
        owner.GameObject.SetActive(false);
        // Runs well past the 1 s wait, so a routine still alive would have logged "a.end".
        host.RunFor(2);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "a.begin" }, log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("o");
        var late = go.AddComponent<LateLogger>();
        late.Log = log;
        // Starts the routine inside the frame, ahead of LateUpdate, so that the wait has to end in
        // that same frame.
        host.At(1, _ => FrameTasks.Run(Mark(log, new WaitForEndOfFrame(), "eof")));
        host.Step();
        Assert.Equal(new[] { "eof.begin", "late", "eof.end" }, log);
    }

    private sealed class LateLogger : Behaviour
    {
        /// <summary>
        /// Inside this class Log means this list and hides the engine's static Log.
        /// </summary>
        public List<string> Log = new();
        protected override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void Delayed_actions_and_nested_routines_complete_in_order()
    {
        var host = new HeadlessHost(0.05f);
        var log = new List<string>();
        FrameTasks.Delay(0.2f, () => log.Add("delayed"));
        FrameTasks.Run(Outer(log));
        host.RunFor(1);
        // Inner ends after about 0.1 s and the delayed action runs at about 0.2 s; Outer needs
        // both before it can finish.
        Assert.Equal(new[] { "outer.begin", "inner", "delayed", "outer.end" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer.begin");
        yield return Inner(log);
        yield return new WaitUntil(() => log.Contains("delayed"));
        log.Add("outer.end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return new WaitForSeconds(0.1f);
        log.Add("inner");
    }
}

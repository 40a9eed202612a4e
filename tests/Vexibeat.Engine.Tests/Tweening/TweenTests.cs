/*
 * Checks tweens and sequences by playing them frame by frame and comparing the animated values,
 * callback counts and frame numbers. Tests start with Fresh, which resets the shared engine state
 * and returns a host plus one object at the origin; the tween is then created and host.Step or
 * host.Advance plays it. World, Time, Log and Tweens are static, so anything left over from an
 * earlier test would disturb counts such as Tweens.ActiveCount. A sequence drives the tweens
 * nested in it, and ErrorCapture collects logged errors where a test is about failures or dead
 * targets.
 */
using System.Collections;
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Tweening;

public class TweenTests
{
    // Frames of a quarter second keep every expected value an exact binary fraction.
    private const float Frame = 0.25f;

    private static (HeadlessHost host, Transform t) Fresh()
    {
        // The reset comes first so that the host and the object belong to the new world.
        World.Reset();
        Log.ToConsole = false;
        var host = new HeadlessHost(Frame);
        return (host, new GameObject("mover").Transform);
    }

    /// <summary>Collects the errors logged while it lives.</summary>
    private sealed class ErrorCapture : IDisposable
    {
        public readonly List<string> Errors = new();
        public ErrorCapture() => Log.MessageLogged += OnLogged;
        /// <summary>
        /// The event is static, so without this the capture would stay subscribed and keep
        /// collecting errors from later tests.
        /// </summary>
        public void Dispose() => Log.MessageLogged -= OnLogged;
        private void OnLogged(LogEntry e) { if (e.Level == LogLevel.Error) Errors.Add(e.Message); }
    }

    [Fact]
    public void Yoyo_plays_back_and_ends_at_the_start()
    {
        var (host, t) = Fresh();
        int steps = 0, completes = 0;
        // One second out and one back is four frames each way. OnStepComplete fires once per loop,
        // OnComplete once after the last.
        t.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { host.Step(); seen.Add(t.Position.X); }

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, seen);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Yoyo_mirrors_the_ease_on_the_way_back()
    {
        var (host, t) = Fresh();
        t.DoMoveX(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Advance(1);
        float forward = t.Position.X;
        host.Advance(6); // 0.25 s before the end of the return loop: the same point of the curve
        Assert.Equal(0.0625f, forward, 5);
        // After 1.75 s the return loop has 0.25 s left, so x is again 0.25² = 0.0625. Easing the
        // way back afresh would give 1 - 0.75² = 0.4375 instead.
        Assert.Equal(forward, t.Position.X, 5);
    }

    [Fact]
    public void Incremental_loops_move_on_by_the_change_each_loop()
    {
        var (host, t) = Fresh();
        t.Position = new Vector3(2f, 0f, 0f);
        // The first loop goes from 2 to 3, a change of 1, and each later loop begins where the
        // last ended: 3 to 4, then 4 to 5.
        t.DoMoveX(3f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);

        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); seen.Add(t.Position.X); }

        Assert.Equal(new[] { 2.5f, 3f, 3.5f, 4f, 4.5f, 5f }, seen);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        var (host, t) = Fresh();
        bool started = false;
        // The delay takes two frames. Since the move is relative, the end is the captured start
        // plus 1: 10 to 11, whereas a start read at creation would give 0 to 1.
        t.DoMoveY(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetRelative().OnStart(() => started = true);

        host.Step();
        t.Position = new Vector3(0f, 10f, 0f); // moved by someone else while the tween waits
        host.Step();
        Assert.True(started);
        Assert.Equal(10f, t.Position.Y); // delay just over: start captured, nothing played yet
        host.Step();
        Assert.Equal(10.5f, t.Position.Y);
        host.Step();
        Assert.Equal(11f, t.Position.Y);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 2f, 1)]
    public void Kill_with_or_without_completing(bool complete, float expectedX, int expectedCompletes)
    {
        var (host, t) = Fresh();
        int completes = 0, kills = 0;
        var tween = t.DoMoveX(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        host.Advance(1);

        // One frame in, x is 0.5. A plain kill leaves it there; a completing kill jumps to the end
        // value 2 and fires OnComplete. OnKill fires once either way, and the two frames after
        // must change nothing.
        tween.Kill(complete);
        host.Advance(2);

        Assert.Equal(expectedX, t.Position.X);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_and_by_id()
    {
        var (host, t) = Fresh();
        var other = new GameObject("other").Transform;
        var a = t.DoMoveX(1f, 1f);
        var b = t.DoScale(2f, 1f);
        var c = other.DoMoveX(1f, 1f).SetId("fade");
        var d = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("fade");
        var e = other.DoMoveY(1f, 1f);

        // Kill returns how many tweens it ended: a and b by target, then c and d by id. Tween e
        // shares its target with c but has no id, so it survives.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.Equal(2, Tweens.Kill("fade"));
        host.Step();

        Assert.False(a.IsActive || b.IsActive || c.IsActive || d.IsActive);
        Assert.True(e.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var (host, t) = Fresh();
        var other = new GameObject("hud").Transform;
        t.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        other.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true);

        Time.TimeScale = 0f;
        host.Advance(2);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(0.5f, other.Position.X);

        Time.TimeScale = 1f;
        host.Advance(1);
        // One frame's worth only: the frozen time is not made up for afterwards.
        Assert.Equal(0.25f, t.Position.X);
    }

    [Fact]
    public void Pause_all_and_play_all()
    {
        var (host, t) = Fresh();
        var tween = t.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step();
        Tweens.PauseAll();
        host.Advance(2);
        Assert.Equal(0.25f, t.Position.X);
        Assert.False(tween.IsPlaying);
        Tweens.PlayAll();
        host.Step();
        // Play resumes from 0.25, so the two paused frames add nothing.
        Assert.Equal(0.5f, t.Position.X);
    }

    [Fact]
    public void Sequence_places_append_join_and_insert_on_its_timeline()
    {
        var (host, t) = Fresh();
        var log = new List<string>();
        var x = 0f; var y = 0f; var z = 0f;
        // Resulting timeline: x runs 0 to 0.5; y joins it at 0 and runs to 1, which pushes the end
        // out to 1; the callback is appended at 1; z is inserted at 0.25 and runs to 0.5.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add($"x@{Time.FrameCount}")))
            .Join(Tweens.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add($"y@{Time.FrameCount}")))
            .AppendCallback(() => log.Add($"callback@{Time.FrameCount}"))
            .Insert(0.25f, Tweens.To(() => z, v => z = v, 1f, 0.25f).SetEase(Ease.Linear).OnStart(() => log.Add($"z@{Time.FrameCount}")))
            .OnComplete(() => log.Add($"done@{Time.FrameCount}"));

        Assert.Equal(1f, seq.Duration);
        Assert.Equal(1, Tweens.ActiveCount); // the nested ones are driven by the sequence

        host.Step();
        // At 0.25 s the playhead has just reached z, which has started but not moved.
        Assert.Equal((0.5f, 0.25f, 0f), (x, y, z));
        host.Step();
        Assert.Equal((1f, 0.5f, 1f), (x, y, z));
        host.Advance(2);
        Assert.Equal((1f, 1f, 1f), (x, y, z));
        // z starts on frame 1 because its insert time is exactly one frame. The callback at the
        // very end still runs before the sequence's own OnComplete in frame 4.
        Assert.Equal(new[] { "x@1", "y@1", "z@1", "callback@4", "done@4" }, log);
    }

    [Fact]
    public void Appended_tweens_of_one_property_chain_from_where_the_last_left_off()
    {
        var (host, t) = Fresh();
        // The second move must read its start when its turn comes, at -0.4, to end at 0. Read at
        // creation, it would run from 0 to 0.4.
        Tweens.Sequence()
            .Append(t.DoLocalMoveY(-0.4f, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(t.DoLocalMoveY(0.4f, 0.5f).SetRelative().SetEase(Ease.Linear));

        host.Advance(2);
        Assert.Equal(-0.4f, t.LocalPosition.Y, 5);
        host.Step();
        Assert.Equal(-0.2f, t.LocalPosition.Y, 5);
        host.Step();
        Assert.Equal(0f, t.LocalPosition.Y, 5);
    }

    [Fact]
    public void Sequence_loops_restart_and_yoyo()
    {
        var (host, _) = Fresh();
        float a = 0f, b = 0f;
        int calls = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => calls++)
            .SetLoops(2, LoopType.Restart);
        Tweens.Sequence()
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // 0.75 s is one full 0.5 s loop plus half of the second.
        host.Advance(3);
        Assert.Equal(0.5f, a);   // second loop, from the start again
        Assert.Equal(0.5f, b);   // on the way back
        Assert.Equal(2, calls);  // the time-0 callback runs again each loop
        host.Step();
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void Punch_swings_out_and_comes_back_to_the_start()
    {
        var (host, t) = Fresh();
        var start = new Vector3(1f, 2f, 3f);
        t.LocalPosition = start;
        float furthest = 0f;
        t.DoPunchPosition(new Vector3(0f, 1f, 0f), 1f, vibrato: 6, elasticity: 0.5f)
            .OnUpdate(() => furthest = MathF.Max(furthest, MathF.Abs(t.LocalPosition.Y - start.Y)));

        // Small frames sample the swing closely enough to catch its peak; quarter-second frames
        // could step over it.
        host.FrameSeconds = 1f / 64f;
        host.RunFor(1.1);

        Assert.InRange(furthest, 0.5f, 1f);
        // Compared without tolerance: the tween has to land on the start itself, not merely near
        // it.
        Assert.Equal(start, t.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Shake_with_a_seed_repeats_itself_and_ends_at_the_start()
    {
        List<Quaternion> Run()
        {
            // Each run resets the engine, so both begin from the same state and the seed alone
            // decides the path.
            var (host, t) = Fresh();
            var path = new List<Quaternion>();
            t.DoShakeRotation(0.5f, 30f, seed: 7).OnUpdate(() => path.Add(t.LocalRotation));
            host.FrameSeconds = 1f / 32f;
            host.RunFor(0.6);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            return path;
        }

        var first = Run();
        // Guards against two equal but motionless runs. A dot product below 0.999 means a turn of
        // more than about 5 degrees.
        Assert.Contains(first, q => Quaternion.Dot(q, Quaternion.Identity) < 0.999f);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Tween_on_a_destroyed_object_dies_quietly()
    {
        var (host, t) = Fresh();
        using var log = new ErrorCapture();
        int callbacks = 0;
        // Both callbacks raise the same counter, so the expected 0 shows that neither OnComplete
        // nor OnKill runs when the target is destroyed.
        var alone = t.DoMoveX(1f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        float other = 0f;
        var seq = Tweens.Sequence()
            .Append(t.DoScale(2f, 0.5f))
            .Join(Tweens.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear));
        host.Step();

        EngineObject.Destroy(t.GameObject);
        host.Advance(3);

        Assert.Empty(log.Errors);
        Assert.False(alone.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(1f, other); // the sequence plays on without the dead part
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_may_kill_and_create_tweens_during_the_pass()
    {
        var (host, t) = Fresh();
        using var log = new ErrorCapture();
        Tween? victim = null, spawned = null;
        // The killer is created before the victim and updates first, so the victim dies before its
        // first update and y stays 0.
        var killer = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() =>
        {
            // The victim is assigned below, after this lambda is made but before the first step
            // runs it.
            victim!.Kill();
            // OnUpdate runs again next frame; the null check keeps it from spawning a second
            // tween.
            spawned ??= t.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        });
        victim = t.DoMoveY(1f, 1f);

        host.Step();
        Assert.False(victim.IsActive);
        Assert.Equal(0f, t.Position.Y);
        Assert.Equal(0f, t.Position.X); // made during the pass: first update next frame
        host.Step();
        Assert.Equal(0.25f, t.Position.X);
        killer.Kill();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_tween_plays_on()
    {
        var (host, t) = Fresh();
        using var log = new ErrorCapture();
        var tween = t.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("boom"));

        host.Advance(2);

        // Half a second is two frames, with one error logged for each; x still reaches its end
        // value.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("boom", log.Errors[0]);
        Assert.Equal(1f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    private sealed class Starter : Behaviour
    {
        public Tween? Made;
        /// <summary>
        /// Creates the tween on the first Update only; later frames keep the one already made.
        /// </summary>
        protected override void Update() => Made ??= Transform.DoMoveX(1f, 1f).SetEase(Ease.Linear);
    }

    [Fact]
    public void Tween_made_in_an_update_plays_that_frame()
    {
        var (host, t) = Fresh();
        t.GameObject.AddComponent<Starter>();
        host.Step();
        // 0.25 and not 0, because tweens are advanced after the Update calls of the same frame.
        Assert.Equal(0.25f, t.Position.X);
    }

    [Fact]
    public void Routine_waits_for_completion_and_for_a_kill()
    {
        var (host, t) = Fresh();
        var marks = new List<int>();
        IEnumerator Body()
        {
            yield return t.DoMoveX(1f, 0.5f).WaitForCompletion();
            marks.Add(Time.FrameCount);
            // This loops without end, so the routine can only go on if the wait also ends on a
            // kill.
            var endless = t.DoMoveY(1f, 0.5f).SetLoops(-1);
            Tweens.DelayedCall(0.5f, () => endless.Kill());
            yield return endless.WaitForCompletion();
            marks.Add(Time.FrameCount);
        }
        FrameTasks.Run(Body());

        host.Advance(8);
        // The move finishes in frame 2 and the routine resumes in frame 3. The delayed call made
        // then counts frames 3 and 4, kills the endless tween, and the routine resumes in frame 5.
        Assert.Equal(new[] { 3, 5 }, marks);
    }

    [Fact]
    public void Restart_and_goto_on_a_kept_tween()
    {
        var (host, t) = Fresh();
        int completes = 0;
        // Without auto-kill the tween stays active after completing, which is what lets Restart
        // play it a second time.
        var tween = t.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);

        tween.Goto(0.5f);
        Assert.Equal(0.5f, t.Position.X);
        host.Step();
        Assert.Equal(0.5f, t.Position.X); // Goto pauses
        tween.Play();
        host.Advance(2);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Restart();
        // Restart rewinds at once, before any frame is stepped, just as Goto applies its position
        // immediately.
        Assert.Equal(0f, t.Position.X);
        host.Advance(4);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(2, completes);
    }
}

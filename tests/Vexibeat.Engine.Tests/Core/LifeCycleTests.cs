/*
 * Checks the order in which the engine calls a behaviour's life-cycle methods, and how that order
 * holds when objects are destroyed, switched off, moved or kept across scene loads. Small private
 * behaviours act as probes: Recorder writes its calls into one static list, and others count,
 * throw, destroy or move things. The constructor resets the world and empties that list, since
 * both are static and would carry over between tests. Tests then build objects, mostly drive
 * frames by hand through HeadlessHost, and compare the outcome with the expected sequence or
 * count.
 */
using System.Collections;
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Core;

public sealed class LifeCycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so calls on several objects land in one list in the order they happened. A test
        /// clears it after its set-up to compare only what follows.
        /// </summary>
        public static readonly List<string> Events = new();
        /// <summary>
        /// Can be set only once AddComponent has returned. On an active object Awake and OnEnable
        /// have run by then and are listed under "r"; later calls carry the new label.
        /// </summary>
        public string Label = "r";
        protected override void Awake() => Events.Add($"{Label}.Awake");
        protected override void OnEnable() => Events.Add($"{Label}.OnEnable");
        protected override void Start() => Events.Add($"{Label}.Start");
        protected override void FixedUpdate() => Events.Add($"{Label}.FixedUpdate");
        protected override void Update() => Events.Add($"{Label}.Update");
        protected override void LateUpdate() => Events.Add($"{Label}.LateUpdate");
        protected override void OnDisable() => Events.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Events.Add($"{Label}.OnDestroy");
    }

    public LifeCycleTests()
    {
        World.Reset();
        Recorder.Events.Clear();
        Log.ToConsole = false;
    }

    [Fact]
    public void A_frame_runs_creation_start_fixed_update_late_in_order_and_teardown_at_its_end()
    {
        // A frame of 0.02 s is one fixed step, so FixedUpdate shows up exactly once in each Step.
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Events);

        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Events);

        Recorder.Events.Clear();
        // Target is set before the killer's first Update, which comes with the next Step.
        new GameObject("killer").AddComponent<Killer>().Target = go;
        host.Step();
        // Destroy is deferred: the object still gets this frame's calls, then goes away at the end.
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Events);
        Assert.False(go.IsAlive);
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        protected override void Update() => EngineObject.Destroy(Target);
    }

    private sealed class Heavy : Behaviour
    {
        public byte[] Payload = new byte[1 << 16];
        protected override void Start() => Recorder.Events.Add("heavy.Start");
    }

    /// <summary>
    /// Routes by which a behaviour can go before its Start has run; each must take it out of the
    /// start queue.
    /// </summary>
    public enum Teardown { WholeObject, ComponentOnly, DisabledFirst, Immediate }

    // Made in a method of its own so no local of the test keeps it reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndDestroy(Teardown how)
    {
        var go = new GameObject("heavy");
        var heavy = go.AddComponent<Heavy>();
        switch (how)
        {
            case Teardown.WholeObject: EngineObject.Destroy(go); break;
            case Teardown.ComponentOnly: EngineObject.Destroy(heavy); break;
            case Teardown.DisabledFirst: heavy.Enabled = false; EngineObject.Destroy(go); break;
            case Teardown.Immediate: EngineObject.DestroyImmediate(heavy); break;
        }
        // Weak, so the test can ask whether the behaviour was collected without keeping it alive.
        return new WeakReference(heavy);
    }

    [Theory]
    [InlineData(Teardown.WholeObject)]
    [InlineData(Teardown.ComponentOnly)]
    [InlineData(Teardown.DisabledFirst)]
    [InlineData(Teardown.Immediate)]
    public void A_behaviour_made_and_destroyed_with_no_frame_between_is_let_go_at_once(Teardown how)
    {
        // The control case: it stays in the queue, so a count of 1 shows that the fifty others
        // left and that a live one was not dropped with them.
        var kept = new GameObject("kept").AddComponent<Recorder>();
        var gone = Enumerable.Range(0, 50).Select(_ => MakeAndDestroy(how)).ToList();

        // No frame has run: nothing else would ever take them out of the start queue.
        Assert.Equal(1, World.Current.PendingStartCount);
        // The second collection takes what was released by finalizers that ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));

        new HeadlessHost().Step();
        Assert.Contains("r.Start", Recorder.Events);
        Assert.DoesNotContain("heavy.Start", Recorder.Events);
        Assert.True(kept.Started);
    }

    [Fact]
    public void Inactive_objects_are_awoken_only_when_activated_and_disable_enable_pairs_follow_the_hierarchy()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        parent.SetActive(false);
        // The object is inactive in the hierarchy, so AddComponent holds Awake back. The label is
        // therefore in place when Awake does run, and the event reads "c.Awake" and not "r.Awake".
        child.AddComponent<Recorder>().Label = "c";
        Assert.Empty(Recorder.Events);

        host.Step();
        Assert.Empty(Recorder.Events);

        parent.SetActive(true);
        // Activation makes both calls before SetActive returns; Start is missing because no frame
        // has run since.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
        // Only the parent was switched: the child's own flag stays true while its effective state
        // is false.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]    // one step per frame
    [InlineData(0.05f, 4, 10)]     // 2.5 steps per frame on average: 2,3,2,3
    [InlineData(0.01f, 10, 5)]     // a step every other frame
    [InlineData(1.0f, 1, 16)]      // a stall is capped at the maximum frame time (1/3 s)
    public void Fixed_steps_follow_the_accumulated_scaled_time(float frame, int frames, int expectedSteps)
    {
        // The rows fit a fixed step of 0.02 s: four frames of 0.05 s add up to 0.2 s, or 10 steps,
        // and a frame of 1 s counts as 0.333 s, or 16 whole steps with a remainder too short for
        // another.
        var host = new HeadlessHost(frame);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Advance(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_unscaled_time()
    {
        var host = new HeadlessHost(0.02f);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0;
        // Fifty frames of 0.02 s make 1 s of unscaled time, while the scaled clock does not move.
        host.Advance(50);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0, Time.TimeSinceStart, 5);
        Assert.Equal(1.0, Time.UnscaledTimeAsDouble, 5);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before it throws, so the count shows that the loop still calls a component whose
        /// earlier updates failed.
        /// </summary>
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_loop_goes_on()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        Log.MessageLogged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        var t = new GameObject("t").AddComponent<Thrower>();
        // A healthy component beside the thrower: its three updates show that an exception ends
        // only the call it came from.
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Advance(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, Recorder.Events.Count(e => e == "r.Update"));
        Assert.Contains(errors, m => m.Contains("boom"));
    }

    [Fact]
    public void Copies_of_a_template_are_named_clone_and_built_fresh()
    {
        // The builder runs for each Instantiate, so the two copies have renderers of their own.
        var template = new GameObjectTemplate("Block", go => go.AddComponent<MeshRenderer>());
        var a = template.Instantiate();
        var b = template.Instantiate();
        Assert.Equal("Block(Clone)", a.Name);
        Assert.NotSame(a.GetComponent<MeshRenderer>(), b.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_destroyed()
    {
        var world = World.Current;
        // Registering stores the builder under a name. LoadScene runs it before returning, so the
        // objects can be looked up at once with no frame between.
        world.Scenes.Register("One", _ => { new GameObject("one"); });
        world.Scenes.Register("Two", _ => { new GameObject("two"); });
        world.Scenes.LoadScene("One");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        // Looked up before the second load, since the reference is needed afterwards to see that
        // the object has died.
        var one = GameObject.Find("one");
        world.Scenes.LoadScene("Two");
        Assert.False(one!.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.NotNull(GameObject.Find("two"));
        Assert.Equal("Two", world.Scenes.Active.Name);
    }

    [Fact]
    public void The_own_active_flag_is_announced_after_the_components_heard_and_only_when_it_changes()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        // Writes into the same list as the Recorder, which makes the order between component calls
        // and the event visible.
        child.ActiveSelfChanged += go => Recorder.Events.Add($"changed {go.ActiveSelf}");
        Recorder.Events.Clear();

        child.SetActive(false);
        // Nothing changes here, so neither the component nor the event hears of it.
        child.SetActive(false);
        parent.SetActive(false); // the child's own flag stays as it is
        // The child's own flag is still false, so switching the parent on again does not enable
        // it.
        parent.SetActive(true);
        child.SetActive(true);

        Assert.Equal(new[] { "c.OnDisable", "changed False", "c.OnEnable", "changed True" }, Recorder.Events);
    }

    [Fact]
    public void Children_moved_away_while_their_parent_switches_off_leave_no_sibling_unwalked()
    {
        // The walk over the children sees those of its start: a child's OnDisable that moves an earlier
        // sibling away must not make the walk skip a later one.
        var parent = new GameObject("p");
        var elsewhere = new GameObject("elsewhere");
        var children = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i, parent.Transform)).ToArray();
        foreach (var (c, i) in children.Select((c, i) => (c, i))) c.AddComponent<Recorder>().Label = "c" + i;
        // Added after the Recorder, so c1 is noted as disabled before its sibling moves.
        var mover = children[1].AddComponent<MoveSiblingOnDisable>();
        mover.Sibling = children[0].Transform;
        mover.To = elsewhere.Transform;
        Recorder.Events.Clear();

        parent.SetActive(false);

        // c0 goes off with the parent, then c1's OnDisable moves it under an active object and it
        // comes on again within the walk. On a live child list that move would shift c2 from index
        // 2 to 1, and a walk going on to index 2 would miss it.
        Assert.Equal(new[] { "c0.OnDisable", "c1.OnDisable", "c0.OnEnable", "c2.OnDisable" }, Recorder.Events);
        Assert.True(children[0].ActiveInHierarchy);
        Assert.False(children[2].ActiveInHierarchy);
    }

    private sealed class MoveSiblingOnDisable : Behaviour
    {
        public Transform? Sibling;
        public Transform? To;
        protected override void OnDisable() => Sibling?.SetParent(To, false);
    }

    [Fact]
    public void Objects_switched_off_before_their_first_frame_leave_the_start_queue_and_start_when_switched_on()
    {
        var host = new HeadlessHost();
        // A pool's way: made, then put away at once, many of them.
        var pooled = Enumerable.Range(0, 200).Select(i =>
        {
            var go = new GameObject("p" + i);
            go.AddComponent<Recorder>().Label = "p" + i;
            go.SetActive(false);
            return go;
        }).ToList();
        host.Step();
        // Two hundred objects that never started are still alive, yet none of them is left waiting
        // in the queue.
        Assert.Equal(0, World.Current.PendingStartCount);
        Assert.DoesNotContain(Recorder.Events, e => e.EndsWith(".Start", StringComparison.Ordinal));

        // The first Step after switching on runs the delayed Start. Going off and on again must
        // not bring a second one, which the single "p7.Start" shows.
        pooled[7].SetActive(true);
        host.Step();
        pooled[7].SetActive(false);
        pooled[7].SetActive(true);
        host.Step();

        Assert.Single(Recorder.Events, "p7.Start");
        Assert.Equal(0, World.Current.PendingStartCount);
    }
}

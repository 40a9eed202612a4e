/*
 * Checks the enter, stay and exit callbacks between trigger volumes and moving colliders, driven
 * by a headless host with one fixed step per frame. Recorder logs what its object hears together
 * with the step number, so tests compare whole event lists, including their order and the absence
 * of extra events. Pusher supplies motion, MakeMover builds the different kinds of moving object,
 * and Thrower fails on purpose. Contacts are reported to both sides, so most tests keep a log on
 * the trigger and another on the mover. Later tests switch off, destroy or turn objects between
 * steps or from inside a callback.
 */
using System.Numerics;
using Vexibeat.Engine;
using static Vexibeat.Engine.Tests.Physics.PhysicsFixture;

namespace Vexibeat.Engine.Tests.Physics;

public class TriggerTests
{
    public TriggerTests() { World.Reset(); Log.ToConsole = false; }

    /// <summary>Writes "enter@step Other" lines, the step counted from the first fixed step.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// Rounded because the quotient of two times may fall just under a whole number, such as
        /// 17.999, which a plain cast would cut to 17.
        /// </summary>
        private static int StepNow => (int)Math.Round(World.Current.Clock.FixedTime / World.Current.Clock.FixedDeltaTime);

        /// <summary>
        /// Logs before invoking the action, so the entry exists even when the action deactivates or
        /// destroys an object.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Events.Add($"enter@{StepNow} {other.Name}"); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerStay(Collider other) => Events.Add($"stay@{StepNow} {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Events.Add($"exit@{StepNow} {other.Name}");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>Moves its object along +x each fixed step, through the controller when there is one.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 PerStep;
        protected override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>();
            // A controller travels by Move; the other kinds have their position set directly, so
            // contacts must be noticed for both.
            if (cc is not null) cc.Move(PerStep);
            else Transform.Position += PerStep;
        }
    }

    private static GameObject MakeMover(string kind)
    {
        GameObject go;
        switch (kind)
        {
            case "controller":
                go = Ball(Vector3.Zero).GameObject;
                break;
            case "rigidbody sphere":
                go = new GameObject("Ball");
                go.AddComponent<SphereCollider>().Radius = 0.25f;
                go.AddComponent<Rigidbody>();
                break;
            // The body is on the parent and the collider on the child. Both are named "Ball", so
            // the expected log lines are the same for all kinds.
            case "rigidbody child box":
                go = new GameObject("Ball");
                go.AddComponent<Rigidbody>();
                var part = new GameObject("Ball", go.Transform);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                break;
            default: // a solid collider that nothing marks as moving
                go = new GameObject("Ball");
                go.AddComponent<SphereCollider>().Radius = 0.25f;
                break;
        }
        return go;
    }

    [Theory]
    [InlineData("controller", true)]
    [InlineData("rigidbody sphere", true)]
    [InlineData("rigidbody child box", true)]
    [InlineData("plain collider", false)]
    public void A_mover_crossing_a_volume_enters_once_stays_and_exits_once(string kind, bool reported)
    {
        var host = new HeadlessHost(0.02f);
        var gate = Box(new Vector3(2.5f, 0f, 0f), new Vector3(1f, 2f, 2f), trigger: true, name: "Gate");
        var gateLog = gate.GameObject.AddComponent<Recorder>();
        var mover = MakeMover(kind);
        mover.AddComponent<Pusher>().PerStep = new Vector3(0.1f, 0f, 0f);
        // Callbacks are recorded on the object that holds the collider, which for the child box is
        // not the root that Pusher moves.
        var moverObj = mover.GetComponentInChildren<Collider>()!.GameObject;
        var moverLog = moverObj.AddComponent<Recorder>();

        host.Advance(45);

        // The front (x + 0.25) reaches the gate at x = 2 on step 18; the back leaves x = 3 on step 33.
        var expectedGate = new List<string>();
        var expectedMover = new List<string>();
        // For the plain collider both lists stay empty, which also proves that no stray stay or
        // exit is sent.
        if (reported)
        {
            expectedGate.Add("enter@18 Ball");
            expectedMover.Add("enter@18 Gate");
            // The step's movement counts before its contact check: at step 32 the centre is at 3.2
            // and the back at 2.95, still inside, so the stays run from 19 to 32.
            for (int s = 19; s <= 32; s++) { expectedGate.Add($"stay@{s} Ball"); expectedMover.Add($"stay@{s} Gate"); }
            expectedGate.Add("exit@33 Ball");
            expectedMover.Add("exit@33 Gate");
        }
        Assert.Equal(expectedGate, gateLog.Events);
        Assert.Equal(expectedMover, moverLog.Events);
    }

    [Theory]
    [InlineData("deactivate trigger", true)]
    [InlineData("disable trigger collider", true)]
    [InlineData("destroy trigger", false)]
    [InlineData("deactivate mover", true)]
    [InlineData("disable controller", true)]
    [InlineData("destroy mover", false)]
    public void Switching_either_side_off_ends_the_contact_with_one_exit(string how, bool switchedSideHears)
    {
        var host = new HeadlessHost(0.02f);
        var gate = Box(Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, name: "Gate");
        var gateLog = gate.GameObject.AddComponent<Recorder>();
        var ball = Ball(Vector3.Zero);
        var ballLog = ball.GameObject.AddComponent<Recorder>();
        // Leaves enter@1 and stay@2 in both logs before anything is switched.
        host.Advance(2);

        // Works out from the case name which side is switched off; the other side is the one that
        // must always hear the exit.
        bool triggerSide = how.EndsWith("trigger") || how.EndsWith("trigger collider");
        switch (how)
        {
            case "deactivate trigger": gate.GameObject.SetActive(false); break;
            case "disable trigger collider": gate.Enabled = false; break;
            case "destroy trigger": EngineObject.Destroy(gate.GameObject); break;
            case "deactivate mover": ball.GameObject.SetActive(false); break;
            case "disable controller": ball.Enabled = false; break;
            case "destroy mover": EngineObject.Destroy(ball.GameObject); break;
        }
        // Three more steps, so that a second exit or a late stay at step 4 or 5 would show up.
        host.Advance(3);

        var switched = triggerSide ? gateLog : ballLog;
        var other = triggerSide ? ballLog : gateLog;
        string otherName = triggerSide ? "Gate" : "Ball";
        Assert.Equal(new[] { $"enter@1 {otherName}", $"stay@2 {otherName}", $"exit@3 {otherName}" }, other.Events);
        // Counted apart because a destroyed object gets no exit of its own, while a deactivated or
        // disabled one does. The total of 2 plus this count rules out any other event.
        int switchedExits = switched.Events.Count(e => e.StartsWith("exit@3"));
        Assert.Equal(switchedSideHears ? 1 : 0, switchedExits);
        Assert.Equal(2 + switchedExits, switched.Events.Count);

        if (how.StartsWith("deactivate"))
        {
            (triggerSide ? gate.GameObject : ball.GameObject).SetActive(true);
            host.Step();
            Assert.Equal($"enter@6 {otherName}", other.Events[^1]);
        }
    }

    [Fact]
    public void Callbacks_may_switch_things_off_and_throw_without_breaking_the_pass()
    {
        Log.ToConsole = false;
        var errors = new List<string>();
        Action<LogEntry> onLog = e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        // The log is static and outlives this test, so the handler has to be removed in the
        // finally block even when an assertion fails.
        Log.MessageLogged += onLog;
        try
        {
            var host = new HeadlessHost(0.02f);
            // Two stars under the ball at once; each hides itself when collected, like a pooled item.
            var starA = Box(Vector3.Zero, Vector3.One, trigger: true, name: "StarA");
            var starB = Box(new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true, name: "StarB");
            // Added before the recorder on the same object, so logA also shows that a throwing
            // component doesn't keep the next one from being called.
            starA.GameObject.AddComponent<Thrower>();
            var logA = starA.GameObject.AddComponent<Recorder>();
            var logB = starB.GameObject.AddComponent<Recorder>();
            // Switches the trigger off in the middle of the pass. The contact then ends in the
            // next step with an exit and no stay between.
            logA.OnEnter = _ => starA.GameObject.SetActive(false);
            logB.OnEnter = _ => starB.GameObject.SetActive(false);
            var ball = Ball(Vector3.Zero);
            var ballLog = ball.GameObject.AddComponent<Recorder>();

            host.Advance(3);

            Assert.Equal(new[] { "enter@1 StarA", "enter@1 StarB", "exit@2 StarA", "exit@2 StarB" }, ballLog.Events);
            Assert.Equal(new[] { "enter@1 Ball", "exit@2 Ball" }, logA.Events);
            // The logged error has to name the component type and callback as well as carry the
            // exception's message.
            Assert.Contains(errors, m => m.Contains("Thrower.OnTriggerEnter") && m.Contains("boom"));
        }
        finally { Log.MessageLogged -= onLog; }
    }

    [Fact]
    public void A_mover_destroyed_by_a_callback_gets_no_further_contacts()
    {
        var host = new HeadlessHost(0.02f);
        var hazard = Box(Vector3.Zero, Vector3.One, trigger: true, name: "Hazard");
        var star = Box(new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true, name: "Star");
        var ball = Ball(Vector3.Zero);
        var hazardLog = hazard.GameObject.AddComponent<Recorder>();
        var starLog = star.GameObject.AddComponent<Recorder>();
        // Destroys the ball during its first contact, while it also overlaps the star, whose
        // contact has not been reported yet.
        hazardLog.OnEnter = other => EngineObject.Destroy(other.GameObject);

        host.Advance(3);

        Assert.False(ball.IsAlive);
        // The surviving trigger still gets its exit, one step after the mover was destroyed.
        Assert.Equal(new[] { "enter@1 Ball", "exit@2 Ball" }, hazardLog.Events);
        Assert.Empty(starLog.Events); // the ball was already on its way out when the star's turn came
    }

    /// <summary>
    /// Offsets are in the box's own frame, with half sizes 2, 0.5 and 0.25 and a probe radius of
    /// 0.1. At z = 0.6 the gap is 0.35 and at x = 2.3 it is 0.3, both too wide to touch.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, true, false)]
    [InlineData(-1.8f, 0.3f, 0.2f, true, false)]
    [InlineData(0f, 0f, 0.6f, false, false)]   // inside the world bounds of the turned box, outside the box itself
    [InlineData(2.3f, 0f, 0f, false, false)]
    [InlineData(1.5f, 0f, 0f, true, true)]
    [InlineData(0f, 0f, 0.6f, false, true)]
    public void Turned_volumes_are_oriented_boxes(float lx, float ly, float lz, bool inside, bool turnedByParent)
    {
        var host = new HeadlessHost(0.02f);
        var arm = new GameObject("Arm");
        arm.Transform.Position = new Vector3(5f, 1f, 0f);
        var head = new GameObject("Head", arm.Transform);
        var box = head.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 1f, 0.5f);
        var log = head.AddComponent<Recorder>();
        host.Step(); // bin it unturned first, so the turn must reach the broadphase
        (turnedByParent ? arm.Transform : head.Transform).LocalEulerAngles = new Vector3(0f, 45f, 0f);

        var probe = new GameObject("Probe");
        probe.AddComponent<SphereCollider>().Radius = 0.1f;
        probe.AddComponent<Rigidbody>();
        // Converted only after the turn, so the offset follows the box's axes. The head sits at
        // the arm's origin, so turning either one gives the same placement.
        probe.Transform.Position = head.Transform.TransformPoint(new Vector3(lx, ly, lz));
        host.Step();

        // The unturned step was the first, so a contact can only start at step 2.
        Assert.Equal(inside ? new[] { "enter@2 Probe" } : Array.Empty<string>(), log.Events);
    }
}

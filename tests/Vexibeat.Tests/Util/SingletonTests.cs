/*
 * Checks the life cycle of the five singleton bases, then the GameObjectUtils helpers and
 * ZvkAssert. The bases differ in when an instance registers, whether reading Instance creates one,
 * and what becomes of a second copy; small nested classes give each base a concrete type.
 * Instances, the log event and the assert handler are static, so the constructor resets the world
 * and two of the managers, and collects log entries in _log for the tests to search.
 */
using Vexibeat.Engine;
using Zorvek.PrefabPool.Utils;
using Zorvek.Utils;

namespace Vexibeat.Tests.Util;

public sealed class SingletonTests
{
    private readonly List<LogEntry> _log = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before each one. The
    /// managers are cleared as well as the world because their instance is held per closed generic
    /// type, outside the world.
    /// </summary>
    public SingletonTests()
    {
        World.Reset();
        Log.ToConsole = false;
        Log.MessageLogged += _log.Add;
        AwakeManager.ResetForTests();
        StartManager.ResetForTests();
    }

    public sealed class AwakeManager : SingletonMonoAwake<AwakeManager>
    {
        /// <summary>
        /// Counts OnAwake calls on this one object; it must stay at 1 when the second scene brings
        /// its copy.
        /// </summary>
        public int Inits;
        public override void OnAwake() => Inits++;
    }

    public sealed class StartManager : SingletonMonoStart<StartManager> { }
    public sealed class SceneManagerThing : SingletonMono<SceneManagerThing> { }
    public sealed class LazyManager : MonoSingleton<LazyManager> { }
    public sealed class HandManager : ManualSingletonMono<HandManager> { }
    public sealed class Other : Behaviour { }

    [Fact]
    public void The_first_awake_manager_wins_and_a_copy_from_a_later_scene_is_destroyed_with_its_object()
    {
        var scenes = World.Current.Scenes;
        scenes.Register("A", _ => new GameObject("mgrA").AddComponent<AwakeManager>());
        scenes.Register("B", _ =>
        {
            var copy = new GameObject("mgrB");
            // The extra component shows that the whole object goes: if only the duplicate manager
            // were removed, Other would still be found.
            copy.AddComponent<Other>();
            copy.AddComponent<AwakeManager>();
        });
        var host = new HeadlessHost();
        scenes.LoadScene("A");
        var first = AwakeManager.Instance;
        scenes.LoadScene("B");
        host.Step();

        Assert.Same(first, AwakeManager.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Null(GameObject.Find("mgrB"));
        Assert.Empty(GameObject.FindObjectsOfType<Other>());
        Assert.Single(GameObject.FindObjectsOfType<AwakeManager>());
    }

    [Fact]
    public void Reading_too_early_logs_a_warning_or_an_error_naming_the_type()
    {
        Assert.Null(AwakeManager.Instance);
        Assert.Null(StartManager.Instance);
        // The two kinds differ in level: a warning for the awake kind, an error for the start
        // kind. The message carries the full type name, including namespace and outer class.
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message == typeof(AwakeManager).FullName + " is not created yet");
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == typeof(StartManager).FullName + " is not created yet");
    }

    [Fact]
    public void A_start_manager_registers_only_when_the_engine_starts_it()
    {
        var host = new HeadlessHost();
        var go = new GameObject("s");
        go.AddComponent<StartManager>();
        // Adding the component is not enough; registration waits for the engine step below.
        Assert.False(EngineObject.IsLive(StartManagerOrNull()));
        host.Step();
        Assert.Same(go.GetComponent<StartManager>(), StartManager.Instance);
    }

    /// <summary>
    /// Reads Instance without recording the error that an early read logs. Unsubscribing works
    /// because two delegates made from the same method on the same list compare equal; the finally
    /// block subscribes again even if the read throws.
    /// </summary>
    private StartManager? StartManagerOrNull()
    {
        Log.MessageLogged -= _log.Add;
        try { return StartManager.Instance; } finally { Log.MessageLogged += _log.Add; }
    }

    [Fact]
    public void A_scene_manager_is_made_on_a_new_object_named_after_its_type_when_the_scene_lacks_it()
    {
        // No object was added beforehand, so the read itself creates one. The second read must
        // return the same instance rather than make another.
        var made = SceneManagerThing.Instance;
        Assert.Equal(nameof(SceneManagerThing), made.GameObject.Name);
        Assert.True(SceneManagerThing.IsInstanceValid());
        Assert.Same(made, SceneManagerThing.Instance);
    }

    [Fact]
    public void A_lazy_singleton_is_created_once_kept_across_loads_and_logged()
    {
        var scenes = World.Current.Scenes;
        // The scene is empty, so an instance found after the load can only be the one made before
        // it.
        scenes.Register("X", _ => { });
        var a = LazyManager.Instance;
        scenes.LoadScene("X");
        Assert.Same(a, LazyManager.Instance);
        Assert.Equal("[Singleton] " + typeof(LazyManager).FullName, a.GameObject.Name);
        Assert.Contains(_log, e => e.Level == LogLevel.Info && e.Message.StartsWith("[Singleton] An instance of "));
    }

    [Fact]
    public void A_manual_singleton_keeps_the_first_and_clears_when_it_is_destroyed()
    {
        var first = new GameObject("1").AddComponent<HandManager>();
        var second = new GameObject("2").AddComponent<HandManager>();
        Assert.Same(first, HandManager.Instance);
        // Unlike the awake kind, a second manual singleton is left alive; it just does not become
        // the instance.
        Assert.True(second.IsAlive);
        // Immediate destruction means the instance must be cleared without an engine step.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(HandManager.Instance);
    }

    [Fact]
    public void Find_component_in_parent_never_returns_the_starting_object_own_component()
    {
        var root = new GameObject("root");
        root.AddComponent<Other>();
        var child = new GameObject("child", root.Transform);
        var own = child.AddComponent<Other>();
        // The search starts at the parent. The child has the wanted component too, so returning
        // that one would be the error; a root without a parent gives null.
        var found = GameObjectUtils.FindComponentInParent(child, typeof(Other));
        Assert.NotNull(found);
        Assert.NotSame(own, found);
        Assert.Null(GameObjectUtils.FindComponentInParent(root, typeof(Other)));
    }

    [Fact]
    public void Loading_a_missing_template_returns_nothing_and_logs_once()
    {
        Assert.Null(GameObjectUtils.LoadGameObject((Transform?)null, "Nowhere/Thing"));
        Assert.Single(_log, e => e.Level == LogLevel.Error && e.Message == "Cannot load prefab Nowhere/Thing");
    }

    [Fact]
    public void Loading_a_template_under_a_parent_resets_its_local_placement()
    {
        // The template is moved to (3, 3, 3) so that a zero local position proves a reset. The
        // parent stands away from the origin, which keeps local and world zero apart. The copy is
        // named after the last part of the path.
        ResourceStore.Current.RegisterTemplate("Things/Cube", go => go.Transform.LocalPosition = new System.Numerics.Vector3(3, 3, 3));
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var copy = GameObjectUtils.LoadGameObject(parent.Transform, "Things/Cube")!;
        Assert.Equal("Cube(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.LocalPosition);
    }

    [Fact]
    public void The_delayed_action_waits_and_runs_once_or_ends_quietly_without_one()
    {
        var host = new HeadlessHost(0.1f);
        int calls = 0;
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(0.5f, () => calls++));
        var quiet = FrameTasks.Run(GameObjectUtils._DoActionDelayTime(0.5f, null));
        // The delay is 0.5 s: after 0.35 s nothing may have run, after 0.65 s in all exactly one
        // call. The task without an action must have ended by then too.
        host.RunFor(0.35);
        Assert.Equal(0, calls);
        host.RunFor(0.3);
        Assert.Equal(1, calls);
        Assert.False(quiet.IsRunning);
    }

    [Fact]
    public void A_failed_check_goes_to_the_handler_which_can_silence_it()
    {
        var seen = new List<string>();
        // Returning false tells the assert not to log. The passing check must not reach the
        // handler, so only one message is seen.
        ZvkAssert.SetConditionalDelegate((msg, _) => { seen.Add(msg); return false; });
        ZvkAssert.True(false, "bad pool state", null);
        ZvkAssert.True(true, "fine", null);
        Assert.Equal(new[] { "bad pool state" }, seen);
        Assert.DoesNotContain(_log, e => e.Message.Contains("bad pool state"));

        // Null brings back the default, which logs an error, and also leaves no handler behind in
        // the static field.
        ZvkAssert.SetConditionalDelegate(null);
        ZvkAssert.True(false, "loud", null);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message.Contains("loud"));
    }
}

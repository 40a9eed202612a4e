using System.Collections;
using System.Reflection;

namespace Vexibeat.Engine;

/// <summary>
/// A scripted component with the engine life cycle:
/// Awake → OnEnable → Start (before the first Update) → FixedUpdate / Update / LateUpdate → OnDisable → OnDestroy.
/// Exceptions thrown from any hook are logged and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal readonly BehaviourHooks Hooks;

    protected Behaviour()
    {
        Hooks = BehaviourHooks.For(GetType());
    }

    /// <summary>Enabled behaviours receive updates while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A trigger volume and a mover started overlapping in this physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A trigger volume and a mover still overlap in this physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>A trigger volume and a mover stopped overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // The per-frame hooks catch inline: a delegate per call would allocate on every update of every object.
    internal void CallAwake() { try { Awake(); } catch (Exception ex) { Report(ex, nameof(Awake)); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception ex) { Report(ex, nameof(OnEnable)); } }
    internal void CallStart() { try { Start(); } catch (Exception ex) { Report(ex, nameof(Start)); } }
    internal void CallUpdate() { try { Update(); } catch (Exception ex) { Report(ex, nameof(Update)); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception ex) { Report(ex, nameof(FixedUpdate)); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception ex) { Report(ex, nameof(LateUpdate)); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception ex) { Report(ex, nameof(OnDisable)); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception ex) { Report(ex, nameof(OnDestroy)); } }

    /// <summary>Trigger callbacks without a closure per call: 0 enter, 1 stay, 2 exit.</summary>
    internal void CallTrigger(int kind, Collider other)
    {
        try
        {
            if (kind == 0) OnTriggerEnter(other);
            else if (kind == 1) OnTriggerStay(other);
            else OnTriggerExit(other);
        }
        catch (Exception ex) { Report(ex, kind == 0 ? nameof(OnTriggerEnter) : kind == 1 ? nameof(OnTriggerStay) : nameof(OnTriggerExit)); }
    }

    private void Report(Exception ex, string what) => Log.Exception(ex, $"{GetType().Name}.{what} on '{Name}'");

    internal void Guard(Action hook, string what)
    {
        try { hook(); }
        catch (Exception ex) { Log.Exception(ex, $"{GetType().Name}.{what} on '{Name}'"); }
    }

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour; it stops when the object is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>Which life-cycle hooks a behaviour type overrides, so the loop only calls those.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> s_cache = new();
    private static readonly object s_lock = new();

    public bool Update, FixedUpdate, LateUpdate;

    public static BehaviourHooks For(Type type)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new BehaviourHooks
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
            };
            s_cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

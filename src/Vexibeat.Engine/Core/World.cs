namespace Vexibeat.Engine;

/// <summary>
/// Everything the engine keeps for one running game: clock, scenes, live behaviours, routines, tweens,
/// physics, input and services. There is one current world; tests make a fresh one with <see cref="Reset"/>.
/// </summary>
public sealed class World
{
    private static World? s_current;

    public static World Current => s_current ??= new World();

    /// <summary>Throws the current world away and starts an empty one (tests, a host restart).</summary>
    public static World Reset()
    {
        s_current?.Tweens.KillAll(false);
        GraphicsQuality.Reset();
        s_current = new World();
        return s_current;
    }

    private readonly BehaviourList _updaters = new();
    private readonly BehaviourList _fixedUpdaters = new();
    private readonly BehaviourList _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();

    private World()
    {
        Scenes = new SceneManager();
    }

    public GameClock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    public InputState Input { get; } = new();
    public ServiceSet Services { get; } = new();
    internal List<Action> FrameSystems { get; } = new();
    internal List<MeshRenderer> Renderers { get; } = new();

    /// <summary>Adds a per-frame system that runs after the routines of the update segment (audio streaming, autosave).</summary>
    public void AddFrameSystem(Action system) => FrameSystems.Add(system);

    /// <summary>True between the start and the end of <see cref="EngineLoop.Frame"/>.</summary>
    public bool InFrame { get; internal set; }

    // ---- component registration -------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        Physics.OnComponentAdded(c);
        if (c is MeshRenderer mr) mr.Register(Renderers);
        if (c is not Behaviour b) return;
        if (b.GameObject.ActiveInHierarchy) Awaken(b);
        RefreshEnabled(b);
    }

    private static void Awaken(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        b.CallAwake();
    }

    /// <summary>Brings a behaviour's enabled state in line with its flags: OnEnable/OnDisable and the update lists.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.IsAlive) return;
        bool active = b.GameObject.ActiveInHierarchy && !b.IsDestroying;
        if (active && !b.Awoken) Awaken(b);
        if (!b.IsAlive || b.IsDestroying) active = false;
        bool shouldRun = active && b.Enabled;
        if (shouldRun == b.EnabledCalled) return;
        b.EnabledCalled = shouldRun;
        if (shouldRun)
        {
            if (b.Hooks.Update) _updaters.Add(b);
            if (b.Hooks.FixedUpdate) _fixedUpdaters.Add(b);
            if (b.Hooks.LateUpdate) _lateUpdaters.Add(b);
            if (!b.Started && !b.StartQueued) { b.StartQueued = true; _pendingStart.Add(b); }
            b.CallOnEnable();
        }
        else
        {
            _updaters.Remove(b);
            _fixedUpdaters.Remove(b);
            _lateUpdaters.Remove(b);
            Routines.StopAllOwnedBy(b);
            b.CallOnDisable();
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void DestroyLater(EngineObject obj)
    {
        if (obj.IsDestroying) return;
        if (!InFrame) { DestroyNowAny(obj); return; }
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    private void DestroyNowAny(EngineObject obj)
    {
        if (obj is GameObject go) DestroyNow(go);
        else if (obj is Component c) DestroyNow(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (!go.IsAlive) return;
        go.IsDestroying = true;
        // Children first, like a depth-first teardown, so OnDestroy of a child can still see its parent.
        foreach (var child in go.Transform.ChildrenSnapshot()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b) TearDown(b);
            else { Physics.OnComponentRemoved(c); c.OnRemovedInternal(); c.IsAlive = false; }
        }
        Scenes.RemoveRoot(go);
        go.Transform.DetachFromParentForDestroy();
        go.IsAlive = false;
    }

    internal void DestroyNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Transform) { DestroyNow(c.GameObject); return; }
        c.IsDestroying = true;
        if (c is Behaviour b) TearDown(b);
        else { Physics.OnComponentRemoved(c); c.OnRemovedInternal(); c.IsAlive = false; }
        c.GameObject.RemoveComponentEntry(c);
    }

    private void TearDown(Behaviour b)
    {
        bool wasAwake = b.Awoken;
        b.IsDestroying = true;
        RefreshEnabled(b); // disables it: OnDisable once, out of the update lists
        if (b.EnabledCalled) { b.EnabledCalled = false; b.CallOnDisable(); }
        _updaters.Remove(b); _fixedUpdaters.Remove(b); _lateUpdaters.Remove(b);
        LeaveStartQueue(b);
        Routines.StopAllOwnedBy(b);
        if (wasAwake) b.CallOnDestroy();
        Physics.OnComponentRemoved(b);
        b.OnRemovedInternal();
        b.IsAlive = false;
    }

    /// <summary>
    /// Takes a destroyed behaviour out of the start queue at once. Only a frame empties that queue, so work
    /// done with no frames at all (a batch of level compiles) would otherwise keep every behaviour it ever
    /// made, and all they hold, alive. The newest behaviours are the likeliest to go, hence the search from
    /// the end. A start pass under way drops the dead itself when it ends.
    /// </summary>
    private void LeaveStartQueue(Behaviour b)
    {
        if (!b.StartQueued || _runningStarts) return;
        int i = _pendingStart.LastIndexOf(b);
        if (i >= 0) _pendingStart.RemoveAt(i);
        b.StartQueued = false;
    }

    internal void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                obj.IsDestroying = false; // let DestroyNow run its full teardown
                DestroyNowAny(obj);
            }
        }
    }

    // ---- passes used by the loop -------------------------------------------------------------

    internal void RunStarts()
    {
        _runningStarts = true;
        // Starting may create more behaviours; they start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.IsAlive || b.IsDestroying || !b.EnabledCalled) continue;
            b.Started = true;
            b.CallStart();
        }
        _runningStarts = false;
        // One switched off before its first frame leaves too (it joins again when it is switched on): pooled
        // objects made and put away at once would otherwise stay here, walked twice a frame, as long as the
        // pool lives.
        _pendingStart.RemoveAll(b => b.Started || !b.IsAlive || !b.EnabledCalled);
        foreach (var b in _pendingStart) b.StartQueued = true;
    }

    private bool _runningStarts;

    /// <summary>Behaviours waiting for their start.</summary>
    internal int PendingStartCount => _pendingStart.Count;

    internal void RunFixedUpdates() => _fixedUpdaters.ForEach(static b => { if (b.Started) b.CallFixedUpdate(); });
    internal void RunUpdates() => _updaters.ForEach(static b => { if (b.Started) b.CallUpdate(); });
    internal void RunLateUpdates() => _lateUpdaters.ForEach(static b => { if (b.Started) b.CallLateUpdate(); });

    /// <summary>Sends an application event (pause, focus, quit) to every live behaviour.</summary>
    public void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in Scenes.FindObjectsOfType<Behaviour>(includeInactive: false))
        {
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} application event"); }
        }
    }

    public int LiveBehaviourCount => _updaters.Count + _fixedUpdaters.Count;
}

/// <summary>
/// A list of behaviours that tolerates adds and removes while it is being walked: removals leave a hole,
/// adds join at the end and run in the same pass. Holes are packed away once they are as many as the
/// behaviours (never during a walk), so a removal costs the same however long the list is: pooled track
/// objects leave and join it by the thousand as rows stream by.
/// </summary>
internal sealed class BehaviourList
{
    private const int MinHolesToPack = 32;

    private readonly List<Behaviour?> _items = new();
    private readonly Dictionary<Behaviour, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _walking;
    private int _holes;

    public int Count => _index.Count;

    public void Add(Behaviour b)
    {
        if (_index.ContainsKey(b)) return;
        _index[b] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_index.Remove(b, out int i)) return;
        _items[i] = null;
        _holes++;
        if (_walking == 0) PackIfSparse();
    }

    public void ForEach(Action<Behaviour> call)
    {
        _walking++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b is not null) call(b);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0) PackIfSparse();
        }
    }

    private void PackIfSparse()
    {
        if (_holes >= MinHolesToPack && _holes >= _index.Count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            _index[b] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}

using System.Buffers;
using System.Reflection;

namespace Vexibeat.Engine;

/// <summary>
/// The trigger pass of a fixed step: finds which trigger volumes overlap which movers, compares with the
/// previous step and sends enter, stay and exit to the behaviours of both objects.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Pair
    {
        public Collider Trigger = null!;
        public Collider Mover = null!;
        public int Stamp;
    }

    private enum Kind { Enter, Stay, Exit }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Pair> _found = new();
    private readonly List<Pair> _entered = new();
    private readonly List<Pair> _stayed = new();
    private readonly List<Pair> _exited = new();
    private readonly Stack<Transform> _walk = new();
    // Pairs that ended, kept for the next contacts: the ball enters a row's volume every few steps.
    private readonly Stack<Pair> _spare = new();
    private int _stamp;
    private int _moverStamp;

    public TriggerTracker(PhysicsWorld world) { _world = world; }

    public int ActivePairs => _pairs.Count;

    public void Step()
    {
        int stamp = ++_stamp;
        CollectMovers();

        // Every overlap is found before any callback runs, so what a callback does cannot skew this step's picture.
        _found.Clear();
        foreach (var mover in _movers)
        {
            _candidates.Clear();
            _world.Query(mover.Bounds.Grown(PhysicsWorld.TriggerTolerance), _candidates);
            if (_candidates.Count > 1) _candidates.Sort(s_byInstanceId);
            foreach (var t in _candidates)
            {
                if (!t.IsTrigger || t is CharacterController || t == mover || t.GameObject == mover.GameObject) continue;
                if (!ShapeMath.Overlaps(t.Shape, mover.Shape, PhysicsWorld.TriggerTolerance)) continue;
                long key = Key(t, mover);
                if (_pairs.TryGetValue(key, out var pair))
                {
                    if (pair.Stamp == stamp) continue; // both are trigger movers: one pair, not two
                    pair.Stamp = stamp;
                    _stayed.Add(pair);
                }
                else
                {
                    pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
                    pair.Trigger = t;
                    pair.Mover = mover;
                    pair.Stamp = stamp;
                    _pairs[key] = pair;
                    _entered.Add(pair);
                }
            }
        }
        foreach (var pair in _pairs.Values)
            if (pair.Stamp != stamp) _exited.Add(pair);
        foreach (var pair in _exited) _pairs.Remove(Key(pair.Trigger, pair.Mover));

        try
        {
            foreach (var pair in _exited) Send(pair, Kind.Exit);
            foreach (var pair in _entered)
            {
                // A callback earlier in this step may have switched one of them off: then it never entered.
                if (!pair.Trigger.IsLiveInPhysics || !pair.Mover.IsLiveInPhysics)
                {
                    var key = Key(pair.Trigger, pair.Mover);
                    if (_pairs.TryGetValue(key, out var p) && p == pair) _pairs.Remove(key);
                    continue;
                }
                Send(pair, Kind.Enter);
            }
            foreach (var pair in _stayed)
            {
                // Switched off during this step: its exit comes with the next step.
                if (!pair.Trigger.IsLiveInPhysics || !pair.Mover.IsLiveInPhysics) continue;
                Send(pair, Kind.Stay);
            }
        }
        finally
        {
            foreach (var pair in _exited)
            {
                pair.Trigger = null!;
                pair.Mover = null!;
                _spare.Push(pair);
            }
            _exited.Clear();
            _entered.Clear();
            _stayed.Clear();
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Character controllers, then the colliders of every object under a rigidbody, each once.</summary>
    private void CollectMovers()
    {
        _movers.Clear();
        int stamp = ++_moverStamp;
        foreach (var cc in _world.Controllers) AddMover(cc, stamp);
        foreach (var rb in _world.Bodies)
        {
            if (!EngineObject.IsLive(rb) || !rb.GameObject.ActiveInHierarchy) continue;
            _walk.Clear();
            _walk.Push(rb.Transform);
            while (_walk.Count > 0)
            {
                var t = _walk.Pop();
                var go = t.GameObject;
                if (!go.ActiveInHierarchy) continue;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Collider c) AddMover(c, stamp);
                for (int i = 0; i < t.ChildCount; i++) _walk.Push(t.GetChild(i));
            }
        }
    }

    private void AddMover(Collider c, int stamp)
    {
        if (c.MoverStamp == stamp || c.Owner != _world || !c.InGrid || !c.IsLiveInPhysics) return;
        c.MoverStamp = stamp;
        _movers.Add(c);
    }

    private static void Send(Pair pair, Kind kind)
    {
        Deliver(pair.Trigger.GameObject, pair.Mover, kind);
        Deliver(pair.Mover.GameObject, pair.Trigger, kind);
    }

    /// <summary>
    /// Calls the hook on every behaviour of <paramref name="go"/> that overrides it, enabled or not (a
    /// disabled script may want to wake up on contact). Objects on their way out get nothing. The list is a
    /// snapshot: callbacks may add, remove or destroy components.
    /// </summary>
    private static void Deliver(GameObject go, Collider other, Kind kind)
    {
        if (!EngineObject.IsLive(go)) return;
        var comps = go.Components;
        int n = comps.Count;
        var buffer = ArrayPool<Behaviour>.Shared.Rent(n);
        int count = 0;
        try
        {
            for (int i = 0; i < n; i++)
                if (comps[i] is Behaviour b && TriggerHooks.Overrides(b.GetType(), kind)) buffer[count++] = b;
            for (int i = 0; i < count; i++)
            {
                var b = buffer[i];
                if (!EngineObject.IsLive(b) || !EngineObject.IsLive(go)) continue;
                Call(b, other, kind);
            }
        }
        finally
        {
            Array.Clear(buffer, 0, count);
            ArrayPool<Behaviour>.Shared.Return(buffer);
        }
    }

    // Kept apart so the closures are only made for a behaviour that really gets the call.
    private static void Call(Behaviour b, Collider other, Kind kind)
    {
        switch (kind)
        {
            case Kind.Enter: b.CallTrigger(0, other); break;
            case Kind.Stay: b.CallTrigger(1, other); break;
            default: b.CallTrigger(2, other); break;
        }
    }

    // Callbacks go out in a fixed order whatever the grid's cell order. Sorting through an IComparer makes a
    // comparison delegate on every call; a delegate made once does not.
    private static readonly Comparison<Collider> s_byInstanceId = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    /// <summary>Which trigger hooks a behaviour type overrides, so behaviours that ignore contacts cost no call.</summary>
    private static class TriggerHooks
    {
        private static readonly Dictionary<Type, int> s_cache = new();
        private static readonly object s_lock = new();

        public static bool Overrides(Type type, Kind kind)
        {
            int mask;
            lock (s_lock)
            {
                if (!s_cache.TryGetValue(type, out mask))
                {
                    mask = (Has(type, nameof(Behaviour.OnTriggerEnter)) ? 1 : 0)
                         | (Has(type, nameof(Behaviour.OnTriggerStay)) ? 2 : 0)
                         | (Has(type, nameof(Behaviour.OnTriggerExit)) ? 4 : 0);
                    s_cache[type] = mask;
                }
            }
            return (mask & (1 << (int)kind)) != 0;
        }

        private static bool Has(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collider)]);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}

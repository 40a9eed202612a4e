using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Keeps the colliders of the world and runs the physics part of each fixed step.
/// Colliders are binned in a hash grid by their world bounds; a collider is re-binned only after its
/// transform reported a move (or its size, enabled flag or activity changed), so thousands of resting floor
/// boxes cost nothing per step and a query looks only at its neighbourhood.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Edge of a broadphase cell in world units: about two floor tiles.</summary>
    public const float CellSize = 2f;

    /// <summary>Touching within this distance counts as overlapping for triggers (a ball resting exactly on a volume is in it).</summary>
    public const float TriggerTolerance = 1e-4f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<CharacterController> _controllers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly BroadphaseGrid _grid = new(CellSize);
    private readonly TriggerTracker _triggers;

    public PhysicsWorld()
    {
        _triggers = new TriggerTracker(this);
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Colliders currently binned (enabled and on active objects).</summary>
    internal int BinnedCount { get { Sync(); return _grid.Count; } }

    // Lists, not interfaces: the trigger pass walks them every step, and an interface's enumerator is boxed.
    internal List<CharacterController> Controllers => _controllers;
    internal List<Rigidbody> Bodies => _bodies;

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col:
                col.Owner = this;
                col.RegistryIndex = _colliders.Count;
                _colliders.Add(col);
                col.Transform.PhysicsListener = this;
                if (col is CharacterController cc) _controllers.Add(cc);
                MarkDirty(col);
                break;
            case Rigidbody rb:
                _bodies.Add(rb);
                break;
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider col when col.Owner == this:
                _grid.Remove(col);
                int i = col.RegistryIndex;
                int last = _colliders.Count - 1;
                if (i >= 0 && i <= last && _colliders[i] == col)
                {
                    _colliders[i] = _colliders[last];
                    _colliders[i].RegistryIndex = i;
                    _colliders.RemoveAt(last);
                }
                col.RegistryIndex = -1;
                col.Owner = null;
                if (col is CharacterController cc) _controllers.Remove(cc);
                break;
            case Rigidbody rb:
                _bodies.Remove(rb);
                break;
        }
    }

    /// <summary>A transform carrying colliders moved (directly or through a parent).</summary>
    internal void OnTransformMoved(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Owner == this) MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || c.Owner != this) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    /// <summary>Brings the cached shapes and the grid up to date with what moved since the last query.</summary>
    internal void Sync()
    {
        // Index loop: a shape refresh reads transforms, which never adds to the list, but stay safe anyway.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (c.Owner != this) continue;
            if (!c.IsLiveInPhysics)
            {
                _grid.Remove(c);
                continue;
            }
            c.Shape = c.ComputeShape();
            c.Bounds = c.Shape.Bounds();
            if (!IsFinite(c.Bounds))
            {
                _grid.Remove(c);
                continue;
            }
            _grid.Update(c);
        }
        _dirty.Clear();
    }

    private static bool IsFinite(in Aabb b)
        => float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z)
        && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);

    /// <summary>Live colliders whose bounds overlap <paramref name="box"/> (the grid may still hold some that are being destroyed).</summary>
    internal void Query(in Aabb box, List<Collider> results)
    {
        Sync();
        int start = results.Count;
        _grid.Query(box, results);
        int w = start;
        for (int r = start; r < results.Count; r++)
        {
            var c = results[r];
            if (c.IsLiveInPhysics) results[w++] = c;
        }
        results.RemoveRange(w, results.Count - w);
    }

    /// <summary>Called once per fixed step after the fixed updates: trigger overlaps are reported here.</summary>
    internal void Step(float dt)
    {
        Sync();
        _triggers.Step();
    }

    // ---- queries ------------------------------------------------------------------------------

    private readonly List<Collider> _queryBuffer = new();

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var dir = direction / len;
        Sync();
        var visitor = new NearestHit { Origin = origin, Dir = dir, LayerMask = layerMask, HitTriggers = hitTriggers };
        _grid.Raycast(origin, dir, maxDistance, ref visitor);
        if (visitor.Collider is null) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * visitor.Distance,
            Normal = visitor.Normal,
            Distance = visitor.Distance,
            Collider = visitor.Collider,
        };
        return true;
    }

    private struct NearestHit : IRayVisitor
    {
        public Vector3 Origin, Dir, Normal;
        public int LayerMask;
        public bool HitTriggers;
        public Collider? Collider;
        public float Distance;

        public float Visit(Collider c, float best)
        {
            if (c.IsTrigger && !HitTriggers) return best;
            if (!c.PassesLayer(LayerMask) || !c.IsLiveInPhysics) return best;
            if (!ShapeMath.Ray(c.Shape, Origin, Dir, best, out float d, out var n)) return best;
            // Equal distances keep the earlier find, so the answer does not depend on float noise in the walk.
            if (Collider is not null && d >= Distance) return best;
            Collider = c;
            Distance = d;
            Normal = n;
            return d;
        }
    }

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results, bool firstOnly)
    {
        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return;
        var probe = WorldShape.Round(center, center, radius);
        _queryBuffer.Clear();
        Query(probe.Bounds(), _queryBuffer);
        foreach (var c in _queryBuffer)
        {
            if (c.IsTrigger && !hitTriggers) continue;
            if (!c.PassesLayer(layerMask)) continue;
            if (!ShapeMath.Overlaps(probe, c.Shape, 0f)) continue;
            results.Add(c);
            if (firstOnly) break;
        }
        _queryBuffer.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

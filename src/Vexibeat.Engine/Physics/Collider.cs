using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Base of the collision shapes. A solid collider blocks character controllers and is hit by ray casts;
/// a trigger collider only reports overlaps with movers (<see cref="CharacterController"/>s and colliders
/// of objects that carry a <see cref="Rigidbody"/>).
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private Vector3 _center;

    // Physics bookkeeping: which world keeps it, its cached world shape and where the broadphase binned it.
    internal PhysicsWorld? Owner;
    internal int RegistryIndex = -1;
    internal bool Dirty;
    internal WorldShape Shape;
    internal Aabb Bounds;
    internal Aabb FatBounds;
    internal bool InGrid;
    internal bool InLargeList;
    internal int CellX0, CellY0, CellZ0, CellX1, CellY1, CellZ1;
    internal int QueryStamp;
    internal int MoverStamp;

    public bool IsTrigger { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Taking part in physics: enabled, alive and its object active.</summary>
    public bool IsLiveInPhysics => _enabled && IsAlive && !IsDestroying && GameObject.ActiveInHierarchy && !GameObject.IsDestroying;

    /// <summary>World-space bounds of the shape (refreshed on the next physics query or step after a move).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            Owner?.Sync();
            var b = InGrid ? Bounds : ComputeShape().Bounds();
            return (b.Min, b.Max);
        }
    }

    /// <summary>The shape placed at the transform's current world placement.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Size, centre, enabled flag or activity changed: re-bin before the next query.</summary>
    private protected void ShapeChanged() => Owner?.MarkDirty(this);

    internal override void OnHierarchyActiveChanged(bool active) => ShapeChanged();

    internal bool PassesLayer(int layerMask) => (layerMask & (1 << (GameObject.Layer & 31))) != 0;
}

using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Placement of an object relative to its parent. The world is left-handed like the game's own axes:
/// +x forward along the track, +y up, +z across (lanes). Euler angles are degrees, applied Z, then X, then Y.
/// World matrices are cached and recomputed only when something above changed.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped whenever the world placement of this transform changes; colliders and renderers compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Set once a collider is added here: physics hears of world moves and re-bins only what actually moved.</summary>
    internal PhysicsWorld? PhysicsListener;

    public Transform? Parent => _parent;
    /// <summary>The children in sibling order; walked with foreach it makes no garbage.</summary>
    public TransformChildren Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    internal Transform[] ChildrenSnapshot() => _children.ToArray();

    /// <summary>
    /// Copies the children into a rented array (return it with <see cref="ReturnChildren"/>), for walks whose
    /// callbacks may re-parent: the walk sees the children of its start without a new array every time.
    /// </summary>
    internal Transform[] RentChildren(out int count)
    {
        count = _children.Count;
        if (count == 0) return Array.Empty<Transform>();
        var buffer = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        _children.CopyTo(buffer);
        return buffer;
    }

    internal static void ReturnChildren(Transform[] buffer, int count)
    {
        if (buffer.Length == 0) return;
        Array.Clear(buffer, 0, count);
        System.Buffers.ArrayPool<Transform>.Shared.Return(buffer);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta, bool inWorld = false)
    {
        if (inWorld) Position += delta;
        else LocalPosition += Vector3.Transform(delta, _localRotation);
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the object keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var world = World.Current;
        if (_parent is null) world.Scenes.RemoveRoot(GameObject);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) world.Scenes.AddRoot(GameObject, keepScene: true);
        else
        {
            parent._children.Add(this);
            GameObject.Scene = parent.GameObject.Scene;
            world.Scenes.ReassignSceneRecursive(GameObject, parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
        }
        MarkDirty();
        GameObject.RefreshHierarchyActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Moves this transform to the given position among its siblings (draw order of UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) { _parent._children.Remove(this); _parent = null; }
    }

    private void MarkDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
        }
        Version++;
        PhysicsListener?.OnTransformMoved(this);
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        PhysicsListener?.OnTransformMoved(this);
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _dirty = false;
    }
}

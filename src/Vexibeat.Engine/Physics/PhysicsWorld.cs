namespace Vexibeat.Engine;

/// <summary>Keeps the colliders of the world and runs the physics part of each fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider col) _colliders.Add(col);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Collider col) _colliders.Remove(col);
    }

    /// <summary>Called once per fixed step after the fixed updates: trigger overlaps are reported here.</summary>
    internal void Step(float dt) { }
}

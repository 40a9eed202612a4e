using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Base of the collision shapes. A trigger collider reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool IsTrigger { get; set; }
    public bool Enabled { get => _enabled; set => _enabled = value; }
    public Vector3 Center { get; set; }

    /// <summary>Taking part in physics: enabled, alive and its object active.</summary>
    public bool IsLiveInPhysics => _enabled && IsAlive && !IsDestroying && GameObject.ActiveInHierarchy;
}

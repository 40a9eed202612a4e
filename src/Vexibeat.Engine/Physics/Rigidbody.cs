namespace Vexibeat.Engine;

/// <summary>
/// Marks an object whose colliders (its own and its children's) move under game control and take part in
/// trigger tests as movers. There are no dynamics: the body is always kinematic, nothing pushes it and
/// gravity does not act on it.
/// </summary>
public sealed class Rigidbody : Component
{
}

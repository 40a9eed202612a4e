namespace Vexibeat.Engine;

/// <summary>Where new particles appear and which way they fly (in the emitter's own space; "up" is its +y).</summary>
public enum ParticleEmitShape
{
    /// <summary>From the emitter's position in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>The upper half of the sphere.</summary>
    Hemisphere,
    /// <summary>Up along +y, spread by <see cref="ParticleSystem.ShapeAngle"/>, from a disc of the radius.</summary>
    Cone,
    /// <summary>From a ring of the radius in the x-z plane, flying outward along it (landing dust, shock rings).</summary>
    Circle,
}

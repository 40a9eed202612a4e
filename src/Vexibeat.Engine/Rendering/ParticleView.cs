using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>One live particle as it is drawn: world position, world size (edge of the quad or mesh) and colour.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color);

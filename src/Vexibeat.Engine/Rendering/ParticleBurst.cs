namespace Vexibeat.Engine;

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each loop of the emission.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

namespace Vexibeat.Engine;

/// <summary>
/// A pair of values: a random pick between them (start lifetime, speed, size) or, where a value changes over
/// a particle's life, the value at birth and at death with a straight line between.
/// </summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float value) : this(value, value) { }

    public static implicit operator ParticleRange(float value) => new(value, value);

    /// <summary>A value between <see cref="Min"/> and <see cref="Max"/>; <paramref name="u"/> is 0..1.</summary>
    public float Lerp(float u) => Min + (Max - Min) * u;
}

namespace Vexibeat.Engine;

/// <summary>A colour at a particle's birth and at its death; in between the two are mixed linearly.</summary>
public readonly record struct ParticleGradient(Color Start, Color End)
{
    public static readonly ParticleGradient None = new(Color.White, Color.White);

    /// <summary>Fades from <paramref name="color"/> to the same colour with no alpha.</summary>
    public static ParticleGradient FadeOut(Color color) => new(color, color.WithAlpha(0f));

    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

namespace Vexibeat.Engine;

/// <summary>
/// Tweens of a material's colours and named properties, with the material as target. A material may be shared by
/// many renderers; give a renderer its own copy first when one object alone should change.
/// </summary>
public static class MaterialTweenExtensions
{
    /// <summary>Blends the base colour, alpha included.</summary>
    public static Tweener<Color> DoColor(this Material m, Color endValue, float duration)
        => Bind(Need(m), Tweens.To(() => m.Color, c => m.Color = c, endValue, duration));

    /// <summary>Fades the base colour's alpha only.</summary>
    public static Tweener<float> DoFade(this Material m, float endAlpha, float duration)
        => Bind(Need(m), Tweens.To(() => m.Color.A, a => m.Color = m.Color.WithAlpha(a), endAlpha, duration));

    /// <summary>Blends the named colour property (for example "_EmissionColor").</summary>
    public static Tweener<Color> DoColor(this Material m, Color endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return Bind(Need(m), Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), endValue, duration));
    }

    /// <summary>Tweens the named float property.</summary>
    public static Tweener<float> DoFloat(this Material m, float endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return Bind(Need(m), Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), endValue, duration));
    }

    // Need runs before the tween is made, so a null material leaves no tween behind.
    private static Material Need(Material m) => m ?? throw new ArgumentNullException(nameof(m), "Tween on a null material.");

    private static TTween Bind<TTween>(Material m, TTween tween) where TTween : Tween => tween.SetTarget(m);
}

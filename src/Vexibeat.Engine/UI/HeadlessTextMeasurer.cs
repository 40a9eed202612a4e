namespace Vexibeat.Engine;

/// <summary>
/// A fixed-advance estimate (every character 0.55 em, bold 0.6 em, lines 1.2 em) so that text layout,
/// wrapping and hit areas behave the same in tests on every machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.55f;
    public const float BoldAdvance = 0.6f;
    public const float LineSpacing = 1.2f;

    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        int count = 0;
        foreach (var ch in text) if (!char.IsLowSurrogate(ch)) count++;
        return count * fontSize * (bold ? BoldAdvance : Advance);
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * LineSpacing;
}

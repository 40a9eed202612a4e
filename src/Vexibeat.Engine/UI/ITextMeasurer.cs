namespace Vexibeat.Engine;

/// <summary>
/// Font metrics for laying out texts. The window host supplies the real font's metrics as the world
/// service <see cref="ITextMeasurer"/>; without one (headless) <see cref="HeadlessTextMeasurer"/> estimates.
/// Sizes are in screen pixels.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize, bool bold);
    float LineHeight(float fontSize, bool bold);
}

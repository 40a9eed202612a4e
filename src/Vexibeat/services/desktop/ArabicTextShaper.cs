using Vexibeat.Content;
using Vexibeat.Services.Text;

namespace Vexibeat.Services.Desktop;

/// <summary>
/// Joins Arabic letters into their presentation forms, still in reading order: the text widget reverses
/// each right-to-left line for display, and the localization reverses inserted numbers, as the game expects.
/// </summary>
public sealed class ArabicTextShaper : ITextShaper
{
    public string Shape(string text) => ArabicShaper.Shape(text);
}

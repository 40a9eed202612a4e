namespace Vexibeat.Content;

/// <summary>
/// Prepares right-to-left text for a label: letters joined into their contextual forms, still in reading
/// order. The label's right-to-left mode then lays out and reverses each line itself.
/// </summary>
public interface ITextShaper
{
    string Shape(string text);
}

namespace Vexibeat.Content;

/// <summary>The shaper of a build without one: the text is drawn as it stands.</summary>
public sealed class PassThroughTextShaper : ITextShaper
{
    public static readonly PassThroughTextShaper Instance = new();

    public string Shape(string text) => text;
}

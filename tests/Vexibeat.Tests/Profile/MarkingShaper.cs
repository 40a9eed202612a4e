using Vexibeat.Content;

namespace Vexibeat.Tests.Profile;

/// <summary>Marks shaped text so a test can see the shaper ran.</summary>
public sealed class MarkingShaper : ITextShaper
{
    public string Shape(string text) => "<" + text + ">";
}

namespace Vexibeat.Profile;

/// <summary>What reading a profile line found: whether it was a JSON object at all, and what was wrong in it.</summary>
public sealed record ProfileReadResult(bool IsObject, IReadOnlyList<string> Problems)
{
    /// <summary>A JSON object whose every known field had the right form.</summary>
    public bool IsClean => IsObject && Problems.Count == 0;

    public override string ToString() => string.Join("; ", Problems);
}

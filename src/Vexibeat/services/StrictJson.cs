using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexibeat.Services;

/// <summary>
/// JSON read from files and answers the game did not write. A property given twice is refused while parsing
/// (as a <see cref="JsonException"/>), instead of surfacing later as an exception of another kind when the
/// object is first used.
/// </summary>
internal static class StrictJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Options for files people edit: comments and trailing commas are fine there.</summary>
    public static readonly JsonDocumentOptions HandWritten = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonNode? Parse(string text) => JsonNode.Parse(text, null, Options);
}

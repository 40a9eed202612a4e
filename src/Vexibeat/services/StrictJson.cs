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

    /// <summary>
    /// Opens a hand-written settings object: null and <paramref name="root"/> when the text is a JSON object,
    /// else the reason; fields outside <paramref name="knownFields"/> become warnings. The caller disposes
    /// <paramref name="document"/>.
    /// </summary>
    public static string? OpenSettingsObject(string json, string[] knownFields, List<string> warnings, out JsonDocument? document)
    {
        document = null;
        try
        {
            document = JsonDocument.Parse(json, HandWritten);
        }
        catch (JsonException ex)
        {
            // A repeated field is found after the text was read, and carries no position.
            string where = ex.LineNumber is { } line ? $"line {line + 1}: " : "";
            return $"{where}not valid JSON ({FirstSentence(ex.Message)})";
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            document = null;
            return "the top level must be an object { ... }";
        }
        foreach (var field in document.RootElement.EnumerateObject())
            if (Array.IndexOf(knownFields, field.Name) < 0)
                warnings.Add($"field \"{field.Name}\" is not known and is ignored (known: {string.Join(", ", knownFields)})");
        return null;
    }

    /// <summary>
    /// Services are spoken to over https; plain http is accepted only for this machine's loopback (tests, a local
    /// stand-in server). Null when <paramref name="address"/> passes.
    /// </summary>
    public static string? CheckServiceAddress(Uri address, string field)
    {
        if (!address.IsAbsoluteUri) return $"field \"{field}\" is not an absolute address";
        if (address.Scheme != Uri.UriSchemeHttps && !(address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
            return $"field \"{field}\" must be an https address (plain http is accepted only for 127.0.0.1 or localhost)";
        return null;
    }

    private static string FirstSentence(string message)
    {
        // The parser's own position is in the line number given already.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}

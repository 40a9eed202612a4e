using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexibeat.Services.Cloud;

/// <summary>Reading the services' error answers and sorting outcomes into <see cref="CloudFailure"/> kinds.</summary>
internal static class CloudErrors
{
    private const int MaxMessageLength = 200;

    /// <summary>
    /// The short message inside an error answer: {"error":{"message":"..."}} from the sign-in service,
    /// {"error":"..."} from the database. Null when the body holds neither.
    /// </summary>
    public static string? ServiceMessage(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        JsonNode? node;
        try { node = StrictJson.Parse(body); }
        catch (JsonException) { return null; }
        var error = (node as JsonObject)?["error"];
        string? text = error switch
        {
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            JsonObject o when o["message"] is JsonValue m && m.TryGetValue<string>(out var s) => s,
            _ => null,
        };
        if (text is null) return null;
        text = text.ReplaceLineEndings(" ");
        return text.Length > MaxMessageLength ? text[..MaxMessageLength] + "..." : text;
    }

    public static CloudFailure FailureOf(HttpOutcome outcome) => outcome.Kind switch
    {
        HttpOutcomeKind.Ok => CloudFailure.None,
        HttpOutcomeKind.Timeout => CloudFailure.Timeout,
        HttpOutcomeKind.NetworkError => CloudFailure.Network,
        HttpOutcomeKind.Cancelled => CloudFailure.Cancelled,
        _ when outcome.Status is HttpStatusCode.Unauthorized => CloudFailure.Unauthorized,
        _ => CloudFailure.Http,
    };
}

using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexibeat.Engine;

namespace Vexibeat.Services.Cloud;

/// <summary>
/// The realtime database's REST protocol, as much as the profile copy needs: read one node
/// (GET {db}/{path}.json?auth=TOKEN, "null" when there is none) and a multi-path update at the root
/// (PATCH {db}/.json?auth=TOKEN with {"/a/b": value, ...}, each path's node replaced whole). A refused token is
/// renewed and the call repeated once. Every failure is logged and returned; nothing is thrown for it.
/// </summary>
public sealed class CloudDatabaseClient
{
    /// <summary>The database's own limit on a key, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    private readonly CloudSettings _settings;
    private readonly CloudAuthClient _auth;
    private readonly HttpClient _http;

    public CloudDatabaseClient(CloudSettings settings, CloudAuthClient auth, HttpClient http)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _auth = auth ?? throw new ArgumentNullException(nameof(auth));
        _http = http ?? throw new ArgumentNullException(nameof(http));
    }

    /// <summary>The node at <paramref name="path"/> ("up/abc"); a missing node reads as a null value.</summary>
    public async Task<CloudResult<JsonNode?>> ReadAsync(string path, CancellationToken cancel = default)
    {
        if (PathProblem(path) is { } problem) return Refused<JsonNode?>("read", problem);
        string escaped = EscapePath(path);
        var sent = await SendAuthorizedAsync($"read of {path}",
            token => new HttpRequestMessage(HttpMethod.Get, Address(escaped + ".json", token)), cancel).ConfigureAwait(false);
        if (!sent.Success) return CloudResult<JsonNode?>.Fail(sent.Failure, sent.Error!);
        try
        {
            return CloudResult<JsonNode?>.Ok(StrictJson.Parse(sent.Value!));
        }
        catch (JsonException ex)
        {
            var error = ex.LineNumber is { } line ? $"the answer for {path} is not JSON (line {line + 1})" : $"the answer for {path} is not JSON ({ex.Message})";
            Log.Warning($"Cloud read failed: {error}.");
            return CloudResult<JsonNode?>.Fail(CloudFailure.Malformed, error);
        }
    }

    /// <summary>
    /// Replaces the node at each path ("/up/abc") with its value in one write; a null value deletes the node.
    /// </summary>
    public async Task<CloudResult> UpdateAsync(IReadOnlyDictionary<string, JsonNode?> updates, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(updates);
        if (updates.Count == 0) return Refused<string>("update", "there is nothing to write");
        var body = new JsonObject();
        foreach (var (key, value) in updates)
        {
            if (!key.StartsWith('/')) return Refused<string>("update", $"the path \"{Printable(key)}\" must start with '/'");
            if (PathProblem(key[1..]) is { } problem) return Refused<string>("update", problem);
            body[key] = value?.DeepClone();
        }
        string json = body.ToJsonString();
        string paths = string.Join(", ", updates.Keys);
        var sent = await SendAuthorizedAsync($"write of {paths}", token => new HttpRequestMessage(HttpMethod.Patch, Address(".json", token))
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        }, cancel).ConfigureAwait(false);
        return sent;
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot address a node, or null: segments separated by '/', none empty, none
    /// holding . $ # [ ] or control characters, none longer than the database allows.
    /// </summary>
    public static string? PathProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "the node path is empty";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return $"the node path \"{Printable(path)}\" has an empty part";
            if (Encoding.UTF8.GetByteCount(segment) > MaxKeyBytes) return $"a part of the node path is longer than {MaxKeyBytes} bytes";
            foreach (char c in segment)
                if (c is '.' or '$' or '#' or '[' or ']' || char.IsControl(c))
                    return $"the node path \"{Printable(path)}\" holds a character the database does not allow in keys";
        }
        return null;
    }

    /// <summary>Each segment percent-escaped, so nothing in a key can change the address's shape.</summary>
    internal static string EscapePath(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    private Uri Address(string relative, string token)
        => new($"{_settings.DatabasePrefix}/{relative}?auth={Uri.EscapeDataString(token)}");

    private async Task<CloudResult<string>> SendAuthorizedAsync(string what, Func<string, HttpRequestMessage> makeRequest, CancellationToken cancel)
    {
        var token = await _auth.GetTokenAsync(cancel).ConfigureAwait(false);
        if (!token.Success) return Logged<string>(what, token.Failure, token.Error!);

        var outcome = await SendOnceAsync(makeRequest, token.Value!, cancel).ConfigureAwait(false);
        if (outcome.Kind == HttpOutcomeKind.HttpError && outcome.Status == HttpStatusCode.Unauthorized)
        {
            Log.Info($"Cloud {what}: the token was refused; renewing it once.");
            var renewed = await _auth.RenewAfterRefusalAsync(token.Value!, cancel).ConfigureAwait(false);
            if (!renewed.Success) return Logged<string>(what, CloudFailure.Unauthorized, renewed.Error!);
            outcome = await SendOnceAsync(makeRequest, renewed.Value!, cancel).ConfigureAwait(false);
        }
        if (outcome.IsOk) return CloudResult<string>.Ok(outcome.Body);

        string detail = outcome.Error!;
        if (outcome.Kind == HttpOutcomeKind.HttpError && CloudErrors.ServiceMessage(outcome.Body) is { } said)
            detail += $" ({SecretRedactor.Redact(said, _settings.ApiKey)})";
        return Logged<string>(what, CloudErrors.FailureOf(outcome), detail);
    }

    private async Task<HttpOutcome> SendOnceAsync(Func<string, HttpRequestMessage> makeRequest, string token, CancellationToken cancel)
    {
        using var request = makeRequest(token);
        return await HttpCall.SendAsync(_http, request, _settings.Timeout, cancel, token, _settings.ApiKey).ConfigureAwait(false);
    }

    private static CloudResult<T> Logged<T>(string what, CloudFailure failure, string error)
    {
        Log.Warning($"Cloud {what} failed: {error}");
        return CloudResult<T>.Fail(failure, error);
    }

    private static CloudResult<T> Refused<T>(string what, string problem)
    {
        Log.Warning($"Cloud {what} refused: {problem}.");
        return CloudResult<T>.Fail(CloudFailure.InvalidPath, problem);
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s.Length > 80 ? s[..80] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}

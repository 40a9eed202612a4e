/*
 * Plays the cloud's two authentication calls and its database for the client tests. Every request
 * comes to HandleAsync, which looks at Hang, then at Fault, and only then picks the normal answer.
 * SignUp and Refresh both get their tokens from Issue, which records them as valid; database
 * requests must carry a valid id token and then read or change Root. Time plays no part in
 * validity: a token stops working only when a test revokes it or, for a refresh token, when it is
 * used.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Web;
using Vexibeat.Services.Cloud;

namespace Vexibeat.Tests.Services;

/// <summary>
/// Stands in for the cloud on 127.0.0.1: the anonymous sign-up and token refresh calls of the authentication
/// service under /auth and /token, and the realtime database's REST read and multi-path update under /db,
/// with an in-memory tree. Tests switch on faults: refused tokens, error answers, broken bodies, hanging.
/// </summary>
public sealed class LoopbackCloudServer : IDisposable
{
    public const string ApiKey = "test-api-key-7f3a91c2";

    private readonly LoopbackHttpServer _http;
    /// <summary>
    /// Used as a thread-safe set: only the presence of a key counts, and the value is not read.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> _validIdTokens = new();
    private readonly ConcurrentDictionary<string, bool> _validRefreshTokens = new();
    private int _issued;

    public LoopbackCloudServer()
    {
        _http = new LoopbackHttpServer(HandleAsync);
    }

    /// <summary>
    /// Tests also seed and inspect this tree directly, without going through HTTP.
    /// </summary>
    public JsonObject Root { get; } = new();
    public ConcurrentQueue<LoopbackRequest> Requests => _http.Requests;
    /// <summary>
    /// Keeps revoked and used-up tokens too, so the log check covers every token handed out during
    /// the test.
    /// </summary>
    public ConcurrentBag<string> IssuedSecrets { get; } = new();
    public string BaseUrl => _http.BaseUrl;

    /// <summary>Lifetime given to new id tokens, in seconds.</summary>
    public int ExpiresIn { get; set; } = 3600;

    /// <summary>When set and it answers a request, that answer is given instead of the normal one.</summary>
    public Func<LoopbackRequest, LoopbackReply?>? Fault { get; set; }

    /// <summary>When set and true for a request, the server never answers it.</summary>
    public Func<LoopbackRequest, bool>? Hang { get; set; }

    /// <summary>
    /// The three path prefixes must match the routes in HandleAsync.
    /// </summary>
    public CloudSettings Settings(double timeoutSeconds = 5) => new(
        new Uri(BaseUrl + "/db"), ApiKey, new Uri(BaseUrl + "/auth"), new Uri(BaseUrl + "/token"), TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>The database now refuses every id token issued so far (as when they expired early).</summary>
    public void RevokeIdTokens() => _validIdTokens.Clear();

    /// <summary>
    /// Id tokens already issued keep working; only the next renewal is refused.
    /// </summary>
    public void RevokeRefreshTokens() => _validRefreshTokens.Clear();

    public IEnumerable<LoopbackRequest> RequestsTo(string pathStart) => Requests.Where(r => r.Path.StartsWith(pathStart, StringComparison.Ordinal));

    private async Task<LoopbackReply> HandleAsync(LoopbackRequest r)
    {
        // The delay can end only by cancellation when the HTTP server stops, so a hanging request
        // does not outlive it.
        if (Hang?.Invoke(r) == true) await Task.Delay(Timeout.Infinite, _http.Stopping);
        // A null from Fault falls through to the normal answer, so a test can fail some requests
        // and leave the rest alone.
        if (Fault?.Invoke(r) is { } fault) return fault;
        if (r.Method == "POST" && r.Path == "/auth/v1/accounts:signUp") return SignUp(r);
        if (r.Method == "POST" && r.Path == "/token/v1/token") return Refresh(r);
        if (r.Path.StartsWith("/db/", StringComparison.Ordinal) && r.Path.EndsWith(".json", StringComparison.Ordinal))
        {
            if (r.Query["auth"] is not { } token || !_validIdTokens.ContainsKey(token))
                return new LoopbackReply(401, "{\n  \"error\" : \"Auth token is expired\"\n}\n");
            // Cuts off prefix and suffix: "/db/up/abc.json" gives "up/abc", and "/db/.json" gives
            // the empty path, which stands for the root.
            string path = r.Path["/db/".Length..^".json".Length];
            // A missing node is a 200 with the text "null", not a 404.
            if (r.Method == "GET") return new LoopbackReply(200, Find(path)?.ToJsonString() ?? "null");
            if (r.Method == "PATCH" && path.Length == 0) return Update(r.Body);
        }
        return new LoopbackReply(404, "{\"error\":\"not found\"}");
    }

    private LoopbackReply SignUp(LoopbackRequest r)
    {
        if (r.Query["key"] != ApiKey)
            return new LoopbackReply(400, "{\"error\":{\"code\":400,\"message\":\"API key not valid. Please pass a valid API key.\"}}");
        if (JsonNode.Parse(r.Body)?["returnSecureToken"]?.GetValue<bool>() != true)
            return new LoopbackReply(400, "{\"error\":{\"code\":400,\"message\":\"MISSING_RETURN_SECURE_TOKEN\"}}");
        var (id, refresh) = Issue();
        // The lifetime is sent as a string, so the client has to parse it. Refresh uses other
        // field names for the same values, such as id_token for idToken.
        return new LoopbackReply(200, new JsonObject
        {
            ["kind"] = "identitytoolkit#SignupNewUserResponse",
            ["idToken"] = id,
            ["refreshToken"] = refresh,
            ["expiresIn"] = ExpiresIn.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["localId"] = "anon-account-1",
        }.ToJsonString());
    }

    private LoopbackReply Refresh(LoopbackRequest r)
    {
        if (r.Query["key"] != ApiKey)
            return new LoopbackReply(400, "{\"error\":{\"code\":400,\"message\":\"API key not valid. Please pass a valid API key.\"}}");
        var form = HttpUtility.ParseQueryString(r.Body);
        // TryRemove makes a refresh token good for one use. It stands last in the condition, so a
        // request with a wrong grant type does not use the token up.
        if (form["grant_type"] != "refresh_token" || form["refresh_token"] is not { } old || !_validRefreshTokens.TryRemove(old, out _))
            return new LoopbackReply(400, "{\"error\":{\"code\":400,\"message\":\"INVALID_REFRESH_TOKEN\",\"status\":\"INVALID_ARGUMENT\"}}");
        var (id, refresh) = Issue();
        return new LoopbackReply(200, new JsonObject
        {
            ["expires_in"] = ExpiresIn.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = id,
            ["user_id"] = "anon-account-1",
        }.ToJsonString());
    }

    private (string Id, string Refresh) Issue()
    {
        // Counted atomically because requests may overlap. The number shows the order of issue,
        // and the Guid makes each token unique.
        int n = Interlocked.Increment(ref _issued);
        string id = $"id-token-{n}-{Guid.NewGuid():N}";
        string refresh = $"refresh-token-{n}-{Guid.NewGuid():N}";
        _validIdTokens[id] = true;
        _validRefreshTokens[refresh] = true;
        IssuedSecrets.Add(id);
        IssuedSecrets.Add(refresh);
        return (id, refresh);
    }

    private JsonNode? Find(string path)
    {
        JsonNode? node = Root;
        // Unescaping comes after the split, so an escaped slash stays inside its name. A missing
        // or non-object step turns the result into null, which the remaining steps keep.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = (node as JsonObject)?[Uri.UnescapeDataString(part)];
        return node;
    }

    private LoopbackReply Update(string body)
    {
        JsonObject updates;
        // Valid JSON that is not an object, such as an array, is thrown into the same catch as
        // text that does not parse.
        try { updates = JsonNode.Parse(body) as JsonObject ?? throw new JsonException(); }
        catch (JsonException) { return new LoopbackReply(400, "{\"error\":\"Invalid data; couldn't parse JSON object.\"}"); }
        lock (Root)
        {
            foreach (var (key, value) in updates)
            {
                var parts = key.Split('/', StringSplitOptions.RemoveEmptyEntries);
                var parent = Root;
                // Walks to the parent of the last part: for "/up/abc" that is Root["up"]. A step
                // that is missing or not an object is replaced by an empty object.
                foreach (var part in parts[..^1])
                {
                    if (parent[part] is not JsonObject child) parent[part] = child = new JsonObject();
                    parent = child;
                }
                // A null deletes the node. Other values are cloned, because a JsonNode can have
                // only one parent and this one still belongs to the parsed body.
                if (value is null) parent.Remove(parts[^1]);
                else parent[parts[^1]] = value.DeepClone();
            }
        }
        return new LoopbackReply(200, body);
    }

    public void Dispose() => _http.Dispose();
}

/*
 * Drives CloudProfileClient over loopback HTTP and compares three views of a call: the result it
 * returns, the requests the server recorded and the lines that reached the log. xUnit builds the
 * class anew for each test case, so the log capture, the server and the clock are not shared
 * between tests. Tests that need a session start with SignedIn, which leaves one sign-up request
 * in the server's record before their own calls. Failures come from the server's switches (Fault,
 * Hang and the revoke methods), and token ageing comes from advancing the clock.
 */
using System.Text.Json.Nodes;
using Vexibeat.Engine;
using Vexibeat.Services.Cloud;

namespace Vexibeat.Tests.Services;

/// <summary>
/// The cloud client against the loopback stand-in: every call's requests, and every failure's kind, log line
/// and lack of side effects. After each test no log line may hold the API key or an issued token.
/// </summary>
public sealed class CloudProfileClientTests : IDisposable
{
    private const string PlayerId = "Player_0123456789-ab";
    /// <summary>
    /// The round-trip test compares this text exactly, so a client that reformatted or reordered
    /// the JSON would fail.
    /// </summary>
    private const string Profile = "{\"Version\":0,\"SkinUnlockedId\":[\"0\"],\"AchievementDoneId\":[],\"AchievementProgress\":[0,0,0],\"GiftReceivedId\":[],\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":2}],\"TotalStar\":2}";

    private readonly LogCapture _log = new();
    private readonly LoopbackCloudServer _server = new();
    /// <summary>
    /// Given to the client as its time source, so a test ages a token with Advance instead of
    /// waiting.
    /// </summary>
    private readonly ManualTimeProvider _clock = new();

    public void Dispose()
    {
        // The secrets are checked while the log capture is still in place, and IssuedSecrets stays
        // readable after the server stops. A leak fails the test from here even when its body
        // passed. One test stops the server itself, so the server's Dispose must bear a second
        // call.
        _server.Dispose();
        _log.AssertNoneContains([LoopbackCloudServer.ApiKey, .. _server.IssuedSecrets]);
        _log.Dispose();
    }

    private CloudProfileClient Client(double timeoutSeconds = 5) => new(_server.Settings(timeoutSeconds), time: _clock);

    private async Task<CloudProfileClient> SignedIn(double timeoutSeconds = 5)
    {
        var client = Client(timeoutSeconds);
        // Asserted here so that a failed sign-in shows up as such, and not as a puzzling
        // NotSignedIn further on.
        Assert.True((await client.SignInAnonymouslyAsync()).Success);
        return client;
    }

    [Fact]
    public async Task A_pushed_profile_is_stored_under_up_and_reads_back_as_the_same_text()
    {
        using var client = await SignedIn();

        // The server answers "null" for a node that does not exist. The client must report that as
        // success with empty text, so a new player is not taken for a failed read.
        var empty = await client.LoadUserProfileAsync(PlayerId);
        Assert.True(empty.Success);
        Assert.Equal("", empty.Value);

        Assert.True((await client.PushUserProfileAsync(PlayerId, Profile)).Success);
        // GetValue<string> throws on an object, so this also proves that the profile is stored as
        // one JSON string and not as a nested tree.
        Assert.Equal(Profile, _server.Root["up"]![PlayerId]!["data"]!.GetValue<string>());
        Assert.Single(_server.Root["up"]![PlayerId]!.AsObject());

        var back = await client.LoadUserProfileAsync(PlayerId);
        Assert.True(back.Success);
        Assert.Equal(Profile, back.Value);

        var signUp = Assert.Single(_server.RequestsTo("/auth/"));
        Assert.Equal("application/json; charset=utf-8", signUp.ContentType);
        var patch = Assert.Single(_server.Requests, r => r.Method == "PATCH");
        Assert.Equal("/db/.json", patch.Path);
        var body = JsonNode.Parse(patch.Body)!.AsObject();
        // The write is a multi-path update sent to the database root: the node's path is the key
        // inside the body, not part of the address.
        Assert.Equal(["/up/" + PlayerId], body.Select(kv => kv.Key));
        Assert.All(_server.Requests.Where(r => r.Method == "GET"), r => Assert.Equal("/db/up/" + PlayerId + ".json", r.Path));
    }

    [Fact]
    public async Task A_push_replaces_the_whole_node()
    {
        using var client = await SignedIn();
        // The "stale" child must vanish. It does because the update key names the whole node; a
        // key ending in "/data" would replace that child alone and leave "stale" behind.
        _server.Root["up"] = new JsonObject { [PlayerId] = new JsonObject { ["data"] = "{}", ["stale"] = 1 } };

        Assert.True((await client.PushUserProfileAsync(PlayerId, Profile)).Success);

        Assert.Equal(["data"], _server.Root["up"]![PlayerId]!.AsObject().Select(kv => kv.Key));
    }

    [Fact]
    public async Task Without_a_settings_file_sign_in_fails_at_once_and_nothing_is_sent()
    {
        using var folder = new TempFolder();
        using var client = CloudProfileClient.Open(folder.Path);

        var signIn = client.SignInAnonymouslyAsync();

        // Checked before the await: the task has to be complete on return, which shows that the
        // client did not wait for anything.
        Assert.True(signIn.IsCompleted);
        Assert.Equal(CloudFailure.NotConfigured, (await signIn).Failure);
        Assert.False(client.IsConfigured);
        Assert.Equal(CloudFailure.NotConfigured, (await client.LoadUserProfileAsync(PlayerId)).Failure);
        Assert.Equal(CloudFailure.NotConfigured, (await client.PushUserProfileAsync(PlayerId, Profile)).Failure);
        // Having no settings file is a normal state, so it is told at Info level and must not
        // raise a warning.
        Assert.Empty(_log.WarningsAndErrors);
        Assert.Contains(_log.Messages(LogLevel.Info), m => m.Contains(CloudSettings.FileName));
    }

    [Fact]
    public async Task Open_reads_the_settings_file_of_the_data_folder()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(CloudSettings.FileName), $$"""
            {
              "databaseUrl": "{{_server.BaseUrl}}/db",
              "apiKey": "{{LoopbackCloudServer.ApiKey}}",
              "authUrl": "{{_server.BaseUrl}}/auth",
              "secureTokenUrl": "{{_server.BaseUrl}}/token"
            }
            """);
        using var client = CloudProfileClient.Open(folder.Path);

        // Sign-in succeeds only if authUrl and apiKey came from the file, and the read only if
        // databaseUrl did, since the server's port is not known in advance.
        Assert.True((await client.SignInAnonymouslyAsync()).Success);
        Assert.True((await client.LoadUserProfileAsync(PlayerId)).Success);
    }

    [Fact]
    public async Task No_server_fails_as_a_network_failure_and_is_logged()
    {
        // Root addresses, as the real services have them: the calls must not gain a doubled slash.
        int port = LoopbackHttpServer.UnusedPort();
        var root = new Uri($"http://127.0.0.1:{port}");
        var settings = new CloudSettings(root, LoopbackCloudServer.ApiKey, root, root);
        using var client = new CloudProfileClient(settings);

        var result = await client.SignInAnonymouslyAsync();

        Assert.Equal(CloudFailure.Network, result.Failure);
        Assert.False(client.IsSignedIn);
        // The expected address pins two things at once: a single slash between the port and "v1",
        // and the key masked as ***.
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("Cloud sign-in failed") && m.Contains($"127.0.0.1:{port}/v1/accounts:signUp?key=***"));
    }

    [Fact]
    public async Task A_server_that_goes_away_after_sign_in_fails_the_read_as_a_network_failure()
    {
        using var client = await SignedIn();
        // Stopped only after sign-in, so the client still holds a token and the failure comes from
        // the database call itself.
        _server.Dispose();

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(CloudFailure.Network, read.Failure);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("Cloud read of up/" + PlayerId + " failed"));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        using var client = await SignedIn(timeoutSeconds: 0.3);
        // Set after sign-in and limited to GET. The 0.3 second limit covers the sign-up call too,
        // which must still be answered normally.
        _server.Hang = r => r.Method == "GET";

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(CloudFailure.Timeout, read.Failure);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("timed out") && m.Contains("auth=***"));
    }

    [Fact]
    public async Task A_refused_token_is_renewed_once_and_the_call_repeated()
    {
        using var client = await SignedIn();
        // Only the id tokens are dropped. The refresh token still works, so the 401 on the first
        // GET can be mended by one renewal.
        _server.RevokeIdTokens();

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.True(read.Success);
        Assert.Equal(["POST /auth/v1/accounts:signUp", "GET /db/up/" + PlayerId + ".json", "POST /token/v1/token", "GET /db/up/" + PlayerId + ".json"],
            _server.Requests.Select(r => $"{r.Method} {r.Path}"));
        var gets = _server.Requests.Where(r => r.Method == "GET").ToArray();
        // Different auth values show that the repeated call carried the renewed token and not the
        // refused one.
        Assert.NotEqual(gets[0].Query["auth"], gets[1].Query["auth"]);
        var renewal = Assert.Single(_server.RequestsTo("/token/"));
        Assert.Equal("application/x-www-form-urlencoded", renewal.ContentType);
    }

    [Fact]
    public async Task A_token_close_to_its_end_is_renewed_before_it_is_used()
    {
        using var client = await SignedIn();
        // Leaves the token RefreshMargin minus one second of life, just inside the margin. The
        // server does not follow this clock and would still accept the old token, so the renewal
        // seen below is the client's own decision.
        _clock.Advance(TimeSpan.FromSeconds(3600) - CloudAuthClient.RefreshMargin + TimeSpan.FromSeconds(1));

        Assert.True((await client.LoadUserProfileAsync(PlayerId)).Success);

        Assert.Equal(["/auth/v1/accounts:signUp", "/token/v1/token", "/db/up/" + PlayerId + ".json"], _server.Requests.Select(r => r.Path));
        // The new lifetime counts from the advanced clock, not from the first sign-in.
        Assert.Equal(_clock.GetUtcNow() + TimeSpan.FromSeconds(3600), client.Auth!.TokenExpiresAt);
    }

    [Fact]
    public async Task A_refused_renewal_ends_the_session_and_the_read_fails_unauthorized()
    {
        using var client = await SignedIn();
        // With both kinds revoked, the GET gets a 401 and the renewal a 400. The client then drops
        // its session, which is why the second read below reports NotSignedIn instead of
        // Unauthorized.
        _server.RevokeIdTokens();
        _server.RevokeRefreshTokens();

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(CloudFailure.Unauthorized, read.Failure);
        Assert.False(client.IsSignedIn);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("INVALID_REFRESH_TOKEN"));
        Assert.Equal(CloudFailure.NotSignedIn, (await client.LoadUserProfileAsync(PlayerId)).Failure);
    }

    [Fact]
    public async Task A_token_refused_again_after_renewal_is_not_renewed_twice()
    {
        using var client = await SignedIn();
        // Refuses database calls whatever token they carry, so the renewed one fails as well. The
        // expected traffic is GET, renewal, GET and then a stop; a client that renewed after each
        // 401 would loop.
        _server.Fault = r => r.Path.StartsWith("/db/", StringComparison.Ordinal) ? new LoopbackReply(401, "{\"error\":\"Permission denied\"}") : null;

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(CloudFailure.Unauthorized, read.Failure);
        Assert.Single(_server.RequestsTo("/token/"));
        Assert.Equal(2, _server.RequestsTo("/db/").Count());
    }

    /// <summary>
    /// These answers arrive with status 200, so only the body can tell the client that it got no
    /// usable session. They cover a missing token, a lifetime that is not a number and a body that
    /// is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"refreshToken\": \"r-123456\", \"expiresIn\": \"3600\"}", "no \"idToken\"")]
    [InlineData("{\"idToken\": \"i-123456\", \"refreshToken\": \"r-123456\", \"expiresIn\": \"soon\"}", "\"expiresIn\" is not a positive number")]
    [InlineData("<html>maintenance</html>", "not a JSON object")]
    public async Task A_sign_in_answer_without_usable_tokens_is_malformed_and_leaves_the_client_signed_out(string answer, string reason)
    {
        _server.Fault = r => r.Path.StartsWith("/auth/", StringComparison.Ordinal) ? new LoopbackReply(200, answer) : null;
        using var client = Client();

        var result = await client.SignInAnonymouslyAsync();

        Assert.Equal(CloudFailure.Malformed, result.Failure);
        Assert.False(client.IsSignedIn);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains(reason));
        // These tokens come from the faked answer and are not in IssuedSecrets, so the check in
        // Dispose would not look for them.
        _log.AssertNoneContains(["i-123456", "r-123456"]);
    }

    [Fact]
    public async Task A_short_lived_token_is_used_for_the_first_half_of_its_life()
    {
        // Must be set before sign-in, because the server puts the lifetime into the answer when it
        // issues the token.
        _server.ExpiresIn = 120;
        using var client = await SignedIn();

        // Half of 120 seconds is 60. At 59 the token is used as it is; two seconds later, at 61,
        // it is renewed first.
        _clock.Advance(TimeSpan.FromSeconds(59));
        Assert.True((await client.LoadUserProfileAsync(PlayerId)).Success);
        Assert.Empty(_server.RequestsTo("/token/"));

        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await client.LoadUserProfileAsync(PlayerId)).Success);
        Assert.Single(_server.RequestsTo("/token/"));
    }

    [Fact]
    public async Task A_wrong_api_key_fails_sign_in_with_the_services_message_and_no_key_in_the_log()
    {
        var good = _server.Settings();
        // A key other than the server's own gets a 400. Dispose looks only for the server's key,
        // so this one is checked separately at the end.
        using var client = new CloudProfileClient(new CloudSettings(good.DatabaseUrl, "wrong-key-0000000000", good.AuthUrl, good.SecureTokenUrl));

        var result = await client.SignInAnonymouslyAsync();

        Assert.Equal(CloudFailure.Http, result.Failure);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("HTTP 400") && m.Contains("API key not valid"));
        _log.AssertNoneContains(["wrong-key-0000000000"]);
    }

    [Fact]
    public async Task A_server_error_is_an_http_failure_and_writes_nothing()
    {
        using var client = await SignedIn();
        // The prefix catches both calls, since the read goes to /db/up/<id>.json and the push to
        // /db/.json.
        _server.Fault = r => r.Path.StartsWith("/db/", StringComparison.Ordinal) ? new LoopbackReply(500, "{\"error\":\"Internal error\"}") : null;

        var read = await client.LoadUserProfileAsync(PlayerId);
        var push = await client.PushUserProfileAsync(PlayerId, Profile);

        Assert.Equal(CloudFailure.Http, read.Failure);
        Assert.Equal(CloudFailure.Http, push.Failure);
        Assert.Null(_server.Root["up"]);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("HTTP 500") && m.Contains("Internal error"));
    }

    /// <summary>
    /// The first answer is cut off in the middle. The second is complete but repeats "data", which
    /// must be refused in the same way instead of one of the two values being picked.
    /// </summary>
    [Theory]
    [InlineData("{\"data\": \"{\\\"Version\\\"")]
    [InlineData("{\"data\": \"{}\", \"data\": \"{}\"}")]
    public async Task An_answer_that_is_not_json_is_malformed(string answer)
    {
        using var client = await SignedIn();
        _server.Fault = r => r.Method == "GET" ? new LoopbackReply(200, answer) : null;

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(CloudFailure.Malformed, read.Failure);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("is not JSON"));
    }

    /// <summary>
    /// The third value has two uses: the expected text when the read succeeds, otherwise a fragment
    /// of the logged reason. An empty node and an empty text both count as no profile yet, while
    /// "[1, 2]" parses as JSON but is refused because a profile must be an object.
    /// </summary>
    public static TheoryData<string, CloudFailure, string> StoredNodes => new()
    {
        { """{"data": ""}""", CloudFailure.None, "" },
        { """{}""", CloudFailure.None, "" },
        { """{"other": 1}""", CloudFailure.Malformed, "no \"data\" child" },
        { """{"data": 12}""", CloudFailure.Malformed, "not a text" },
        { """{"data": {"Version": 0}}""", CloudFailure.Malformed, "not a text" },
        { """{"data": "not a profile"}""", CloudFailure.Malformed, "not a profile" },
        { """{"data": "[1, 2]"}""", CloudFailure.Malformed, "not a profile" },
        { "\"just text\"", CloudFailure.Malformed, "not an object" },
    };

    [Theory]
    [MemberData(nameof(StoredNodes))]
    public async Task Stored_nodes_read_as_the_profile_text_or_as_malformed(string node, CloudFailure expected, string textOrReason)
    {
        using var client = await SignedIn();
        _server.Root["up"] = new JsonObject { [PlayerId] = JsonNode.Parse(node) };

        var read = await client.LoadUserProfileAsync(PlayerId);

        Assert.Equal(expected, read.Failure);
        // A malformed node must also be logged with the note that the local profile is kept, so
        // the reader learns that the bad copy was not taken over.
        if (expected == CloudFailure.None) Assert.Equal(textOrReason, read.Value);
        else Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains(textOrReason) && m.Contains("local profile is kept"));
    }

    /// <summary>
    /// The id becomes part of the request path and of the update key, so a slash, "?" or "#" could
    /// turn the call towards another node: "abcdefgh/other" would name a child of "abcdefgh". The
    /// other cases are too short, or hold a letter outside ASCII or a NUL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("../../../secrets")]
    [InlineData("abcdefgh/other")]
    [InlineData("abcdefgh.json?x=1")]
    [InlineData("abcdefgh#frag")]
    [InlineData("joueur-été-1234")]
    [InlineData("abc\u0000defgh")]
    public async Task Player_ids_outside_the_safe_alphabet_are_refused_before_any_request(string id)
    {
        using var client = await SignedIn();
        // Sign-in has already been recorded, so the test compares with this count instead of
        // expecting an empty list.
        int before = _server.Requests.Count;

        var read = await client.LoadUserProfileAsync(id);
        var push = await client.PushUserProfileAsync(id, Profile);

        Assert.Equal(CloudFailure.InvalidPath, read.Failure);
        Assert.Equal(CloudFailure.InvalidPath, push.Failure);
        Assert.Equal(before, _server.Requests.Count);
        // One warning for the read and one for the push: both check the id themselves.
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count(m => m.Contains("player id rejected")));
    }

    [Fact]
    public async Task A_profile_text_that_is_not_json_is_not_uploaded()
    {
        using var client = await SignedIn();

        // The text breaks off after the comma. The client has to parse it before sending, or the
        // broken text would replace a good stored copy.
        var push = await client.PushUserProfileAsync(PlayerId, "{\"Version\":0,");

        Assert.Equal(CloudFailure.Malformed, push.Failure);
        Assert.DoesNotContain(_server.Requests, r => r.Method == "PATCH");
    }
}

using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexibeat.Engine;

namespace Vexibeat.Services.Cloud;

/// <summary>
/// Anonymous sign-in to the cloud's authentication service over its REST calls: one sign-up gives a short-lived
/// id token and a refresh token; the id token is renewed shortly before it expires, and once more when the
/// database refuses it. Tokens and the API key stay in memory and never reach the log.
/// </summary>
public sealed class CloudAuthClient
{
    /// <summary>A token with less life left than this (or than half its lifetime, if shorter) is renewed before use.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private readonly CloudSettings _settings;
    private readonly HttpClient _http;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private Session? _session;

    private sealed record Session(string IdToken, string RefreshToken, DateTimeOffset ExpiresAt, DateTimeOffset RenewAt, string AccountId)
    {
        public static Session Start(string id, string refresh, DateTimeOffset now, TimeSpan life, string account)
        {
            var margin = life / 2 < RefreshMargin ? life / 2 : RefreshMargin;
            return new Session(id, refresh, now + life, now + life - margin, account);
        }
    }

    public CloudAuthClient(CloudSettings settings, HttpClient http, TimeProvider? time = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _time = time ?? TimeProvider.System;
    }

    public bool IsSignedIn => Volatile.Read(ref _session) is not null;

    /// <summary>The anonymous account's id given by the service (not the player id); null when signed out.</summary>
    public string? AccountId => Volatile.Read(ref _session)?.AccountId;

    /// <summary>When the current id token runs out; null when signed out.</summary>
    public DateTimeOffset? TokenExpiresAt => Volatile.Read(ref _session)?.ExpiresAt;

    /// <summary>Signs up a new anonymous account and keeps its tokens.</summary>
    public async Task<CloudResult> SignInAnonymouslyAsync(CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var uri = new Uri($"{_settings.AuthPrefix}/v1/accounts:signUp?key={Uri.EscapeDataString(_settings.ApiKey)}");
            using var request = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = new StringContent("{\"returnSecureToken\":true}", Encoding.UTF8, "application/json"),
            };
            var outcome = await HttpCall.SendAsync(_http, request, _settings.Timeout, cancel, _settings.ApiKey).ConfigureAwait(false);
            if (!outcome.IsOk) return Failed("Cloud sign-in", outcome);

            if (!TryReadTokens(outcome.Body, "idToken", "refreshToken", "expiresIn", "localId", out var id, out var refresh, out var life, out var account, out var problem))
                return Malformed("Cloud sign-in", problem);
            Volatile.Write(ref _session, Session.Start(id, refresh, _time.GetUtcNow(), life, account ?? ""));
            Log.Info("Cloud: signed in anonymously.");
            return CloudResult.Ok;
        }
        finally { _gate.Release(); }
    }

    /// <summary>An id token with some life left, renewing it first when it is close to its end.</summary>
    public async Task<CloudResult<string>> GetTokenAsync(CancellationToken cancel = default)
    {
        var current = Volatile.Read(ref _session);
        if (current is null) return CloudResult<string>.Fail(CloudFailure.NotSignedIn, "not signed in to the cloud");
        if (_time.GetUtcNow() < current.RenewAt) return CloudResult<string>.Ok(current.IdToken);

        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            current = Volatile.Read(ref _session);
            if (current is null) return CloudResult<string>.Fail(CloudFailure.NotSignedIn, "not signed in to the cloud");
            // Another call may have renewed it while this one waited.
            if (_time.GetUtcNow() < current.RenewAt) return CloudResult<string>.Ok(current.IdToken);
            var renewed = await RefreshLockedAsync(current, cancel).ConfigureAwait(false);
            if (renewed.Success) return renewed;
            // A renewal that failed on the way (no network) leaves a token that may still be good for a while.
            var after = Volatile.Read(ref _session);
            if (after is not null && after.ExpiresAt > _time.GetUtcNow()) return CloudResult<string>.Ok(after.IdToken);
            return renewed;
        }
        finally { _gate.Release(); }
    }

    /// <summary>
    /// Called when the service refused <paramref name="refusedToken"/>: renews it (once, however many calls were
    /// refused together) and gives the new one.
    /// </summary>
    public async Task<CloudResult<string>> RenewAfterRefusalAsync(string refusedToken, CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var current = Volatile.Read(ref _session);
            if (current is null) return CloudResult<string>.Fail(CloudFailure.NotSignedIn, "not signed in to the cloud");
            if (current.IdToken != refusedToken) return CloudResult<string>.Ok(current.IdToken);
            return await RefreshLockedAsync(current, cancel).ConfigureAwait(false);
        }
        finally { _gate.Release(); }
    }

    /// <summary>Forgets the session (the game quits, or a test starts over).</summary>
    public void SignOut() => Volatile.Write(ref _session, null);

    private async Task<CloudResult<string>> RefreshLockedAsync(Session current, CancellationToken cancel)
    {
        var uri = new Uri($"{_settings.SecureTokenPrefix}/v1/token?key={Uri.EscapeDataString(_settings.ApiKey)}");
        using var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent([
                new KeyValuePair<string, string>("grant_type", "refresh_token"),
                new KeyValuePair<string, string>("refresh_token", current.RefreshToken),
            ]),
        };
        var outcome = await HttpCall.SendAsync(_http, request, _settings.Timeout, cancel,
            _settings.ApiKey, current.RefreshToken, current.IdToken).ConfigureAwait(false);
        if (!outcome.IsOk)
        {
            var failed = Failed("Cloud token renewal", outcome, current.RefreshToken, current.IdToken);
            if (outcome.Kind == HttpOutcomeKind.HttpError && outcome.Status is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                // The refresh token itself was refused: this session is over.
                Volatile.Write(ref _session, null);
                Log.Warning("Cloud: the session could not be renewed and was closed; the profile stays local for now.");
                return CloudResult<string>.Fail(CloudFailure.Unauthorized, failed.Error!);
            }
            return CloudResult<string>.Fail(failed.Failure, failed.Error!);
        }
        if (!TryReadTokens(outcome.Body, "id_token", "refresh_token", "expires_in", "user_id", out var id, out var refresh, out var life, out var account, out var problem))
        {
            var m = Malformed("Cloud token renewal", problem);
            return CloudResult<string>.Fail(m.Failure, m.Error!);
        }
        Volatile.Write(ref _session, Session.Start(id, refresh, _time.GetUtcNow(), life, account ?? current.AccountId));
        Log.Info("Cloud: session renewed.");
        return CloudResult<string>.Ok(id);
    }

    private static bool TryReadTokens(string body, string idName, string refreshName, string lifeName, string accountName,
        out string id, out string refresh, out TimeSpan life, out string? account, out string problem)
    {
        id = refresh = problem = "";
        life = default;
        account = null;
        JsonObject? obj;
        try { obj = StrictJson.Parse(body) as JsonObject; }
        catch (JsonException) { obj = null; }
        if (obj is null) { problem = "the answer is not a JSON object"; return false; }
        if (ReadString(obj, idName) is not { Length: > 0 } i) { problem = $"the answer has no \"{idName}\""; return false; }
        if (ReadString(obj, refreshName) is not { Length: > 0 } r) { problem = $"the answer has no \"{refreshName}\""; return false; }
        // The service writes the lifetime as a decimal string; a plain number is taken too.
        var lifeText = ReadString(obj, lifeName) ?? (obj[lifeName] is JsonValue v && v.TryGetValue<long>(out var n) ? n.ToString(CultureInfo.InvariantCulture) : null);
        if (!long.TryParse(lifeText, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || seconds > 7 * 24 * 3600)
        {
            problem = $"the answer's \"{lifeName}\" is not a positive number of seconds";
            return false;
        }
        id = i;
        refresh = r;
        life = TimeSpan.FromSeconds(seconds);
        account = ReadString(obj, accountName);
        return true;
    }

    private static string? ReadString(JsonObject obj, string name)
        => obj[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private CloudResult Failed(string what, HttpOutcome outcome, params string?[] secrets)
    {
        string detail = outcome.Error ?? what;
        if (outcome.Kind == HttpOutcomeKind.HttpError && CloudErrors.ServiceMessage(outcome.Body) is { } said)
            detail += $" ({SecretRedactor.Redact(said, [_settings.ApiKey, .. secrets])})";
        Log.Warning($"{what} failed: {detail}");
        return CloudResult.Fail(CloudErrors.FailureOf(outcome), detail);
    }

    private static CloudResult Malformed(string what, string problem)
    {
        Log.Warning($"{what} failed: {problem}.");
        return CloudResult.Fail(CloudFailure.Malformed, problem);
    }
}

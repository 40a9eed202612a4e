using System.Text.Json;
using System.Text.Json.Nodes;
using Vexibeat.Engine;

namespace Vexibeat.Services.Cloud;

/// <summary>
/// The cloud copy of the profile as the profile manager uses it: anonymous sign-in, reading the profile text
/// stored at "up/" + player id under the child "data", and writing it back with a multi-path update. Without a
/// usable cloud.json every call fails at once with <see cref="CloudFailure.NotConfigured"/>, so the game runs
/// from the local file. Calls run in the background; continue them on the main thread
/// (<see cref="MainThreadTaskExtensions"/>) before touching the profile.
/// </summary>
public sealed class CloudProfileClient : IDisposable
{
    public const string ProfileRoot = "up";
    public const string DataField = "data";

    private readonly HttpClient? _http;
    private readonly bool _ownsHttp;

    /// <summary>Reads cloud.json from <paramref name="dataFolder"/> (see <see cref="CloudSettings.Load"/>).</summary>
    public static CloudProfileClient Open(string dataFolder, TimeProvider? time = null)
        => new(CloudSettings.Load(dataFolder), null, time);

    public CloudProfileClient(CloudSettings? settings, HttpClient? http = null, TimeProvider? time = null)
    {
        Settings = settings;
        if (settings is null) return;
        _ownsHttp = http is null;
        _http = http ?? HttpCall.CreateClient();
        Auth = new CloudAuthClient(settings, _http, time);
        Database = new CloudDatabaseClient(settings, Auth, _http);
    }

    public CloudSettings? Settings { get; }
    public bool IsConfigured => Settings is not null;
    public bool IsSignedIn => Auth?.IsSignedIn == true;
    public CloudAuthClient? Auth { get; }
    public CloudDatabaseClient? Database { get; }

    /// <summary>The node that holds a player's profile.</summary>
    public static string NodePath(string playerId) => ProfileRoot + "/" + playerId;

    public Task<CloudResult> SignInAnonymouslyAsync(CancellationToken cancel = default)
        => Auth is null ? Task.FromResult(NotConfigured()) : Auth.SignInAnonymouslyAsync(cancel);

    /// <summary>
    /// The profile text stored for <paramref name="playerId"/>: "" when there is no node or it has no children,
    /// else its "data" text. A node of any other shape (no "data", "data" not a text holding a JSON object) is
    /// reported as <see cref="CloudFailure.Malformed"/>, so the caller neither takes it over nor writes over it.
    /// </summary>
    public async Task<CloudResult<string>> LoadUserProfileAsync(string playerId, CancellationToken cancel = default)
    {
        if (Database is null) return CloudResult<string>.Fail(CloudFailure.NotConfigured, NotConfigured().Error!);
        if (!PlayerIds.Validate(playerId, "Cloud profile read"))
            return CloudResult<string>.Fail(CloudFailure.InvalidPath, "the player id is not usable");
        string path = NodePath(playerId);
        var read = await Database.ReadAsync(path, cancel).ConfigureAwait(false);
        if (!read.Success) return CloudResult<string>.Fail(read.Failure, read.Error!);

        var node = read.Value;
        if (node is null) return CloudResult<string>.Ok("");
        if (node is not JsonObject obj) return Malformed(path, "it is not an object");
        if (obj.Count == 0) return CloudResult<string>.Ok("");
        if (!obj.TryGetPropertyValue(DataField, out var data) || data is null) return Malformed(path, $"it has no \"{DataField}\" child");
        if (data is not JsonValue value || !value.TryGetValue<string>(out var text)) return Malformed(path, $"its \"{DataField}\" child is not a text");
        if (text.Length == 0) return CloudResult<string>.Ok("");
        if (!IsJsonObject(text)) return Malformed(path, $"its \"{DataField}\" text is not a profile (JSON object)");
        return CloudResult<string>.Ok(text);
    }

    /// <summary>Writes <paramref name="profileJson"/> as the "data" of the player's node, replacing the node whole.</summary>
    public async Task<CloudResult> PushUserProfileAsync(string playerId, string profileJson, CancellationToken cancel = default)
    {
        if (Database is null) return NotConfigured();
        if (!PlayerIds.Validate(playerId, "Cloud profile write"))
            return CloudResult.Fail(CloudFailure.InvalidPath, "the player id is not usable");
        if (!IsJsonObject(profileJson))
        {
            Log.Error("Cloud profile write refused: the profile text is not a JSON object.");
            return CloudResult.Fail(CloudFailure.Malformed, "the profile text is not a JSON object");
        }
        var updates = new Dictionary<string, JsonNode?>
        {
            ["/" + NodePath(playerId)] = new JsonObject { [DataField] = profileJson },
        };
        return await Database.UpdateAsync(updates, cancel).ConfigureAwait(false);
    }

    public void Dispose()
    {
        Auth?.SignOut();
        if (_ownsHttp) _http?.Dispose();
    }

    private static CloudResult NotConfigured()
        => CloudResult.Fail(CloudFailure.NotConfigured, $"the cloud copy is off (no usable {CloudSettings.FileName})");

    private static CloudResult<string> Malformed(string path, string problem)
    {
        Log.Warning($"Cloud profile at {path} ignored: {problem}; the local profile is kept as it is.");
        return CloudResult<string>.Fail(CloudFailure.Malformed, $"the node {path}: {problem}");
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, StrictJson.Options);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}

using Vexibeat.Profile;
using Vexibeat.Services.Cloud;

namespace Vexibeat.Services.Desktop;

/// <summary>
/// The profile sync's view of the cloud over the REST client: a read of "up/&lt;id&gt;" gives the node's
/// children, a multi-path update writes whole profile nodes. Failures fault the task, so the sync logs them
/// and leaves the local profile alone (a malformed node counts as a failure: it is neither taken nor overwritten).
/// </summary>
public sealed class CloudProfileStore : ICloudProfileStore, ICloudSignIn
{
    private readonly CloudProfileClient _client;

    public CloudProfileStore(CloudProfileClient client) { _client = client; }

    public async Task SignInAnonymouslyAsync()
    {
        if (!_client.IsConfigured) throw new CloudNotConfiguredException("no usable " + CloudSettings.FileName);
        var result = await _client.SignInAnonymouslyAsync().ConfigureAwait(false);
        if (!result.Success) throw new CloudCallException(result.Error ?? "sign-in failed");
    }

    public async Task<IReadOnlyDictionary<string, string>> ReadNodeAsync(string path)
    {
        var id = PlayerIdOf(path);
        var result = await _client.LoadUserProfileAsync(id).ConfigureAwait(false);
        if (!result.Success) throw new CloudCallException(result.Error ?? "read failed");
        return result.Value!.Length == 0
            ? new Dictionary<string, string>()
            : new Dictionary<string, string> { [CloudProfileClient.DataField] = result.Value };
    }

    public async Task UpdateAsync(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> updates)
    {
        foreach (var (path, children) in updates)
        {
            if (!children.TryGetValue(CloudProfileClient.DataField, out var json))
                throw new CloudCallException($"an update of {path} carries no \"{CloudProfileClient.DataField}\"");
            var result = await _client.PushUserProfileAsync(PlayerIdOf(path), json).ConfigureAwait(false);
            if (!result.Success) throw new CloudCallException(result.Error ?? "write failed");
        }
    }

    /// <summary>The player id of a profile node path ("up/ID" or "/up/ID"); anything else is refused.</summary>
    internal static string PlayerIdOf(string path)
    {
        var p = path.TrimStart('/');
        var prefix = CloudProfileClient.ProfileRoot + "/";
        if (!p.StartsWith(prefix, StringComparison.Ordinal) || p.IndexOf('/', prefix.Length) >= 0)
            throw new CloudCallException("only profile nodes are read or written");
        return p[prefix.Length..];
    }
}

/// <summary>A cloud call that did not succeed; the message never carries tokens or keys.</summary>
public sealed class CloudCallException : Exception
{
    public CloudCallException(string message) : base(message) { }
}

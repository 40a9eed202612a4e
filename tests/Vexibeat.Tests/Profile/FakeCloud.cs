/*
 * An in-memory cloud for tests that plays both sign-in and profile store: updates land in Nodes,
 * where later reads find them, and in Pushes, which keeps their order; two flags make sign-in or
 * reads fail.
 */
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class FakeCloud : ICloudSignIn, ICloudProfileStore
{
    public bool SignInFails;
    public bool ReadFails;
    public readonly Dictionary<string, Dictionary<string, string>> Nodes = new();
    public readonly List<(string Path, IReadOnlyDictionary<string, string> Node)> Pushes = new();

    public Task SignInAnonymouslyAsync() => SignInFails ? Task.FromException(new InvalidOperationException("refused")) : Task.CompletedTask;

    public Task<IReadOnlyDictionary<string, string>> ReadNodeAsync(string path)
    {
        if (ReadFails) return Task.FromException<IReadOnlyDictionary<string, string>>(new IOException("network down"));
        IReadOnlyDictionary<string, string> node = Nodes.TryGetValue(path, out var n) ? new Dictionary<string, string>(n) : new Dictionary<string, string>();
        return Task.FromResult(node);
    }

    public Task UpdateAsync(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> updates)
    {
        foreach (var (path, node) in updates)
        {
            Pushes.Add((path, node));
            // Leading slashes are dropped, so an update to "/a/b" is read back as "a/b". The new
            // node replaces the stored one whole.
            Nodes[path.TrimStart('/')] = new Dictionary<string, string>(node);
        }
        return Task.CompletedTask;
    }
}

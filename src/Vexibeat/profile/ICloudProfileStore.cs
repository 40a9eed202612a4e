namespace Vexibeat.Profile;

/// <summary>
/// The cloud database, already pointed at the game's address, as the profile sync needs it. Paths are
/// relative to the database root ("up/&lt;player id&gt;"). Tasks may complete on any thread; the profile
/// manager only looks at them from the main thread.
/// </summary>
public interface ICloudProfileStore
{
    /// <summary>The children of the node at <paramref name="path"/> (name → text value); empty when the node has none. Faults when the read fails.</summary>
    Task<IReadOnlyDictionary<string, string>> ReadNodeAsync(string path);

    /// <summary>A multi-path update of the root: every key is a path whose whole node is replaced by the given children.</summary>
    Task UpdateAsync(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> updates);
}

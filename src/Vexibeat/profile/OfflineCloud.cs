namespace Vexibeat.Profile;

/// <summary>The cloud of a build without one: sign-in fails, so the game runs from the local profile only.</summary>
public sealed class OfflineCloud : ICloudSignIn, ICloudProfileStore
{
    public static readonly OfflineCloud Instance = new();

    public Task SignInAnonymouslyAsync() => Task.FromException(new CloudNotConfiguredException("no cloud database is configured"));

    public Task<IReadOnlyDictionary<string, string>> ReadNodeAsync(string path)
        => Task.FromException<IReadOnlyDictionary<string, string>>(new CloudNotConfiguredException("no cloud database is configured"));

    public Task UpdateAsync(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> updates)
        => Task.FromException(new CloudNotConfiguredException("no cloud database is configured"));
}

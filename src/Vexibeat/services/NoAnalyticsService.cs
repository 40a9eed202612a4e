namespace Vexibeat.Services;

/// <summary>The analytics of a build without a service: it reports itself unavailable, so every event is dropped.</summary>
public sealed class NoAnalyticsService : IAnalyticsService
{
    public static readonly NoAnalyticsService Instance = new();

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(false);

    public void SetUserId(string userId) { }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) { }
}

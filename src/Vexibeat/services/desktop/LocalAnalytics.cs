using Vexibeat.Services.Analytics;

namespace Vexibeat.Services.Desktop;

/// <summary>The analytics service of the desktop: events go to the local sink (file, optional collector).</summary>
public sealed class LocalAnalytics : IAnalyticsService, IDisposable
{
    private readonly AnalyticsSink _sink;
    private string _userId = string.Empty;

    public LocalAnalytics(AnalyticsSink sink) { _sink = sink; }

    public string UserId => _userId;

    /// <summary>The local sink is always there to take events.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(true);

    public void SetUserId(string userId) => _userId = userId ?? string.Empty;

    /// <summary>Writes what is still queued (bounded wait) and stops the sink's background work.</summary>
    public void Dispose() => _sink.Dispose();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => _sink.Record(name, parameters);
}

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

    /// <summary>
    /// Events go to the sink as they are, except that without a collector the player id stays out: the
    /// events file is then only for the player to read, and the id is the key to the cloud copy.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (_sink.Settings.CollectorUrl is null && parameters is not null && parameters.Any(p => p.Key == TrackingHelper.PlayerIdParameter))
            parameters = parameters.Where(p => p.Key != TrackingHelper.PlayerIdParameter).ToList();
        _sink.Record(name, parameters);
    }
}

namespace Vexibeat.Services;

/// <summary>The analytics service, as <see cref="TrackingLog"/> needs it: an event name with text parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, repairs) what the service needs; true when it can take events.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    void SetUserId(string userId);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

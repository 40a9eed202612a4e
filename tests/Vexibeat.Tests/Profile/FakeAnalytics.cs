/*
 * Stands in for the analytics service in tests: it records the user id and the events in memory,
 * copying each parameter list so that later changes by the caller don't show.
 */
using Vexibeat.Services;

namespace Vexibeat.Tests.Profile;

public sealed class FakeAnalytics : IAnalyticsService
{
    public bool Available = true;
    public string? UserId;
    public readonly List<(string Name, List<KeyValuePair<string, string>> Pairs)> Events = new();

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(Available);
    public void SetUserId(string userId) => UserId = userId;
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, parameters.ToList()));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

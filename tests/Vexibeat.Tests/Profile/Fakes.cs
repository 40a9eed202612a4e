/*
 * In-memory doubles for the services that profile code talks to: cloud, game account, message box,
 * analytics, reminders and text shaping. A test sets public flags beforehand to choose failing or
 * unavailable results, runs the code, then reads the recorded calls from public lists and
 * counters. The returned tasks are already finished, so nothing here adds a real delay.
 */
using Vexibeat.Content;
using Vexibeat.Profile;
using Vexibeat.Services;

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
        // The failure travels inside the task instead of being thrown here, so a caller meets it
        // on await, as with a real network read.
        if (ReadFails) return Task.FromException<IReadOnlyDictionary<string, string>>(new IOException("network down"));
        // An unknown path gives an empty node, not an error. A known one gives a copy, so a reader
        // can't alter the stored node.
        IReadOnlyDictionary<string, string> node = Nodes.TryGetValue(path, out var n) ? new Dictionary<string, string>(n) : new Dictionary<string, string>();
        return Task.FromResult(node);
    }

    public Task UpdateAsync(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> updates)
    {
        foreach (var (path, node) in updates)
        {
            Pushes.Add((path, node));
            // Pushes keeps the path as sent, while Nodes drops leading slashes to match the form
            // that reads use.
            Nodes[path.TrimStart('/')] = new Dictionary<string, string>(node);
        }
        return Task.CompletedTask;
    }
}

public sealed class FakeGameServices : IGameServicesAccount
{
    public string Id = "player-1";
    public bool Fails;
    public readonly List<(string Board, long Score)> Reports = new();

    public bool IsSignedIn { get; private set; }
    public string PlayerId => IsSignedIn ? Id : "";

    public Task<GameServicesSignIn> AuthenticateAsync()
    {
        // A failed attempt also ends an earlier sign-in, which empties PlayerId again.
        IsSignedIn = !Fails;
        return Task.FromResult(Fails ? GameServicesSignIn.Failed("no account") : GameServicesSignIn.Succeeded(Id));
    }

    public Task<bool> ReportScoreAsync(string leaderboardId, long score)
    {
        Reports.Add((leaderboardId, score));
        return Task.FromResult(true);
    }
}

public sealed class RecordingMessageBox : IMessageBoxPresenter
{
    public readonly List<MessageBoxRequest> Shown = new();
    public int Hidden;

    public void Show(MessageBoxRequest request) => Shown.Add(request);
    public void Hide() => Hidden++;
}

public sealed class FakeAnalytics : IAnalyticsService
{
    public bool Available = true;
    public string? UserId;
    public readonly List<(string Name, List<KeyValuePair<string, string>> Pairs)> Events = new();

    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(Available);
    public void SetUserId(string userId) => UserId = userId;
    /// <summary>
    /// The list is copied because a caller may reuse or clear its own after logging.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, parameters.ToList()));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

public sealed class RecordingScheduler : ILocalNotificationScheduler
{
    /// <summary>
    /// One list for both methods keeps the order between cancelling and scheduling, which separate
    /// counters would lose.
    /// </summary>
    public readonly List<string> Calls = new();
    public void ScheduleNotifications() => Calls.Add("schedule");
    public void CancelAllNotifications() => Calls.Add("cancel");
}

/// <summary>Marks shaped text so a test can see the shaper ran.</summary>
public sealed class MarkingShaper : ITextShaper
{
    public string Shape(string text) => "<" + text + ">";
}

using System.Collections.Concurrent;
using Vexibeat.Engine;

namespace Vexibeat.Tests.Services;

/// <summary>Collects log lines from any thread (the services log from background tasks) for one test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture()
    {
        Log.ToConsole = false;
        Log.MessageLogged += OnLogged;
    }

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> WarningsAndErrors => Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    /// <summary>Fails when any logged line holds one of the secrets.</summary>
    public void AssertNoneContains(IEnumerable<string> secrets)
    {
        foreach (var secret in secrets)
            foreach (var e in Entries)
                Assert.False(e.Message.Contains(secret, StringComparison.Ordinal), $"a secret reached the log: {e.Message}");
    }

    private void OnLogged(LogEntry e) => _entries.Enqueue(e);

    public void Dispose() => Log.MessageLogged -= OnLogged;
}

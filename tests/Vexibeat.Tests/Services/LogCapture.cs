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

/// <summary>A folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vexibeat-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A clock that moves only when told, for token lifetimes.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset _now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

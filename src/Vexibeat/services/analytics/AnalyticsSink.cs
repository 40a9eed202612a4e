using System.Collections.Concurrent;
using System.Text;
using System.Threading.Channels;
using Vexibeat.Engine;

namespace Vexibeat.Services.Analytics;

/// <summary>
/// Where the desktop build's analytics events go. <see cref="Record(string, string[])"/> only puts the event in
/// a queue and returns; a background writer appends each event as a JSON line to "analytics/events.jsonl" in
/// the data folder (rotated at a size limit), and, when a collector is configured, a background poster sends
/// them in batches (a batch once enough wait, or after the flush interval). A post that fails or times out
/// loses that batch for the collector only (the file has every event); the failure is logged once per streak.
/// Nothing here waits on the network from the caller's thread.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";

    /// <summary>Events waiting for the writer beyond this are dropped as they come (the game never waits).</summary>
    public const int MaxQueuedEvents = 10_000;

    /// <summary>Batches kept for a collector that is slow to answer; beyond that the oldest unsent events are dropped.</summary>
    public const int MaxPendingBatches = 20;

    private readonly AnalyticsSettings _settings;
    private readonly TimeProvider _time;
    private readonly JsonLinesFile _file;
    private readonly Channel<object> _queue;
    private readonly HttpClient? _http;
    private readonly bool _ownsHttp;
    private readonly ConcurrentQueue<object> _posterInbox = new();
    private readonly SemaphoreSlim _posterSignal = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    private readonly Task _poster;

    private bool _fileFailing;
    private volatile bool _collectorFailing;
    private volatile bool _dropping;
    private long _recorded, _written, _posted, _failedBatches, _dropped;
    private int _queued;

    private sealed record Flush(TaskCompletionSource Done, bool IncludeCollector);

    public AnalyticsSink(string dataFolder, AnalyticsSettings? settings = null, HttpClient? http = null,
        TimeProvider? time = null, string? sessionId = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _settings = settings ?? AnalyticsSettings.Default;
        _time = time ?? TimeProvider.System;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
        _file = new JsonLinesFile(Path.Combine(dataFolder, FolderName, FileName), _settings.MaxFileBytes, _settings.KeepFiles);
        _queue = Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });
        if (_settings.CollectorUrl is not null)
        {
            _ownsHttp = http is null;
            _http = http ?? HttpCall.CreateClient();
        }
        _writer = Task.Run(WriteLoopAsync);
        _poster = _http is null ? Task.CompletedTask : Task.Run(PostLoopAsync);
    }

    /// <summary>A sink for the data folder with the settings of its analytics.json.</summary>
    public static AnalyticsSink Open(string dataFolder) => new(dataFolder, AnalyticsSettings.Load(dataFolder));

    public string SessionId { get; }
    public string FilePath => _file.Path;
    public AnalyticsSettings Settings => _settings;

    /// <summary>Events handed to <see cref="Record(string, IReadOnlyList{KeyValuePair{string, string}}?)"/> so far.</summary>
    public long RecordedCount => Interlocked.Read(ref _recorded);
    public long WrittenCount => Interlocked.Read(ref _written);
    public long PostedCount => Interlocked.Read(ref _posted);
    public long FailedBatchCount => Interlocked.Read(ref _failedBatches);
    public long DroppedCount => Interlocked.Read(ref _dropped);

    /// <summary>
    /// Records an event with the parameters given as name, value, name, value... (an odd last item is
    /// dropped). Returns at once: the event is only queued.
    /// </summary>
    public void Record(string name, params string[] pairs)
    {
        pairs ??= [];
        var list = new List<KeyValuePair<string, string>>(pairs.Length / 2);
        for (int i = 0; i + 1 < pairs.Length; i += 2) list.Add(new(pairs[i] ?? "", pairs[i + 1] ?? ""));
        Record(name, list);
    }

    /// <summary>Records an event; returns at once, the event is only queued.</summary>
    public void Record(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Analytics: an event without a name was not recorded.");
            return;
        }
        if (Interlocked.Increment(ref _queued) > MaxQueuedEvents)
        {
            Interlocked.Decrement(ref _queued);
            OnDropped(1);
            return;
        }
        // A copy: the writer reads it later on its own thread, and callers may reuse their list.
        KeyValuePair<string, string>[] copy = parameters is null ? [] : [.. parameters];
        var evt = new AnalyticsEvent(name, copy, _time.GetUtcNow(), SessionId);
        if (_queue.Writer.TryWrite(evt)) Interlocked.Increment(ref _recorded);
        else Interlocked.Decrement(ref _queued);
    }

    /// <summary>
    /// Completes once every event recorded before the call is in the file and, with
    /// <paramref name="includeCollector"/>, once the waiting batches were posted (or failed).
    /// </summary>
    public Task FlushAsync(bool includeCollector = true)
    {
        var flush = new Flush(new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), includeCollector && _http is not null);
        // After shutdown there is nothing left to wait for.
        return _queue.Writer.TryWrite(flush) ? flush.Done.Task : Task.CompletedTask;
    }

    /// <summary>
    /// Stops taking events, writes what is queued and tries one last post, waiting at most
    /// <paramref name="wait"/>; what is not sent by then stays in the file only.
    /// </summary>
    public void Shutdown(TimeSpan wait)
    {
        if (!_queue.Writer.TryComplete()) return;
        try
        {
            Task.WaitAll([_writer, _poster], wait);
        }
        catch (AggregateException ex)
        {
            Log.Exception(ex.GetBaseException(), "analytics shutdown");
        }
        _stop.Cancel();
        if (_ownsHttp) _http?.Dispose();
    }

    public void Dispose() => Shutdown(TimeSpan.FromSeconds(1));

    // ---- the writer: queue → file → poster ---------------------------------------------------------

    private async Task WriteLoopAsync()
    {
        var lines = new List<string>();
        var events = new List<AnalyticsEvent>();
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                if (item is AnalyticsEvent e)
                {
                    Interlocked.Decrement(ref _queued);
                    events.Add(e);
                    lines.Add(e.ToJsonLine());
                }
                else if (item is Flush f)
                {
                    // Everything before the flush goes out first, then the flush follows it down the line.
                    WriteOut(lines, events);
                    if (f.IncludeCollector) HandToPoster(f);
                    else f.Done.TrySetResult();
                }
            }
            WriteOut(lines, events);
        }
        _posterInbox.Enqueue(Stop.Instance);
        _posterSignal.Release();
    }

    private void WriteOut(List<string> lines, List<AnalyticsEvent> events)
    {
        if (lines.Count == 0) return;
        try
        {
            _file.Append(lines);
            Interlocked.Add(ref _written, lines.Count);
            if (_fileFailing)
            {
                _fileFailing = false;
                Log.Info($"Analytics: {_file.Path} is written again.");
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong with the disk, the writer must live on: the collector still gets the events.
            if (!_fileFailing) Log.Warning($"Analytics: events could not be written to {_file.Path} ({ex.Message}); further failures are not logged until it works again.");
            _fileFailing = true;
        }
        if (_http is not null) foreach (var e in events) HandToPoster(e);
        lines.Clear();
        events.Clear();
    }

    private void HandToPoster(object item)
    {
        _posterInbox.Enqueue(item);
        _posterSignal.Release();
    }

    // ---- the poster: batches to the collector -----------------------------------------------------

    private sealed class Stop { public static readonly Stop Instance = new(); }

    private async Task PostLoopAsync()
    {
        var pending = new List<AnalyticsEvent>();
        var flushes = new List<Flush>();
        long lastPost = _time.GetTimestamp();
        bool stopping = false;
        while (!stopping)
        {
            try { await _posterSignal.WaitAsync(_settings.FlushInterval, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }

            while (_posterInbox.TryDequeue(out var item))
            {
                switch (item)
                {
                    case AnalyticsEvent e: pending.Add(e); break;
                    case Flush f: flushes.Add(f); break;
                    case Stop: stopping = true; break;
                }
            }
            DropOverflow(pending);

            bool due = _time.GetElapsedTime(lastPost) >= _settings.FlushInterval || flushes.Count > 0 || stopping;
            while (pending.Count >= _settings.BatchSize || (due && pending.Count > 0))
            {
                int take = Math.Min(_settings.BatchSize, pending.Count);
                var batch = pending.GetRange(0, take);
                pending.RemoveRange(0, take);
                await PostAsync(batch).ConfigureAwait(false);
                lastPost = _time.GetTimestamp();
            }
            if (due) lastPost = _time.GetTimestamp();
            foreach (var f in flushes) f.Done.TrySetResult();
            flushes.Clear();
        }
        foreach (var f in flushes) f.Done.TrySetResult();
        while (_posterInbox.TryDequeue(out var left)) if (left is Flush f) f.Done.TrySetResult();
    }

    private void DropOverflow(List<AnalyticsEvent> pending)
    {
        int limit = MaxPendingBatches * _settings.BatchSize;
        if (pending.Count <= limit) return;
        int extra = pending.Count - limit;
        pending.RemoveRange(0, extra);
        OnDropped(extra);
    }

    private void OnDropped(int count)
    {
        Interlocked.Add(ref _dropped, count);
        if (_dropping) return;
        _dropping = true;
        Log.Warning("Analytics: events are coming faster than they can be kept; the oldest unsent ones are dropped.");
    }

    private async Task PostAsync(List<AnalyticsEvent> batch)
    {
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i].ToJsonLine());
        }
        body.Append("]}");
        using var request = new HttpRequestMessage(HttpMethod.Post, _settings.CollectorUrl)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
        };
        var outcome = await HttpCall.SendAsync(_http!, request, _settings.PostTimeout, _stop.Token).ConfigureAwait(false);
        if (outcome.IsOk)
        {
            Interlocked.Add(ref _posted, batch.Count);
            _dropping = false;
            if (_collectorFailing)
            {
                _collectorFailing = false;
                Log.Info("Analytics: the collector answers again.");
            }
            return;
        }
        Interlocked.Increment(ref _failedBatches);
        if (!_collectorFailing)
            Log.Warning($"Analytics: {outcome.Error}; {batch.Count} events were not sent (they stay in {_file.Path}). Further failures are not logged until the collector answers again.");
        _collectorFailing = true;
    }
}

/*
 * Checks the path of an analytics event: Record takes it, the sink appends it as a JSON line to
 * events.jsonl, and, if a collector address is set, posts it there in batches. Tests await
 * FlushAsync before looking at files or counters, because recording does not wait for either. The
 * nested Collector is a loopback HTTP server whose status for each post the test chooses, which
 * lets it refuse or hang. The file and the collector are checked separately, since a failing
 * collector must not cost any lines in the file.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Vexibeat.Engine;
using Vexibeat.Services.Analytics;

namespace Vexibeat.Tests.Services;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A missing file counts as no lines, so a test fails on its line count and not on an
    /// exception.
    /// </summary>
    private static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    /// <summary>A collector on 127.0.0.1 whose answer to each post the test decides.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly LoopbackHttpServer _server;
        /// <summary>
        /// Filled by the server's handler while the test reads it from its own flow, hence a
        /// concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<JsonDocument> Accepted = new();
        /// <summary>
        /// Gets the number of the post, counted from 1. The server answers when the returned task
        /// completes, so an unfinished task makes the collector hang.
        /// </summary>
        public Func<int, Task<int>> StatusOfPost = _ => Task.FromResult(200);
        private int _posts;

        public Collector()
        {
            _server = new LoopbackHttpServer(async r =>
            {
                int status = await StatusOfPost(Interlocked.Increment(ref _posts));
                // Only bodies answered with 200 are kept, so a refused batch does not show up in
                // AcceptedNames.
                if (status == 200) Accepted.Enqueue(JsonDocument.Parse(r.Body));
                return new LoopbackReply(status, "{}");
            });
        }

        public Uri Url => new(_server.BaseUrl + "/collect");
        public int Posts => Volatile.Read(ref _posts);
        public CancellationToken Stopping => _server.Stopping;

        /// <summary>
        /// Flattens the batches in order of arrival, and the events in order within each batch, so
        /// a test can check the overall order.
        /// </summary>
        public IEnumerable<string> AcceptedNames => Accepted.SelectMany(d => d.RootElement.GetProperty("events").EnumerateArray()).Select(e => e.GetProperty("name").GetString()!);

        public void Dispose() => _server.Dispose();
    }

    [Fact]
    public async Task Every_event_is_one_json_line_with_time_session_name_and_parameters()
    {
        // The clock is passed in so that the time on each line can be compared with a fixed text.
        var time = new ManualTimeProvider();
        using (var sink = new AnalyticsSink(_folder.Path, time: time, sessionId: "session-1"))
        {
            // The parameter named "session" stays inside "params", so it does not collide with the
            // event's own session field, "session-1".
            sink.Record("gameplay_stage00_start", "game_level", "3s", "session", "2");
            // Names and values alternate; "dangling" has no value after it and is dropped, leaving
            // {"a":"1"}.
            sink.Record("odd_pairs", "a", "1", "dangling");
            // The line break inside the value has to be escaped, or the event would take up two
            // lines of the file. The name "text" comes twice, and the later value is kept.
            sink.Record("quotes \"and\" lines", new KeyValuePair<string, string>[] { new("text", "line one\nline \"two\" \u0633\u0644\u0627\u0645"), new("text", "last wins") });
            await sink.FlushAsync();
        }

        var lines = Lines(Path.Combine(_folder.Path, "analytics", "events.jsonl"));
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["gameplay_stage00_start", "odd_pairs", "quotes \"and\" lines"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e => Assert.Equal("session-1", e.GetProperty("session").GetString()));
        Assert.All(events, e => Assert.Equal("2026-03-01T12:00:00.000Z", e.GetProperty("time").GetString()));
        Assert.Equal("{\"game_level\":\"3s\",\"session\":\"2\"}", events[0].GetProperty("params").GetRawText());
        Assert.Equal("{\"a\":\"1\"}", events[1].GetProperty("params").GetRawText());
        Assert.Equal("last wins", events[2].GetProperty("params").GetProperty("text").GetString());
    }

    [Fact]
    public async Task The_file_rotates_before_the_size_limit_and_keeps_the_newest_files()
    {
        // KeepFiles counts the rotated files, so three files remain with the current one, at most
        // 3 × 4096 = 12288 bytes. The padding and index values alone take 44 bytes an event, 13200
        // for 300 events, so the oldest events must be dropped.
        var settings = AnalyticsSettings.Default with { MaxFileBytes = 4096, KeepFiles = 2 };
        using (var sink = new AnalyticsSink(_folder.Path, settings))
        {
            for (int i = 0; i < 300; i++) sink.Record("evt", "index", i.ToString("D4"), "pad", new string('x', 40));
            await sink.FlushAsync();
        }

        string dir = Path.Combine(_folder.Path, "analytics");
        // Listed from oldest to newest: a higher number means an earlier rotation, and the file
        // without a number is the one being written.
        string[] kept = [Path.Combine(dir, "events.2.jsonl"), Path.Combine(dir, "events.1.jsonl"), Path.Combine(dir, "events.jsonl")];
        Assert.False(File.Exists(Path.Combine(dir, "events.3.jsonl")));
        Assert.All(kept, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        // How many events survive depends on the line length, so the expected range is worked out
        // from the count. With 90 lines left it would start at 299 - 90 + 1 = 210 and end at 299.
        var indices = kept.SelectMany(Lines).Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("index").GetString()!)).ToArray();
        // Oldest first, no gap, ending with the last event: whole lines moved between files, none split or lost.
        Assert.Equal(Enumerable.Range(299 - indices.Length + 1, indices.Length), indices);
    }

    [Fact]
    public async Task After_a_crash_cut_the_last_line_short_the_next_session_starts_on_a_fresh_line()
    {
        string path = Path.Combine(_folder.Path, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The second line stops in the middle of a value and has no newline, as after an
        // interrupted write.
        File.WriteAllText(path, "{\"name\":\"whole\"}\n{\"time\":\"2026-03-01T1");

        using (var sink = new AnalyticsSink(_folder.Path))
        {
            sink.Record("first_after_the_crash");
            sink.Record("second");
            await sink.FlushAsync();
        }

        var lines = Lines(path);
        // One whole line, the fragment and two new events. Without a line break written first, the
        // first new event would be glued to the fragment and neither could be parsed.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"2026-03-01T1", lines[1]);
        Assert.Equal(["first_after_the_crash", "second"], lines.Skip(2).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_player_id_reaches_the_events_file_only_when_a_collector_is_set_up(bool collectorSetUp)
    {
        using var collector = new Collector();
        var settings = collectorSetUp ? AnalyticsSettings.Default with { CollectorUrl = collector.Url } : AnalyticsSettings.Default;
        var sink = new AnalyticsSink(_folder.Path, settings);
        using (var analytics = new Vexibeat.Services.Desktop.LocalAnalytics(sink))
        {
            // Only u_gamecenter_id depends on the collector; the parameters around it must stay,
            // in the same order, in both cases.
            analytics.LogEvent("user_journey", new KeyValuePair<string, string>[] { new("did", "device"), new("u_gamecenter_id", "q3ZkV0n8Xw_1LmP-a9Rt"), new("session", "1") });
            await sink.FlushAsync();
        }

        string line = Assert.Single(Lines(sink.FilePath));
        string expected = collectorSetUp
            ? "{\"did\":\"device\",\"u_gamecenter_id\":\"q3ZkV0n8Xw_1LmP-a9Rt\",\"session\":\"1\"}"
            : "{\"did\":\"device\",\"session\":\"1\"}";
        Assert.Equal(expected, JsonDocument.Parse(line).RootElement.GetProperty("params").GetRawText());
    }

    [Fact]
    public async Task Batches_go_to_the_collector_in_order_once_enough_events_wait()
    {
        using var collector = new Collector();
        // An hour between timed flushes keeps the timer out of the test, so a post can come only
        // from a full batch or from FlushAsync.
        var settings = AnalyticsSettings.Default with { CollectorUrl = collector.Url, BatchSize = 10, FlushInterval = TimeSpan.FromHours(1) };
        using var sink = new AnalyticsSink(_folder.Path, settings);

        for (int i = 0; i < 25; i++) sink.Record("e" + i);
        await sink.FlushAsync();

        // Two full batches of 10, then FlushAsync sends the remaining 5 without waiting for a full
        // one.
        Assert.Equal([10, 10, 5], collector.Accepted.Select(d => d.RootElement.GetProperty("events").GetArrayLength()));
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "e" + i), collector.AcceptedNames);
        Assert.Equal(25, sink.PostedCount);
        Assert.Equal(25, Lines(sink.FilePath).Length);
    }

    [Fact]
    public async Task A_failing_collector_loses_only_the_batches_it_refused_and_is_logged_once_per_streak()
    {
        using var collector = new Collector();
        // Posts 1 to 3 are refused and post 4 is accepted.
        collector.StatusOfPost = n => Task.FromResult(n <= 3 ? 500 : 200);
        var settings = AnalyticsSettings.Default with { CollectorUrl = collector.Url, BatchSize = 5, FlushInterval = TimeSpan.FromHours(1) };
        using var sink = new AnalyticsSink(_folder.Path, settings);

        for (int batch = 0; batch < 4; batch++)
        {
            for (int i = 0; i < 5; i++) sink.Record($"b{batch}");
            // Flushing in each round makes every batch its own post, so b0, b1 and b2 meet the
            // three refusals and b3 the first 200. A refused batch is not sent again, or its name
            // would turn up among the accepted ones.
            await sink.FlushAsync();
        }

        Assert.Equal(Enumerable.Repeat("b3", 5), collector.AcceptedNames);
        Assert.Equal(3, sink.FailedBatchCount);
        Assert.Equal(20, Lines(sink.FilePath).Length);
        // Three failures in a row give a single warning, and the first success after them an info
        // message.
        var warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.Contains("HTTP 500", warning);
        Assert.Contains(_log.Messages(LogLevel.Info), m => m.Contains("answers again"));
    }

    [Fact]
    public async Task A_collector_that_hangs_holds_up_neither_recording_nor_the_file()
    {
        using var collector = new Collector();
        // With this option the waiting test continues on another thread and not inside the server
        // handler that completes the source.
        var posted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Reports that a post has arrived, then holds it open. TrySetResult is needed because
        // later posts run this too, and a second SetResult would throw; once release is set, those
        // posts get 200 at once.
        collector.StatusOfPost = _ => { posted.TrySetResult(); return release.Task; };
        // The timeout is far longer than the test needs, so the held post is not given up before
        // it is released.
        var settings = AnalyticsSettings.Default with { CollectorUrl = collector.Url, BatchSize = 10, PostTimeout = TimeSpan.FromSeconds(60) };
        using var sink = new AnalyticsSink(_folder.Path, settings);

        for (int i = 0; i < 10; i++) sink.Record("first");
        await posted.Task; // the first batch is now stuck at the collector
        for (int i = 0; i < 100; i++) sink.Record("later");
        // Waits for the file alone; a full flush here would wait for the post that is being held.
        await sink.FlushAsync(includeCollector: false);

        Assert.Equal(110, sink.RecordedCount);
        Assert.Equal(110, Lines(sink.FilePath).Length);
        Assert.Equal(0, sink.PostedCount);
        release.SetResult(200);
        await sink.FlushAsync();
        // The stuck batch and the 100 events recorded behind it all arrive: 10 + 100.
        Assert.Equal(110, sink.PostedCount);
    }

    [Fact]
    public async Task An_unreachable_collector_fails_quietly_after_one_warning()
    {
        var settings = AnalyticsSettings.Default with
        {
            CollectorUrl = new Uri($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/collect"),
            BatchSize = 2,
        };
        using var sink = new AnalyticsSink(_folder.Path, settings);

        // Six events in batches of 2 make three posts, so three batches fail while just one
        // warning is logged.
        for (int i = 0; i < 6; i++) sink.Record("e");
        await sink.FlushAsync();

        Assert.Equal(3, sink.FailedBatchCount);
        Assert.Contains("ConnectionRefused", Assert.Single(_log.Messages(LogLevel.Warning)));
        Assert.Equal(6, Lines(sink.FilePath).Length);
    }

    [Fact]
    public void Settings_come_from_the_data_folder_and_a_broken_file_falls_back_to_the_local_file_only()
    {
        string path = _folder.File(AnalyticsSettings.FileName);
        // Without a settings file Load returns the Default instance itself, not an equal copy.
        Assert.Same(AnalyticsSettings.Default, AnalyticsSettings.Load(_folder.Path));

        File.WriteAllText(path, """{"collectorUrl": "https://collect.example.test/v1", "batchSize": 20, "flushSeconds": 30, "timeoutSeconds": 3, "maxFileBytes": 65536, "keepFiles": 5}""");
        var s = AnalyticsSettings.Load(_folder.Path);
        Assert.Equal(new Uri("https://collect.example.test/v1"), s.CollectorUrl);
        // The two durations are given in seconds in the file and become TimeSpans.
        Assert.Equal((20, 30.0, 3.0, 65536L, 5), (s.BatchSize, s.FlushInterval.TotalSeconds, s.PostTimeout.TotalSeconds, s.MaxFileBytes, s.KeepFiles));

        // Each pair holds a file's text and a part of the message expected for it. The http
        // collectors in the other tests are set on the settings directly and do not pass through
        // Load.
        foreach (var (text, reason) in new[]
        {
            ("{\"collectorUrl\": \"http://collect.example.test\"}", "must be an https address"),
            ("{\"batchSize\": 0}", "field \"batchSize\" is 0"),
            ("{\"keepFiles\": 1.5}", "must be a whole number"),
            ("{\"batchSize\": ", "line 1: not valid JSON"),
        })
        {
            File.WriteAllText(path, text);
            // One bad field discards the whole file, so no half-read settings are used.
            Assert.Same(AnalyticsSettings.Default, AnalyticsSettings.Load(_folder.Path));
            Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith(path) && m.Contains(reason));
        }
    }

    [Fact]
    public async Task After_shutdown_events_are_ignored_and_flushing_returns_at_once()
    {
        var sink = new AnalyticsSink(_folder.Path);
        sink.Record("kept");
        // The event recorded just before must still reach the file; the argument limits how long
        // shutdown may take.
        sink.Shutdown(TimeSpan.FromSeconds(5));

        sink.Record("after");
        // Has to complete although the sink has stopped; otherwise the test would hang here.
        await sink.FlushAsync();

        Assert.Single(Lines(sink.FilePath));
        // The ignored event is not counted either.
        Assert.Equal(1, sink.RecordedCount);
    }
}

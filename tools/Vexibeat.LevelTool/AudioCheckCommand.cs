/*
 * Implements three subcommands around one sample layout: interleaved 16-bit stereo at
 * PlaybackCheck.Rate. Record writes the raw samples and a .stamps file beside them; Prepare
 * renders a song ahead of time; Check loads both, adds the optional game trace, leaves the
 * measuring to PlaybackCheck.Analyse and turns the figures into a verdict. Prepare and Check share
 * Render, so they get the music in the same way. Exit codes are 0 for success, 1 for a failed
 * check or an empty recording, and 2 for bad arguments or input that cannot be used. Numbers are
 * read and written in the invariant culture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Player.Synth;

namespace Vexibeat.LevelTool;

/// <summary>
/// The real-audio check: <c>record-audio</c> records a sound server's monitor through <c>parec</c> and
/// stamps every piece with the wall-clock time it arrived; <c>check-audio</c> compares that recording with
/// the song's render and with the game's play trace and fails when the music dropped out, skipped, played at
/// the wrong rate or out of phase with the game.
/// </summary>
public static class AudioCheckCommand
{
    /// <summary>Playback rate may be off by this share at most.</summary>
    public const double MaxRateError = 0.001;
    /// <summary>The game's song time may be off the sound by this much (median, and 95 % of rows) at most.</summary>
    public const double MaxPhaseError = 0.005;
    /// <summary>Song seconds a check must cover by default.</summary>
    public const double MinSongSeconds = 30;

    /// <summary>
    /// Wall is in the same wall-clock seconds as the trace rows; Row is -1 and Cause empty when the
    /// trace does not give them.
    /// </summary>
    private sealed record Death(double Wall, int Row, string Cause);

    public static int Record(string[] args, TextWriter output, TextWriter error)
    {
        string? device = null, outPath = null;
        double seconds = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard on the next index sends an option without a value, at the end of the
                // line, to the default case. The same pattern serves the other two parsers.
                case "--device" when i + 1 < args.Length: device = args[++i]; break;
                case "-o" when i + 1 < args.Length: outPath = args[++i]; break;
                // The number is parsed before the index moves, so a bad or non-positive value is
                // reported under the option's own name.
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0: seconds = s; i++; break;
                default: error.WriteLine($"record-audio: unknown or incomplete argument '{args[i]}'"); return 2;
            }
        }
        if (device is null || outPath is null || seconds <= 0) { error.WriteLine("record-audio needs --device SOURCE -o FILE.raw --seconds N"); return 2; }

        var psi = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Two channels of 16 bits make 4 bytes a frame, which the divisions by 4 below depend on;
        // the rate must be the one the analysis assumes. A separate entry for each argument keeps
        // a device name with spaces whole.
        foreach (var a in new[] { "-d", device, "--format=s16le", $"--rate={PlaybackCheck.Rate}", "--channels=2", "--latency-msec=20", "--raw" })
            psi.ArgumentList.Add(a);
        Process process;
        // A missing executable surfaces as Win32Exception; a null process is turned into the other
        // exception handled here.
        try { process = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start"); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error.WriteLine($"record-audio: parec could not be started ({ex.Message}); install pulseaudio-utils");
            return 2;
        }
        var stamps = new List<string>();
        long bytes = 0;
        var buffer = new byte[1 << 16];
        using (var file = File.Create(outPath))
        {
            var stream = process.StandardOutput.BaseStream;
            // The length is measured with a monotonic stopwatch, so an adjustment of the system
            // clock during the recording does not change it. The stamps need real wall time, to be
            // comparable with the trace.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                int n = stream.Read(buffer, 0, buffer.Length);
                // Taken before the write, so that time spent on the disk does not make the piece
                // look later than it was.
                double wall = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
                // Zero means the stream has ended because parec stopped; what has arrived so far
                // is kept.
                if (n <= 0) break;
                file.Write(buffer, 0, n);
                bytes += n;
                // A stamp pairs the total frame count including this piece with its arrival time,
                // so it marks the end of the piece: a first read of 8192 bytes gives 2048.
                stamps.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes / 4}\t{wall:0.000000}"));
            }
        }
        // A failure to kill the process is swallowed so that the stamps are still written.
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(2000);
        File.WriteAllLines(outPath + ".stamps", stamps);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {bytes / 4 / (double)PlaybackCheck.Rate:0.00} s from {device} to {outPath}"));
        return bytes > 0 ? 0 : 1;
    }

    /// <summary>Renders a song's music into the cache the game will read it from, so its first play does not wait for it.</summary>
    public static int Prepare(string[] args, TextWriter output, TextWriter error)
    {
        string? songId = null, cache = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--song" when i + 1 < args.Length: songId = args[++i]; break;
                case "--cache" when i + 1 < args.Length: cache = args[++i]; break;
                default: error.WriteLine($"render-audio: unknown or incomplete argument '{args[i]}'"); return 2;
            }
        }
        if (songId is null || cache is null) { error.WriteLine("render-audio needs --song ID --cache DIR"); return 2; }
        // The samples are needed only for the length printed below; the purpose of the call is the
        // cache that Render hands to the music library.
        var render = Render(songId, cache, out string? why);
        if (render is null) { error.WriteLine($"render-audio: {why}"); return 2; }
        // Length counts single samples; halving it gives stereo frames, and dividing by the rate
        // gives seconds.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"song {songId}: {render.Length / 2 / (double)PlaybackCheck.Rate:0.0} s of music in {cache}"));
        return 0;
    }

    /// <summary>
    /// Prints each measurement first and judges afterwards, so a failed run still shows its
    /// figures. A song that is not found ends the check early, since there is nothing to measure.
    /// </summary>
    public static int Check(string[] args, TextWriter output, TextWriter error)
    {
        string? recording = null, trace = null, songId = null, cache = null;
        double minSong = MinSongSeconds;
        double maxPhase = MaxPhaseError;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Given in milliseconds, kept in seconds: 8 becomes 0.008. Zero is refused here
                // but allowed for --min-song, where it drops the demand for a minimum length.
                case "--max-phase-ms" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var mp) && mp > 0: maxPhase = mp / 1000; i++; break;
                case "--min-song" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0: minSong = m; i++; break;
                case "--recording" when i + 1 < args.Length: recording = args[++i]; break;
                case "--trace" when i + 1 < args.Length: trace = args[++i]; break;
                case "--song" when i + 1 < args.Length: songId = args[++i]; break;
                case "--cache" when i + 1 < args.Length: cache = args[++i]; break;
                default: error.WriteLine($"check-audio: unknown or incomplete argument '{args[i]}'"); return 2;
            }
        }
        if (recording is null || songId is null) { error.WriteLine("check-audio needs --recording FILE.raw --song ID [--trace FILE] [--cache DIR] [--min-song S] [--max-phase-ms MS]"); return 2; }
        if (!File.Exists(recording)) { error.WriteLine($"{recording}: no such file"); return 2; }

        var render = Render(songId, cache, out string? why);
        if (render is null) { error.WriteLine($"check-audio: {why}"); return 2; }
        var rec = ReadRaw(recording);
        // Stamps are optional: without the file the list is empty and the check goes on.
        var stamps = File.Exists(recording + ".stamps") ? ReadStamps(recording + ".stamps", error) : [];
        var (rows, frames, deaths) = trace is null ? ([], [], []) : ReadTrace(trace, error);

        // A death fades the music out and the demo starts the level again; the music is judged up to the first.
        var death = deaths.Count > 0 ? deaths[0] : null;
        // NaN stands for no death, so the whole recording is judged.
        var r = PlaybackCheck.Analyse(rec, render, stamps, rows, death?.Wall ?? double.NaN, frames);
        if (!r.Found) { error.WriteLine($"{recording}: the song {songId} was not found in the recording"); return 1; }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"song {songId}: found {r.SongSeconds:0.0} s of song in {r.RecordingSeconds:0.0} s of recording, starting at {r.SongStartInRecording:0.000} s ({r.Segments} pieces)"));
        // The test for an empty list is needed because Max throws on an empty sequence.
        string longest = r.Dropouts.Count > 0 ? string.Create(inv, $" (longest {r.Dropouts.Max(d => d.Seconds) * 1000:0.0} ms, first at {r.Dropouts[0].RecordingSeconds:0.000} s)") : "";
        output.WriteLine($"dropouts: {r.Dropouts.Count}{longest}");
        // At most five jumps are listed, while the count covers them all.
        string jumps = string.Concat(r.Jumps.Take(5).Select(j => string.Create(inv, $" [{j.RecordingSeconds:0.00} s: {j.Seconds * 1000:+0.0;-0.0} ms]")));
        output.WriteLine($"skips and stalls: {r.Jumps.Count}{jumps}");
        output.WriteLine(string.Create(inv, $"playback rate: {r.Rate:0.000000} of the recording's clock; recording clock {r.WallRate:0.000000} of the wall clock"));
        if (r.PhaseErrors.Count > 0)
            output.WriteLine(string.Create(inv, $"game song time against the sound over {r.PhaseErrors.Count} rows: median {r.Median * 1000:+0.00;-0.00} ms, p95 {r.P95 * 1000:0.00} ms, max {r.MaxAbs * 1000:0.00} ms (+: the game ahead)"));

        if (r.PictureErrors.Count > 0)
        {
            // The median keeps its sign to show which side is ahead; p95 and maximum use absolute
            // values, or early and late errors would hide each other. These picture figures are
            // only printed and add no failure.
            var abs = r.PictureErrors.Select(Math.Abs).ToList();
            output.WriteLine(string.Create(inv, $"picture against the sound over {r.PictureErrors.Count} frames: median {PlaybackCheck.Percentile(r.PictureErrors, 0.5) * 1000:+0.00;-0.00} ms, p95 {PlaybackCheck.Percentile(abs, 0.95) * 1000:0.00} ms, max {abs.Max() * 1000:0.00} ms (+: the picture ahead)"));
        }
        // Failures are collected rather than returned one at a time, so a single run names every
        // reason.
        var failures = new List<string>();
        if (death is { } d) output.WriteLine(string.Create(inv, $"the ball died at row {d.Row} ({d.Cause}); the music is judged up to there"));
        output.WriteLine(string.Create(inv, $"judged: {r.JudgedSeconds:0.0} s of song"));
        if (r.JudgedSeconds < minSong) failures.Add(string.Create(inv, $"only {r.JudgedSeconds:0.0} s of song could be judged (at least {minSong:0} s are needed)"));
        if (r.Dropouts.Count > 0) failures.Add($"{r.Dropouts.Count} dropouts");
        if (r.Jumps.Count > 0) failures.Add($"{r.Jumps.Count} skips or stalls");
        // Written as a negated <= so that a NaN rate fails; with a plain > it would pass. A rate
        // of 1.0008 is within the limit, 1.002 is not.
        if (!(Math.Abs(r.Rate - 1) <= MaxRateError)) failures.Add(string.Create(inv, $"playback rate {r.Rate:0.0000}"));
        // The product is the playback rate against the wall clock. Two errors can each pass and
        // still fail together: 1.0006 * 1.0006 is about 1.0012. A NaN wall rate means there is
        // nothing to compare, and the test is skipped.
        if (!double.IsNaN(r.WallRate) && !(Math.Abs(r.Rate * r.WallRate - 1) <= MaxRateError)) failures.Add(string.Create(inv, $"rate against the wall clock {r.Rate * r.WallRate:0.0000}"));
        if (trace is not null)
        {
            // A trace that was asked for but gave no usable rows counts as a failure, which also
            // covers a missing trace file. Otherwise both figures must hold: a median of 4 ms with
            // a p95 of 6 ms fails at the default limit.
            if (r.PhaseErrors.Count == 0) failures.Add("no trace rows with wall times during the song");
            else if (!(Math.Abs(r.Median) <= maxPhase) || !(r.P95 <= maxPhase)) failures.Add(string.Create(inv, $"phase median {r.Median * 1000:0.00} ms, p95 {r.P95 * 1000:0.00} ms"));
        }
        if (failures.Count > 0) { error.WriteLine("check-audio FAILED: " + string.Join("; ", failures)); return 1; }
        output.WriteLine("check-audio passed");
        return 0;
    }

    /// <summary>
    /// Returns the song's music in the recording's sample layout, or null with the reason in why.
    /// The order matters: the configuration supplies the song, and the music library must be
    /// registered before its path is loaded.
    /// </summary>
    private static short[]? Render(string songId, string? cache, out string? why)
    {
        why = null;
        // Console logging is muted while the configuration loads, to keep the command's output
        // clean, and the earlier setting comes back even if loading throws.
        var console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        }
        finally { Log.ToConsole = console; }
        var song = ZuConfigManager.configSongs.GetAllItem().FirstOrDefault(s => s.ID == songId);
        if (song is null) { why = $"no song {songId} in the song list"; return null; }
        MusicLibrary.Register(ResourceStore.Current, cache);
        string path = SoundManager.SongPath(song.Path, song.Order, false);
        // An empty path skips the load and ends in the same message as a clip without samples.
        var clip = path.Length == 0 ? null : ResourceStore.Current.Load<AudioClip>(path);
        var samples = clip?.Data.Samples;
        if (samples is null) { why = $"song {songId} has no rendered music at {path}"; return null; }
        return MixerPcm.From(samples, clip!.Data.Channels, clip.Data.SampleRate);
    }

    private static short[] ReadRaw(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // An odd last byte, as from a cut-off recording, is dropped: 5 bytes give 2 samples.
        // BlockCopy counts in bytes and keeps the machine's byte order, which matches s16le on
        // little-endian machines.
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>
    /// Reads the pairs that Record wrote. A malformed line is reported with its number and skipped,
    /// so one bad line does not cost the rest.
    /// </summary>
    private static List<(long, double)> ReadStamps(string path, TextWriter error)
    {
        var list = new List<(long, double)>();
        int line = 0;
        foreach (var text in File.ReadLines(path))
        {
            line++;
            var parts = text.Split('\t');
            if (parts.Length == 2 && long.TryParse(parts[0], CultureInfo.InvariantCulture, out long f) && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double w))
                list.Add((f, w));
            else error.WriteLine($"{path}: line {line}: not 'frames<TAB>unix seconds'");
        }
        return list;
    }

    /// <summary>
    /// Sorts trace lines into rows, frames and deaths in file order, which is why the caller can
    /// take the first death as the earliest one listed. Trouble with a line is reported and only
    /// that line is lost; a missing file gives three empty lists.
    /// </summary>
    private static (List<PlaybackCheck.TraceRow> Rows, List<PlaybackCheck.TraceRow> Frames, List<Death> Deaths) ReadTrace(string path, TextWriter error)
    {
        var rows = new List<PlaybackCheck.TraceRow>();
        var frames = new List<PlaybackCheck.TraceRow>();
        var deaths = new List<Death>();
        if (!File.Exists(path)) { error.WriteLine($"{path}: no such file"); return (rows, frames, deaths); }
        int line = 0;
        foreach (var text in File.ReadLines(path))
        {
            line++;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                // Lines without a wall time cannot be set against the recording and are passed
                // over without a message.
                if (!root.TryGetProperty("wall", out var wall)) continue;
                string? evt = root.GetProperty("event").GetString();
                if (evt == "death")
                {
                    int row = root.TryGetProperty("row", out var r) ? r.GetInt32() : -1;
                    string cause = root.TryGetProperty("cause", out var c) ? c.GetString() ?? "" : "";
                    deaths.Add(new Death(wall.GetDouble(), row, cause));
                }
                // A death has been stored by now and leaves here with the other events that carry
                // no song time.
                if (evt is not ("row" or "frame")) continue;
                (evt == "row" ? rows : frames).Add(new PlaybackCheck.TraceRow(root.GetProperty("time").GetDouble(), wall.GetDouble()));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // Reached for text that is not JSON, for a missing event or time, and for a value
                // of the wrong kind.
                error.WriteLine($"{path}: line {line}: {ex.Message}");
            }
        }
        return (rows, frames, deaths);
    }
}

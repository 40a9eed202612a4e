using System.Globalization;
using System.Text;
using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Track;

/// <summary>
/// The play trace: one JSON object per line for every play event (the ball entering a row, jumps, landings,
/// cells starting to move, families, turns, arrows, hazards, stars, checkpoints, death, win), each with the song
/// time in seconds and, where there is one, the row and lane. Authors read it to see what their level did, the
/// tests read it to check what happened, and it is the first thing to look at when chasing a bug in play.
/// Off unless <see cref="Open"/> was called (the command line's --trace FILE); writing is then one buffered
/// line per event, flushed when the trace closes or the run ends.
/// </summary>
public static class PlayTrace
{
    private static TextWriter? _writer;
    private static readonly StringBuilder Line = new(128);

    /// <summary>Whether events are being written; test this before building an event's extra fields.</summary>
    public static bool IsOn => _writer is not null;

    /// <summary>Where the song time of an event comes from; by default the song's own position while it
    /// plays, else the game clock.</summary>
    public static Func<double>? SongTime { get; set; }

    /// <summary>Starts writing the trace to <paramref name="path"/> (replaced if it exists).</summary>
    public static void Open(string path)
    {
        Close();
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    /// <summary>Starts writing the trace to <paramref name="writer"/> (tests).</summary>
    public static void Open(TextWriter writer)
    {
        Close();
        _writer = writer;
    }

    public static void Close()
    {
        var w = _writer;
        _writer = null;
        if (w is null) return;
        try { w.Flush(); w.Dispose(); }
        catch (IOException ex) { Log.Warning("The play trace could not be finished: " + ex.Message); }
    }

    public static void Flush()
    {
        try { _writer?.Flush(); }
        catch (IOException ex) { Log.Warning("The play trace could not be written: " + ex.Message); }
    }

    /// <summary>Writes one event. <paramref name="row"/> and <paramref name="lane"/> are left out when null;
    /// <paramref name="fields"/> are extra name/value pairs (strings, numbers, booleans).</summary>
    public static void Write(string evt, int? row = null, int? lane = null, params (string Name, object? Value)[] fields)
    {
        var w = _writer;
        if (w is null) return;
        var sb = Line.Clear();
        sb.Append("{\"event\":");
        AppendString(sb, evt);
        sb.Append(",\"time\":").Append(Now().ToString("0.0000", CultureInfo.InvariantCulture));
        if (Wall() is double wall) sb.Append(",\"wall\":").Append(wall.ToString("0.000000", CultureInfo.InvariantCulture));
        if (row is int r) sb.Append(",\"row\":").Append(r.ToString(CultureInfo.InvariantCulture));
        if (lane is int l) sb.Append(",\"lane\":").Append(l.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, value) in fields)
        {
            sb.Append(',');
            AppendString(sb, name);
            sb.Append(':');
            AppendValue(sb, value);
        }
        sb.Append('}');
        try { w.WriteLine(sb); }
        catch (IOException ex)
        {
            Log.Warning("The play trace could not be written and is closed: " + ex.Message);
            _writer = null;
        }
    }

    private static double Now()
    {
        if (SongTime is { } f) return f();
        if (SoundManager.IsInstanceValid())
        {
            var sound = SoundManager.Instance;
            // A row is entered in a physics step, behind the frame's time: its own song time, to the sample.
            if (sound.SongTimeAt(Time.TimeAsDouble) is double t) return t;
            if (sound.currAudio is { IsStopped: false } song) return song.Position;
        }
        return Time.TimeAsDouble;
    }

    /// <summary>Names the switch for the per-frame "frame" events (what the screen shows: the song time of the physics state drawn, at the wall time the frame was done), for measuring picture against sound.</summary>
    public const string FrameEventsVariable = "VEXIBEAT_TRACE_FRAMES";

    /// <summary>Whether every drawn frame writes a "frame" event (set by <see cref="FrameEventsVariable"/>=1; window only).</summary>
    public static bool FrameEvents { get; } = Environment.GetEnvironmentVariable(FrameEventsVariable) == "1";

    /// <summary>Writes the "frame" event of a frame that has just been drawn: the song time of the physics state it shows, and the wall time now.</summary>
    public static void WriteFrame()
    {
        var w = _writer;
        var clock = World.Current.Clock;
        if (w is null || clock.FrameTimestamp == 0 || !SoundManager.IsInstanceValid()) return;
        if (SoundManager.Instance.SongTimeAt(clock.FixedTime) is not double shown) return;
        double unix = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        try { w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"event\":\"frame\",\"time\":{shown:0.0000},\"wall\":{unix:0.000000}}}")); }
        catch (IOException) { }
    }

    private static readonly DateTime WallOrigin = DateTime.UtcNow;
    private static readonly long WallOriginTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    // The wall-clock moment (Unix seconds) the event's game time stands for in the window: the frame began at
    // its stopwatch time, and an event in a physics step is that much earlier. Lets a recording of the sound
    // be laid against the trace. Null headless, where game time is not wall time.
    private static double? Wall()
    {
        var clock = World.Current.Clock;
        if (clock.FrameTimestamp == 0) return null;
        double sinceOrigin = System.Diagnostics.Stopwatch.GetElapsedTime(WallOriginTicks, clock.FrameTimestamp).TotalSeconds;
        double unix = (WallOrigin - DateTime.UnixEpoch).TotalSeconds + sinceOrigin;
        return unix - (clock.FrameTime - Time.TimeAsDouble);
    }

    private static void AppendValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: AppendString(sb, s); break;
            case float f: sb.Append(float.IsFinite(f) ? f.ToString("0.####", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("0.####", CultureInfo.InvariantCulture) : "null"); break;
            case IFormattable n when value is int or long or short or byte: sb.Append(n.ToString(null, CultureInfo.InvariantCulture)); break;
            case Enum e: AppendString(sb, e.ToString()); break;
            default: AppendString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }
}

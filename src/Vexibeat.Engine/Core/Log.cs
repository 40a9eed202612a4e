namespace Vexibeat.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line as handed to listeners. <see cref="IsDeveloperNote"/> marks the game's own tracing lines.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime Time, bool IsDeveloperNote = false);

/// <summary>
/// The three-level log. Every line goes to the log file once one is opened; the console gets the lines at or
/// above <see cref="ConsoleLevel"/> (warnings and errors to stderr), and the developer notes (lines written
/// through <see cref="Dev"/>) only when <see cref="ConsoleShowsDeveloperNotes"/> is on. Tests listen through
/// <see cref="MessageLogged"/>.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;

    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Console output can be silenced (tests, the level tool's JSON output).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The lowest level the console shows; the file always gets every level.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Whether developer notes reach the console. Many of the game's lines are its own tracing, written at
    /// warning or error level (a count of relationship groups, a checkpoint's placement); a player has no use
    /// for them, a developer reading the file does.
    /// </summary>
    public static bool ConsoleShowsDeveloperNotes { get; set; } = true;

    /// <summary>True once a write to the log file failed (a full or vanished disk); the file is then closed.</summary>
    public static bool FileFailed { get; private set; }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, false);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, false);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, false);

    public static void Exception(Exception ex, string? where = null, object? context = null)
        => Write(LogLevel.Error, where is null ? ex.ToString() : $"{where}: {ex}", context, false);

    /// <summary>
    /// Developer notes: the game's tracing lines. They keep their level and text in the file and for
    /// listeners, but the console shows them only when asked (<see cref="ConsoleShowsDeveloperNotes"/>).
    /// </summary>
    public static class Dev
    {
        public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, true);
        public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, true);
        public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, true);
    }

    /// <summary>Opens (appends to) the log file; the previous run's file is kept as ".1".</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            DisposeFileQuietly();
            FileFailed = false;
            s_filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DisposeFileQuietly();
                FileFailed = true;
                Console.Error.WriteLine($"[warning] The log file {path} could not be opened: {ex.Message}");
            }
        }
    }

    /// <summary>Writes the log to <paramref name="stream"/> as if it were the file <paramref name="name"/> (tests: a disk that fills up).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (s_lock)
        {
            DisposeFileQuietly();
            FileFailed = false;
            s_filePath = name;
            s_file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    /// <summary>Closes the log file. Never throws: what could not be written is lost, the run's result is not.</summary>
    public static void CloseFile()
    {
        lock (s_lock) DisposeFileQuietly();
    }

    private static readonly Dictionary<string, string> s_masks = new(StringComparer.Ordinal);
    private static KeyValuePair<string, string>[] s_maskList = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>
    /// From now on every line shows <paramref name="shownAs"/> where <paramref name="secret"/> would be
    /// (a player id that keys the cloud copy, reaching the log through addresses and paths). Short texts are
    /// not masked: they would match ordinary words.
    /// </summary>
    public static void Mask(string secret, string shownAs)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 6) return;
        lock (s_lock)
        {
            s_masks[secret] = shownAs;
            s_maskList = s_masks.OrderByDescending(kv => kv.Key.Length).ToArray();
        }
    }

    /// <summary>Forgets every mask (a fresh process, as far as the tests can tell).</summary>
    public static void ClearMasks()
    {
        lock (s_lock) { s_masks.Clear(); s_maskList = Array.Empty<KeyValuePair<string, string>>(); }
    }

    private static string Masked(string text)
    {
        var masks = s_maskList;
        foreach (var (secret, shownAs) in masks)
            if (text.Contains(secret, StringComparison.Ordinal)) text = text.Replace(secret, shownAs, StringComparison.Ordinal);
        return text;
    }

    private static void Write(LogLevel level, string message, object? context, bool developerNote)
    {
        message = Masked(message);
        var entry = new LogEntry(level, message, context?.ToString(), DateTime.Now, developerNote);
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = entry.Context is null ? $"[{tag}] {message}" : $"[{tag}] {message} ({entry.Context})";
        lock (s_lock)
        {
            if (ToConsole && level >= ConsoleLevel && (!developerNote || ConsoleShowsDeveloperNotes))
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            if (s_file is not null)
            {
                try { s_file.WriteLine($"{entry.Time:HH:mm:ss.fff} {line}"); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    // A full disk fails every line from here on, and the writer still holds the failed bytes, so
                    // closing it would fail again at exit: say it once and stop writing the file.
                    DisposeFileQuietly();
                    FileFailed = true;
                    Console.Error.WriteLine($"[warning] The log file {s_filePath} cannot be written ({ex.Message}); the log goes on only on the console.");
                }
            }
        }
        MessageLogged?.Invoke(entry);
    }

    private static void DisposeFileQuietly()
    {
        var file = s_file;
        s_file = null;
        if (file is null) return;
        try { file.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The buffered tail could not be written; the stream underneath is still released.
            try { file.BaseStream.Dispose(); } catch (Exception inner) when (inner is IOException or ObjectDisposedException) { }
        }
    }
}

namespace Vexibeat.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line as handed to listeners.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime Time);

/// <summary>
/// The three-level log. Lines go to the console (warnings and errors to stderr) and, once a file is
/// opened, to the log file as well. Tests listen through <see cref="MessageLogged"/>.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Console output can be silenced (tests, the level tool's JSON output).</summary>
    public static bool ToConsole { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception ex, string? where = null, object? context = null)
        => Write(LogLevel.Error, where is null ? ex.ToString() : $"{where}: {ex}", context);

    /// <summary>Opens (appends to) the log file; the previous run's file is kept as ".1".</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"[warning] log file {path} could not be opened: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) { s_file?.Dispose(); s_file = null; }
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

    private static void Write(LogLevel level, string message, object? context)
    {
        message = Masked(message);
        var entry = new LogEntry(level, message, context?.ToString(), DateTime.Now);
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = entry.Context is null ? $"[{tag}] {message}" : $"[{tag}] {message} ({entry.Context})";
        lock (s_lock)
        {
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            try { s_file?.WriteLine($"{entry.Time:HH:mm:ss.fff} {line}"); } catch (IOException) { }
        }
        MessageLogged?.Invoke(entry);
    }
}

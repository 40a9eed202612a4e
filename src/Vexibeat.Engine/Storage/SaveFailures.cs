namespace Vexibeat.Engine;

/// <summary>One kind of file the game could not save in this run, as the player and the log are told of it.</summary>
/// <param name="What">What is not saved ("Profile", "Settings"), the key callers report under.</param>
/// <param name="Path">The file that was to be written.</param>
/// <param name="Reason">Why, in a player's words ("the disk is full").</param>
/// <param name="Attempts">Saves that failed since the last one that worked.</param>
/// <param name="Withheld">True when the game chose not to write (a read-only or unreadable file it must not replace).</param>
public sealed record SaveFailure(string What, string Path, string Reason, int Attempts, bool Withheld);

/// <summary>
/// What could not be saved, kept per kind of file. A failing save is usually retried (the settings every
/// second, the profile at every pause), and each try used to log the same error again: here the first
/// failure of a streak is logged, the rest are counted, and the count is logged when the streak ends (a save
/// that works again, or the end of the run). The window shows a notice from <see cref="Of"/>, the headless
/// run's summary line says "not saved".
/// </summary>
public static class SaveFailures
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, SaveFailure> s_failures = new(StringComparer.Ordinal);

    /// <summary>A save of <paramref name="what"/> to <paramref name="path"/> failed with <paramref name="error"/>.</summary>
    public static void Failed(string what, string path, Exception error)
    {
        string reason = Describe(error);
        bool first;
        lock (s_lock)
        {
            first = !s_failures.TryGetValue(what, out var known) || known.Withheld;
            s_failures[what] = new SaveFailure(what, path, reason, first ? 1 : known!.Attempts + 1, false);
        }
        if (first) Log.Error($"{what} could not be saved to {path}: {reason} ({error.Message}); later attempts are counted, not logged");
    }

    /// <summary>
    /// The game will not write <paramref name="what"/> to <paramref name="path"/> in this run, on purpose
    /// (<paramref name="reason"/>); said once.
    /// </summary>
    public static void Withhold(string what, string path, string reason)
    {
        lock (s_lock)
        {
            if (s_failures.TryGetValue(what, out var known) && known.Withheld && known.Reason == reason) return;
            s_failures[what] = new SaveFailure(what, path, reason, 0, true);
        }
        Log.Warning($"{what} not saved to {path} in this run: {reason}");
    }

    /// <summary>A save of <paramref name="what"/> worked: a streak of failures before it ends here.</summary>
    public static void Succeeded(string what)
    {
        SaveFailure? ended;
        lock (s_lock)
        {
            if (!s_failures.Remove(what, out ended)) return;
        }
        if (!ended.Withheld) Log.Info($"{what} saved again to {ended.Path} after {Attempts(ended.Attempts)}");
    }

    /// <summary>The current failure of <paramref name="what"/>, or null when its last save worked (or none was tried).</summary>
    public static SaveFailure? Of(string what)
    {
        lock (s_lock) return s_failures.TryGetValue(what, out var f) ? f : null;
    }

    public static IReadOnlyList<SaveFailure> All
    {
        get { lock (s_lock) return s_failures.Values.ToList(); }
    }

    /// <summary>At the end of a run: one line for each streak that was still failing, with its count.</summary>
    public static void LogTotals()
    {
        foreach (var f in All)
            if (!f.Withheld && f.Attempts > 1) Log.Error($"{f.What} could not be saved to {f.Path} in this run ({Attempts(f.Attempts)}): {f.Reason}");
    }

    /// <summary>Forgets what was known of <paramref name="what"/> (its file was swapped for another).</summary>
    public static void Forget(string what)
    {
        lock (s_lock) s_failures.Remove(what);
    }

    /// <summary>Forgets everything (a fresh process, as far as the tests can tell).</summary>
    public static void Reset()
    {
        lock (s_lock) s_failures.Clear();
    }

    private static string Attempts(int n) => n == 1 ? "1 failed attempt" : $"{n} failed attempts";

    // errno values as .NET reports them in HResult on Linux and macOS, and the Windows codes.
    private const int EnoSpace = 28, ErofsLinux = 30, EdquotLinux = 122, EdquotMac = 69;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>The cause of a failed write in a player's words; the exception's own text goes to the log.</summary>
    public static string Describe(Exception error)
    {
        int code = error.HResult;
        string message = error.Message;
        if (code is EnoSpace or EdquotLinux or EdquotMac or WinDiskFull or WinHandleDiskFull
            || message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || message.Contains("quota", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        if (code is ErofsLinux or WinWriteProtect || message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return "the disk is read-only";
        if (error is UnauthorizedAccessException)
            return "the data folder may not be written (permission denied)";
        return "the disk refused the write";
    }
}

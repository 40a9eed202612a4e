namespace Vexibeat;

/// <summary>
/// Checks, before a run, that a file the command line asks for (a screenshot) can be written where it is
/// meant to go, so a long run does not end with nothing written and the reason found only in the log.
/// </summary>
public static class OutputFileCheck
{
    /// <summary>Why <paramref name="path"/> cannot be written, naming the file, or null when it can (its folder is made if missing).</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name: {ex.Message}";
        }
        if (Directory.Exists(full)) return $"{full} cannot be written: it is a folder";
        string dir = Path.GetDirectoryName(full)!;
        string probe = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{full} cannot be written: {ex.Message}";
        }
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Vexibeat.Engine;

/// <summary>
/// Writes files so that a crash never leaves half a file: the bytes go to a temporary file beside the
/// target, are flushed to disk, then the temporary file replaces the target in one rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, commit: true);

    /// <summary>
    /// Goes through a write of <paramref name="bytes"/> to <paramref name="path"/> up to the rename and then
    /// removes the temporary file, leaving the target as it was: throws what the real write would (a full
    /// disk, a read-only folder), so a save that is bound to fail is known before the progress depends on it.
    /// </summary>
    public static void Rehearse(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, commit: false);

    private static void Write(string path, ReadOnlySpan<byte> bytes, bool commit)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(tmp);
            if (commit) File.Move(tmp, full, overwrite: true);
            else File.Delete(tmp);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>".name.PID.GUID.tmp": hidden, and naming the process that writes it, so leftovers can be told from a save in progress.</summary>
    internal static string TemporaryName(string fileName, int processId) => $".{fileName}.{processId}.{Guid.NewGuid():N}.tmp";

    private static readonly Regex s_temporary = new(@"^\..+\.(?<pid>\d{1,10})\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Deletes the temporary files a killed save left under <paramref name="folder"/>: only names of this
    /// class's own form, and only those whose writing process is gone (a running game's save is left alone).
    /// Returns how many were removed; failures are logged and skipped.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0, MaxRecursionDepth = 2 };
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp", options))
            {
                var match = s_temporary.Match(Path.GetFileName(path));
                if (!match.Success || !int.TryParse(match.Groups["pid"].ValueSpan, out int pid) || IsRunning(pid)) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Leftover temporary file {path} could not be removed: {ex.Message}");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leftover temporary files in {folder} could not be listed: {ex.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} leftover temporary file(s) of interrupted saves from {folder}.");
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (Exception) { return true; } // cannot tell: keep it
    }
}

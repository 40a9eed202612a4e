using Vexibeat.Engine;

namespace Vexibeat;

/// <summary>
/// Makes sure the data folder exists before anything is written there, and says plainly why not when it
/// cannot: the system's own text for a folder that cannot be made is often about some other path ("Could
/// not find file '/proc/x'"), so the message names the folder asked for and the folder that refused it.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Points the data folder at <paramref name="dataDir"/> (null: the default one) and creates it; returns what is wrong, or null.</summary>
    public static string? Prepare(string? dataDir)
    {
        string shown = dataDir ?? DataPaths.DefaultPath();
        string full;
        try
        {
            DataPaths.Override(dataDir);
            full = dataDir is null ? shown : Path.GetFullPath(dataDir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{shown}' is not a usable folder name: {ex.Message}";
        }

        try
        {
            _ = DataPaths.PersistentDataPath;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (File.Exists(full)) return $"The data folder {full} cannot be used: it is a file, not a folder.";
            string? refusing = NearestExisting(full);
            string where = refusing is null ? "" : $": no new folder can be made in {refusing}";
            return $"The data folder {full} does not exist and cannot be created{where} ({ex.Message}).";
        }
    }

    private static string? NearestExisting(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return dir;
            if (File.Exists(dir)) return dir + " (a file)";
        }
        return null;
    }
}

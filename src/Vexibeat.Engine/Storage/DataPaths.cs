namespace Vexibeat.Engine;

/// <summary>
/// The per-user folder for settings, saves, caches and logs: $XDG_DATA_HOME/vexibeat (or
/// ~/.local/share/vexibeat) on Linux, %APPDATA%\Vexibeat on Windows, ~/Library/Application Support/Vexibeat
/// on macOS. The command line can point it elsewhere.
/// </summary>
public static class DataPaths
{
    private static string? s_override;

    public static string PersistentDataPath
    {
        get
        {
            var path = s_override ?? DefaultPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static void Override(string? path) => s_override = path is null ? null : Path.GetFullPath(path);

    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vexibeat");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Vexibeat");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "vexibeat");
    }
}

/*
 * Produces the LevelSource a command works on, from a file or from a song's table, and reports
 * expected failures as null plus a one-line message. Load picks the route and then adds the check
 * points given as arguments. The song route works through shared state: the resource store has to
 * be registered in the current World before ZuConfigManager loads, and the log is captured
 * meanwhile.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Zorvek.Utils;

namespace Vexibeat.LevelTool;

/// <summary>Finds the level a command is about: a file by path, or a shipped song's table through the catalogue.</summary>
public static class LevelLoader
{
    /// <summary>The level, or null with a message in <paramref name="error"/> when it cannot be had at all.</summary>
    public static LevelSource? Load(ToolArguments args, out string? error)
    {
        error = null;
        // A song ID wins over a path; without one, LevelPath must be set.
        LevelSource? level = args.SongId is not null ? FromSong(args, out error) : FromFile(args.LevelPath!, out error);
        // For a song these are added after the song's own check points.
        if (level is not null && args.CheckPoints is not null) level.AddCheckPoints(args.CheckPoints);
        return level;
    }

    private static LevelSource? FromFile(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Both "not found" types are IOExceptions, so they are singled out here to get the
            // shorter message.
            error = ex is FileNotFoundException or DirectoryNotFoundException ? $"{path}: no such file" : $"{path}: cannot be read ({ex.Message})";
            return null;
        }
        return LevelSource.FromText(path, text);
    }

    private static LevelSource? FromSong(ToolArguments args, out string? error)
    {
        error = null;
        if (args.ResourcesFolder is not null)
        {
            // Without this argument the store already registered stays in use.
            if (!Directory.Exists(args.ResourcesFolder)) { error = $"{args.ResourcesFolder}: no such folder"; return null; }
            World.Current.Services.Set(new ResourceStore(Path.GetFullPath(args.ResourcesFolder)));
        }

        // The catalogue's own messages are about every table; only the song asked for matters here.
        var messages = new List<LogEntry>();
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.MessageLogged += messages.Add;
        try
        {
            ZuConfigManager.Instance.LoadAll();
        }
        finally
        {
            // The log is shared, so the handler and console setting are put back even when LoadAll
            // throws.
            Log.MessageLogged -= messages.Add;
            Log.ToConsole = console;
        }

        var song = ZuConfigManager.configSongs.GetAllItem().FirstOrDefault(s => s.ID == args.SongId);
        if (song is null)
        {
            // An error logged about the song list itself may explain why the ID is missing, so it
            // is added to the message.
            var songListError = messages.FirstOrDefault(m => m.Level == LogLevel.Error && m.Message.Contains("Attribute_Config", StringComparison.Ordinal));
            error = $"song {args.SongId} is not in the song list {ConfigPaths.Songs}" + (songListError.Message is { } why ? $" ({why})" : string.Empty);
            return null;
        }
        var path = ZuConfigManager.LevelPathOf(song);
        var asset = GameObjectUtils.LoadTextAsset(path);
        if (asset is null)
        {
            error = $"song {song.ID} has no level table at {path}";
            return null;
        }
        var level = LevelSource.FromText(path, asset.Text);
        level.AddCheckPoints(song.CheckPoints);
        return level;
    }
}

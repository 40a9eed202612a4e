using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;

namespace Vexibeat.Shell;

/// <summary>
/// Plays a level table from disk (--level), so an author can try a level without adding it to the catalogue.
/// The table takes the place of a level for this run only: of the song named with --song, whose tempo and
/// music it then plays with, or else of the tile showcase, which has no music. Nothing is written anywhere.
/// </summary>
public static class LevelFilePlay
{
    /// <summary>The tempo of a level played without a song.</summary>
    public const float ShowcaseBpm = GameConstance.StandBPM;

    private static float? s_bpm;

    /// <summary>
    /// Reads and checks <paramref name="path"/> and puts it in place of the level <paramref name="songId"/> (or the
    /// showcase "Test" when null). Returns the song ID to start, or null with a message naming the file, the line
    /// and the field in <paramref name="error"/>.
    /// </summary>
    public static string? Install(string path, string? songId, float? bpm, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex is FileNotFoundException or DirectoryNotFoundException ? $"--level: {path}: no such file" : $"--level: {path}: cannot be read ({ex.Message})";
            return null;
        }
        var map = new ConfigMap();
        try
        {
            map.BeginLoadAppend();
            map.LoadFromAsset(new TextAsset(text) { Name = path, Path = path });
            map.EndLoadAppend();
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidDataException)
        {
            error = ex.Message.Contains(path, StringComparison.Ordinal) ? "--level: " + ex.Message : $"--level: {path}: {ex.Message}";
            return null;
        }
        if (map.records.Count == 0)
        {
            error = $"--level: {path}: holds no level rows (a header line and at least one row with a NoteID are needed)";
            return null;
        }

        string key = songId ?? ZuConfigManager.TestLevelKey;
        ZuConfigManager.ReplaceLevel(key, map);
        s_bpm = bpm;
        if (bpm is { } tempo && songId is not null && ZuConfigManager.configSongs.GetAllItem().Find(s => s.ID == songId) is { } song)
        {
            song.BPM = tempo;
            s_bpm = null;
        }
        else if (songId is null) s_bpm = bpm ?? ShowcaseBpm;
        Log.Info($"--level: playing {path} ({map.records.Count} rows) as {key}");
        return key;
    }

    /// <summary>Gives every ball the level file's tempo (a level without a song has no record to take it from).</summary>
    public static Action<PlayerSceneObjects>? WithTempo(Action<PlayerSceneObjects>? playerBuilt)
    {
        if (s_bpm is not { } bpm) return playerBuilt;
        return built =>
        {
            built.Player.BPM = bpm;
            playerBuilt?.Invoke(built);
        };
    }
}

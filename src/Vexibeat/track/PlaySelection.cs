using Vexibeat.Content;

namespace Vexibeat.Track;

/// <summary>
/// A run state held in memory: what a play scene opened without the stored profile uses (tests, tools,
/// a direct start). The stored run state takes its place through <see cref="TrackServices"/>.
/// </summary>
public sealed class PlaySelection : IPlayRunState
{
    public string SelectedSong { get; set; } = string.Empty;
    public int CheckPoint { get; set; } = -1;
    public bool IsCheatWin { get; set; }

    /// <summary>The song's own delay from the song list; this stand-in keeps no player adjustment.</summary>
    public float DelayTimeCurrent(string songId) => FindSong(songId)?.Delay ?? 0f;

    public ConfigSongItems? GetCurrentSong() => FindSong(SelectedSong);

    private static ConfigSongItems? FindSong(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var song in ZuConfigManager.configSongs.records)
            if (song.ID == id) return song;
        return null;
    }
}

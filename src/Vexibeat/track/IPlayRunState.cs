using Vexibeat.Content;

namespace Vexibeat.Track;

/// <summary>The run state the track builder reads when a play scene opens: which song, from which checkpoint.</summary>
public interface IPlayRunState
{
    /// <summary>Song ID picked in the menu; empty when the scene was opened directly.</summary>
    string SelectedSong { get; }

    /// <summary>The last checkpoint reached in this run (an index into the song's checkpoint list); -1 for none.</summary>
    int CheckPoint { get; }

    /// <summary>Debug switch: start 100 notes before the end. The track switches it off once used.</summary>
    bool IsCheatWin { get; set; }

    /// <summary>The song's start delay in seconds, with the player's own adjustment.</summary>
    float DelayTimeCurrent(string songId);

    /// <summary>The record of the selected song, or null.</summary>
    ConfigSongItems? GetCurrentSong();
}

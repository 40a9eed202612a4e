namespace Vexibeat.Engine;

/// <summary>What the <see cref="SongClock"/> is doing this frame.</summary>
public enum SongClockState
{
    /// <summary>No song (or it ended, or it never started moving): the clock runs on real time.</summary>
    FreeRunning,
    /// <summary>The song was started or resumed, but its reported position has not moved yet: the game holds.</summary>
    Waiting,
    /// <summary>The song is paused: the song time holds and the game runs on real time.</summary>
    Paused,
    /// <summary>The clock runs on real time, eased toward the song's reported position.</summary>
    Following,
}

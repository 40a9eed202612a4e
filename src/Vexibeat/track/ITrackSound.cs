namespace Vexibeat.Track;

/// <summary>The music calls the track makes while it prepares a level and while the ball runs.</summary>
public interface ITrackSound
{
    /// <summary>Stops the menu music when a level is prepared.</summary>
    void StopUISong();

    /// <summary>Stops the song when it reaches <paramref name="time"/> seconds.</summary>
    void AutoStopSongAfterTime(float time);

    /// <summary>Loads the song with this base name and list order (a level opened from the scene's settings).</summary>
    void LoadSong(string path, int order);

    /// <summary>Remembers the song time for checkpoint <paramref name="indexCheckPoint"/>, so a continued run resumes there.</summary>
    void SaveCheckPointTime(int indexCheckPoint);

    /// <summary>The bass hit of a cell the ball stepped on.</summary>
    void PlayBass();
}

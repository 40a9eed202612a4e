namespace Vexibeat.Player;

/// <summary>The calls the ball and the HUD make of the sound manager.</summary>
public interface ISoundHooks
{
    /// <summary>The bass hit of a jump or an arrow.</summary>
    void PlayBass();

    /// <summary>Starts the song from its start after <paramref name="delay"/> seconds.</summary>
    void PlaySong(float delay, bool isFadeIn);

    /// <summary>Starts the song at <paramref name="time"/> after <paramref name="delay"/> seconds.</summary>
    void PlaySongAtTime(float time, float delay, bool isFadeIn);

    /// <summary>Starts the song at <paramref name="time"/> now.</summary>
    void PlaySongAtTime(float time, bool isFadeIn);

    /// <summary>Pauses the song, fading it out over <paramref name="time"/> seconds when asked.</summary>
    void PauseSong(bool isFadeOut, float time);

    /// <summary>Pauses at once.</summary>
    void PauseSong();

    void UnPauseSong();

    /// <summary>The song position remembered when the ball neared checkpoint <paramref name="checkPoint"/>.</summary>
    float GetCheckPointTime(int checkPoint);
}

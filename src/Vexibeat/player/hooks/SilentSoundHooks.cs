namespace Vexibeat.Player;

/// <summary>Stands in for the sound manager until the music layer is wired in: every call is heard and ignored.</summary>
public sealed class SilentSoundHooks : ISoundHooks
{
    public void PlayBass() { }
    public void PlaySong(float delay, bool isFadeIn) { }
    public void PlaySongAtTime(float time, float delay, bool isFadeIn) { }
    public void PlaySongAtTime(float time, bool isFadeIn) { }
    public void PauseSong(bool isFadeOut, float time) { }
    public void PauseSong() { }
    public void UnPauseSong() { }
    public float GetCheckPointTime(int checkPoint) => 0f;
}

namespace Vexibeat.Player;

/// <summary>The ball's and the HUD's music calls, answered by the sound manager that exists now (quiet without one).</summary>
public sealed class SoundManagerSoundHooks : ISoundHooks
{
    private static SoundManager? Manager => SoundManager.IsInstanceValid() ? SoundManager.Instance : null;

    public void PlayBass() => Manager?.PlayBass();
    public void PlaySong(float delay, bool isFadeIn) => Manager?.PlaySong(delay, isFadeIn);
    public void PlaySongAtTime(float time, float delay, bool isFadeIn) => Manager?.PlaySongAtTime(time, delay, isFadeIn);
    public void PlaySongAtTime(float time, bool isFadeIn) => Manager?.PlaySongAtTime(time, isFadeIn);
    public void PauseSong(bool isFadeOut, float time) => Manager?.PauseSong(isFadeOut, time);
    public void PauseSong() => Manager?.PauseSong();
    public void UnPauseSong() => Manager?.UnPauseSong();
    public float GetCheckPointTime(int checkPoint) => Manager?.GetCheckPointTime(checkPoint) ?? 0f;
}

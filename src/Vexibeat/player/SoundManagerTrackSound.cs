using Vexibeat.Track;

namespace Vexibeat.Player;

/// <summary>
/// The track's music calls, answered by the sound manager that exists now. Registered in the world's services
/// when the manager wakes; it looks the manager up on every call, so a manager that went away leaves the
/// track quiet rather than talking to a dead object.
/// </summary>
public sealed class SoundManagerTrackSound : ITrackSound
{
    private static SoundManager? Manager => SoundManager.IsInstanceValid() ? SoundManager.Instance : null;

    public void StopUISong() => Manager?.StopUISong();

    public void AutoStopSongAfterTime(float time) => Manager?.AutoStopSongAfterTime(time);

    public void LoadSong(string path, int order) => Manager?.LoadSong(path, order);

    public void SaveCheckPointTime(int indexCheckPoint) => Manager?.SaveCheckPointTime(indexCheckPoint);

    public void PlayBass() => Manager?.PlayBass();
}

using Vexibeat.Engine;

namespace Vexibeat.Track;

/// <summary>
/// Where the track finds the run state, the music and the HUD: whatever the host registered in the world's
/// services, or quiet stand-ins that do nothing, so a level can be built and played with none of them.
/// Kept per world, so every fresh world starts with its own.
/// </summary>
public static class TrackServices
{
    public static IPlayRunState RunState => GetOrAdd<IPlayRunState>(static () => new PlaySelection());

    public static ITrackSound Sound => GetOrAdd<ITrackSound>(static () => new QuietSound());

    public static ITrackHud Hud => GetOrAdd<ITrackHud>(static () => new QuietHud());

    private static T GetOrAdd<T>(Func<T> create) where T : class
    {
        var services = World.Current.Services;
        var s = services.Get<T>();
        if (s is null)
        {
            s = create();
            services.Set(s);
        }
        return s;
    }

    private sealed class QuietSound : ITrackSound
    {
        public void StopUISong() { }
        public void AutoStopSongAfterTime(float time) { }
        public void LoadSong(string path, int order) { }
        public void SaveCheckPointTime(int indexCheckPoint) { }
        public void PlayBass() { }
    }

    private sealed class QuietHud : ITrackHud
    {
        public void ShowTutorial(bool isShow, bool isCheckPoint) { }
        public void SetupUICheckPoint(IReadOnlyList<int> checkPoints, int lastNoteId) { }
        public void UpdateStar(int star) { }
        public void UpdateUICheckPoint(int checkPointIndex) { }
    }
}

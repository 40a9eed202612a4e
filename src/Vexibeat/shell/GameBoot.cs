using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Player.Synth;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Services.Desktop;
using Vexibeat.Track;

namespace Vexibeat.Shell;

/// <summary>Registers the game's scenes and opens the first one. The window and the headless host both start here.</summary>
public static class GameBoot
{
    public const string FirstScene = GameSceneBuilder.SceneName;

    /// <summary>Starts the game on the tutorial song.</summary>
    public static bool Start() => Start(PlayStart.TutorialSongId);

    /// <summary>
    /// Starts the game on <paramref name="songId"/> (checked with <see cref="PlayStart.IsKnown"/> by the caller;
    /// an unknown one falls back to the tutorial). <paramref name="playerBuilt"/> hears of every ball the play
    /// scene builds, a restart's too: the auto-player attaches there. A song whose level cannot be loaded is
    /// never played, nor anything in its place: the error screen says why, and the result is false.
    /// </summary>
    public static bool Start(string songId, Action<PlayerSceneObjects>? playerBuilt = null)
    {
        // Saves killed half-way (a crash, a power cut) leave their temporary files behind.
        AtomicFile.RemoveStaleTemporaries(DataPaths.PersistentDataPath);
        DesktopServices.Install(DataPaths.PersistentDataPath);
        MusicLibrary.Register(ResourceStore.Current);
        AppManagers.Create();
        World.Current.AddFrameSystem(static () => StoredSettings.Tick(Time.UnscaledDeltaTime));

        var services = World.Current.Services;
        services.Set<IPlayRunState>(new SaveDataPlayRunState());
        services.Set<IRunState>(new SaveDataRunState());
        services.Set<ISoundHooks>(new SoundManagerSoundHooks());
        services.Set<IPlayServices>(new TrackingPlayServices());

        var scenes = World.Current.Scenes;
        GameSceneBuilder.Register();
        GameSceneOptions.Current.PlayerBuilt = playerBuilt;
        if (!PlayStart.IsKnown(songId)) songId = PlayStart.TutorialSongId;
        if (!PlayStart.Select(songId))
        {
            ErrorScreen.Show("This song cannot be played", PlayStart.LevelProblem(songId) ?? "Its level could not be loaded.");
            return false;
        }
        scenes.LoadScene(FirstScene);
        return true;
    }
}

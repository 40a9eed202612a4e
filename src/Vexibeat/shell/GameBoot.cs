using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Player.Synth;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Services.Desktop;
using Vexibeat.Track;

namespace Vexibeat.Shell;

/// <summary>
/// Registers the game's scenes and opens the first one. The window and the headless host both start here:
/// a plain start goes through the loading scene (the tutorial on the first launch, the title scene after),
/// a start on a named song goes straight into play.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = SceneName.Loading;

    /// <summary>Starts the game as a player launches it: loading, then the tutorial or the title scene.</summary>
    public static void Start() => StartFlow(null);

    /// <summary>As <see cref="Start()"/>, with <paramref name="playerBuilt"/> hearing of every ball the play scene builds.</summary>
    public static void StartFlow(Action<PlayerSceneObjects>? playerBuilt)
    {
        StartManagers(playerBuilt);
        World.Current.Scenes.LoadScene(SceneName.Loading);
    }

    /// <summary>
    /// Starts the game straight on <paramref name="songId"/> (checked with <see cref="PlayStart.IsKnown"/> by the caller;
    /// an unknown one falls back to the tutorial). <paramref name="playerBuilt"/> hears of every ball the play
    /// scene builds, a restart's too: the auto-player attaches there. A song whose level cannot be loaded is
    /// never played, nor anything in its place: the error screen says why, and the result is false.
    /// </summary>
    public static bool Start(string songId, Action<PlayerSceneObjects>? playerBuilt = null)
    {
        StartManagers(playerBuilt);
        // Straight into play (or to the error screen): no loading picture in front of the first frame.
        SceneFader.Instance.SetAlpha(0f);
        if (!PlayStart.IsKnown(songId)) songId = PlayStart.TutorialSongId;
        if (!PlayStart.Select(songId))
        {
            ErrorScreen.Show("This song cannot be played", PlayStart.LevelProblem(songId) ?? "Its level could not be loaded.");
            return false;
        }
        World.Current.Scenes.LoadScene(SceneName.GamePlay);
        return true;
    }

    private static void StartManagers(Action<PlayerSceneObjects>? playerBuilt)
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

        // The shell: the start-up manager, the dialogs (and the real message box for the profile's and
        // game services' messages) and the scene fader.
        QBLGameManager.Create();
        UIManager.Create();
        SceneFader.Create();
        services.Set<IMessageBoxPresenter>(new UIMessageBoxPresenter());
        PlayHooks.Dialogs = new UIManagerPlayDialogs();

        LoadingSceneBuilder.Register();
        TitleSceneBuilder.Register();
        GameSceneBuilder.Register();
        GameSceneOptions.Current.PlayerBuilt = playerBuilt;
        DialogPreview.Arm();
    }
}

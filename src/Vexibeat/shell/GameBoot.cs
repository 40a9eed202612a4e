using Vexibeat.Engine;
using Vexibeat.Services.Desktop;
using Vexibeat.Player.Synth;

namespace Vexibeat.Shell;

/// <summary>Registers the game's scenes and opens the first one. The window and the headless host both start here.</summary>
public static class GameBoot
{
    public const string FirstScene = PlaceholderScene.Name;

    public static void Start()
    {
        DesktopServices.Install(DataPaths.PersistentDataPath);
        MusicLibrary.Register(ResourceStore.Current);
        AppManagers.Create();
        World.Current.AddFrameSystem(static () => StoredSettings.Tick(Time.UnscaledDeltaTime));
        var scenes = World.Current.Scenes;
        scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        scenes.LoadScene(FirstScene);
    }
}

using Vexibeat.Engine;
using Vexibeat.Content;

namespace Vexibeat.Shell;

/// <summary>Registers the game's scenes and opens the first one. The window and the headless host both start here.</summary>
public static class GameBoot
{
    public const string FirstScene = PlaceholderScene.Name;

    public static void Start()
    {
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        var scenes = World.Current.Scenes;
        scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        scenes.LoadScene(FirstScene);
    }
}

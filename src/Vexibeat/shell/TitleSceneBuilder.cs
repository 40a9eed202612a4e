using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>
/// The title scene as it stands until the level map comes: the game's name, the player's stars and the
/// current song with a play button. Escape asks whether to quit.
/// </summary>
public static class TitleSceneBuilder
{
    public static void Register() => World.Current.Scenes.Register(SceneName.Title, Build);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Background = UITheme.Overlay;
        camera.BackgroundTop = new Color(0.16f, 0.10f, 0.34f);

        var root = new GameObject("TitleCanvas");
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<TitleScreen>();
    }
}


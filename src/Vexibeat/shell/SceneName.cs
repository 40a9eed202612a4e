/*
 * Fixed names that tie a scene's registration to its later loads.
 */
namespace Vexibeat.Shell;

/// <summary>The game's three scenes.</summary>
public static class SceneName
{
    public const string Loading = "LoadingScene";
    public const string Title = "TitleScene";
    public const string GamePlay = "GameScene";
}

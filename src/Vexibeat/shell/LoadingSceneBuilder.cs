using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>The first scene: a camera for the backdrop and the loading controller; the fader's overlay is the picture.</summary>
public static class LoadingSceneBuilder
{
    public static void Register() => World.Current.Scenes.Register(SceneName.Loading, Build);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().Background = UITheme.Overlay;
        if (SceneFader.IsInstanceValid()) SceneFader.Instance.SetAlpha(1f);
        new GameObject("HUDLoadingManager").AddComponent<HUDLoadingManager>();
    }
}

using System.Collections;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>Loads scenes by name and remembers where the last load came from.</summary>
public static class SceneLoadManager
{
    /// <summary>Settling time after a scene is in, before the caller goes on.</summary>
    public const float AfterLoadSeconds = 0.2f;

    private static string mLastScene = string.Empty;

    /// <summary>The scene that was active when the last load began.</summary>
    public static string LastScene => mLastScene;

    public static string GetActiveScene() => World.Current.Scenes.Active.Name;

    public static void LoadLevel(string scene)
    {
        mLastScene = GetActiveScene();
        Log.Info("LoadLevel " + scene);
        World.Current.Scenes.LoadScene(scene);
    }

    public static void ReLoadLevel() => LoadLevel(GetActiveScene());

    /// <summary>Loads <paramref name="scene"/> (at the end of this frame), waits until it is the active one, then 0.2 s more, then runs <paramref name="callback"/>.</summary>
    public static Routine LoadLevelAsync(string scene, Action? callback)
        => FrameTasks.Run(LoadAsync(scene, callback));

    private static IEnumerator LoadAsync(string scene, Action? callback)
    {
        // Tweens of the old scene would act on objects that are about to go.
        Tweens.KillAll();
        var before = World.Current.Scenes.Active;
        LoadLevel(scene);
        while (ReferenceEquals(World.Current.Scenes.Active, before)) yield return null;
        yield return new WaitForSecondsRealtime(AfterLoadSeconds);
        callback?.Invoke();
    }

    internal static void ResetForTests() => mLastScene = string.Empty;
}

using Vexibeat.Engine;

/// <summary>
/// A manager that belongs to its scene: found in the loaded scenes on first use, or made on a new object
/// named after the type. A new scene finds or makes its own.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : Behaviour, new()
{
    private static T? singleton;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsLive(singleton) || !InCurrentWorld(singleton!))
            {
                singleton = GameObject.FindObjectOfType<T>();
                if (singleton is null)
                {
                    var go = new GameObject(typeof(T).Name);
                    singleton = go.AddComponent<T>();
                }
            }
            return singleton!;
        }
    }

    /// <summary>True when the slot holds a live instance; never searches or creates.</summary>
    public static bool IsInstanceValid() => EngineObject.IsLive(singleton) && InCurrentWorld(singleton!);

    // An instance left in the slot by a world that was thrown away (a test, a host restart) is alive but
    // belongs to none of the current world's scenes.
    private static bool InCurrentWorld(T instance)
    {
        var scene = instance.GameObject.Scene;
        var scenes = World.Current.Scenes;
        return ReferenceEquals(scene, scenes.Active) || ReferenceEquals(scene, scenes.Persistent);
    }

    /// <summary>Forgets the instance: a fresh test world still holds the old world's objects alive.</summary>
    internal static void ResetForTests() => singleton = null;

    /// <summary>Resetting the component in an authoring tool names its holder after the type (kept for tools that place managers by hand).</summary>
    public void OnAuthoringReset() => Name = typeof(T).Name;
}

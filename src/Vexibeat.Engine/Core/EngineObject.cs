namespace Vexibeat.Engine;

/// <summary>
/// Common base of scene objects and components: a name and a life flag.
/// Destroying is deferred to the end of the frame; until then the object is
/// still reachable but <see cref="IsDestroying"/> tells it is on its way out.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    /// <summary>False once the object has really been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the moment Destroy was called.</summary>
    public bool IsDestroying { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>True for a non-null object that is not destroyed (nor being destroyed).</summary>
    public static bool IsLive(EngineObject? obj) => obj is not null && obj.IsAlive && !obj.IsDestroying;

    /// <summary>Destroys a scene object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        if (delaySeconds > 0f)
        {
            FrameTasks.Delay(delaySeconds, () => Destroy(obj), unscaled: false);
            return;
        }
        switch (obj)
        {
            case GameObject go: World.Current.DestroyLater(go); break;
            case Component c: World.Current.DestroyLater(c); break;
        }
    }

    /// <summary>Destroys at once, inside the current call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go: World.Current.DestroyNow(go); break;
            case Component c: World.Current.DestroyNow(c); break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.Scenes.MoveToPersistent(go);

    public override string ToString() => Name;
}

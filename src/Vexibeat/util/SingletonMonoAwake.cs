using Vexibeat.Engine;

/// <summary>
/// An app-wide manager placed in the first scene that needs it. It registers itself when created and
/// survives scene loads; a copy arriving with a later scene destroys its whole object.
/// </summary>
public abstract class SingletonMonoAwake<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance)) Log.Dev.Warning(typeof(T).FullName + " is not created yet");
            return EngineObject.IsLive(instance) ? instance! : null!;
        }
    }

    protected sealed override void Awake()
    {
        if (EngineObject.IsLive(instance))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        instance = GetComponent<T>();
        EngineObject.DontDestroyOnLoad(GameObject);
        OnAwake();
    }

    /// <summary>True when the manager exists; never logs (for waits that poll before the manager is made).</summary>
    public static bool IsInstanceValid() => EngineObject.IsLive(instance);

    /// <summary>The manager's own initialisation, run once by the surviving instance.</summary>
    public virtual void OnAwake() { }

    internal static void ResetForTests() => instance = null;
}

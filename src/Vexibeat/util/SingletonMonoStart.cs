using Vexibeat.Engine;

/// <summary>
/// Like <see cref="SingletonMonoAwake{T}"/> but registers when the engine starts the component (the first
/// frame), so <see cref="Instance"/> is not valid during creation.
/// </summary>
public abstract class SingletonMonoStart<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance)) Log.Dev.Error(typeof(T).FullName + " is not created yet");
            return EngineObject.IsLive(instance) ? instance! : null!;
        }
    }

    protected sealed override void Start()
    {
        if (EngineObject.IsLive(instance))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        instance = GetComponent<T>();
        EngineObject.DontDestroyOnLoad(GameObject);
        OnStart();
    }

    public virtual void OnStart() { }

    public static bool IsInstanceValid() => EngineObject.IsLive(instance);

    internal static void ResetForTests() => instance = null;
}

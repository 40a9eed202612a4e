using Vexibeat.Engine;

/// <summary>
/// A manager found in the loaded scenes or made on first use, kept across scene loads when made. The lookup
/// is the only place in the game that takes a lock.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (EngineObject.IsLive(m_Instance)) return m_Instance!;
                var found = GameObject.FindObjectsOfType<T>();
                m_Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return m_Instance!;
                }
                if (m_Instance is null)
                {
                    var singleton = new GameObject("[Singleton] " + typeof(T).FullName);
                    m_Instance = singleton.AddComponent<T>();
                    EngineObject.DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + m_Instance.GameObject.Name);
                }
                return m_Instance;
            }
        }
    }
}

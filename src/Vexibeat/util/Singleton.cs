/// <summary>A plain process-wide object created with its default constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;

    protected Singleton() { }

    public static T Instance => instance ??= new T();

    /// <summary>Forgets the instance (tests and a full restart of the game in one process).</summary>
    internal static void ResetForTests() => instance = null;
}

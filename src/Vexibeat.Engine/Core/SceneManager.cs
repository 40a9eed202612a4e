/*
 * Keeps two scenes, the active one and a persistent one, as lists of root objects, and swaps the
 * active one by running a registered builder. LoadScene either loads at once or stores a name that
 * ProcessPendingLoad picks up; both end in LoadNow. New and re-parented objects enter through
 * AddRoot, and every object in a tree carries the same Scene reference as its root. Lookups walk
 * the persistent roots first, then the active ones, depth first.
 */
namespace Vexibeat.Engine;

/// <summary>
/// Scenes are builders registered in code under a name. Loading a scene destroys every object that was not
/// kept with DontDestroyOnLoad, then runs the builder. A load asked for during a frame happens at its end.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    internal SceneManager()
    {
        Persistent = new Scene(PersistentSceneName);
        Active = new Scene("Untitled");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene's builder ran.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it is loaded at the end of the current frame (or at once outside a frame).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        // One slot holds the request, so of several loads asked for in one frame the last wins.
        if (World.Current.InFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        // Cleared before loading, so a request made by the builder or a SceneLoaded handler is not
        // wiped afterwards.
        _pendingLoad = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        var world = World.Current;
        var old = Active;
        // Walks a copy, because destroying a root may change the list.
        foreach (var root in old.Roots.ToArray()) world.DestroyNow(root);
        old.IsLoaded = false;
        // Must be set before the builder runs: the GameObject constructor adds each new object to
        // Active.
        Active = new Scene(name);
        try { _builders[name](Active); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{name}'"); }
        SceneLoaded?.Invoke(Active);
    }

    // ---- bookkeeping ---------------------------------------------------------------------

    internal void AddRoot(GameObject go, bool keepScene = false)
    {
        // An un-parented object passes keepScene and stays in its own scene, so a child taken off
        // a persistent parent remains persistent; if that scene is unloaded or null it goes to
        // Active.
        var scene = keepScene && go.Scene is { IsLoaded: true } s ? s : Active;
        go.Scene = scene;
        scene.Roots.Add(go);
        ReassignSceneRecursive(go, scene);
    }

    internal void RemoveRoot(GameObject go) => go.Scene?.Roots.Remove(go);

    internal void ReassignSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children) ReassignSceneRecursive(child.GameObject, scene);
    }

    internal void MoveToPersistent(GameObject go)
    {
        // Only roots are listed in a scene, so a call on a child moves its whole tree.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene?.Roots.Remove(root);
        Persistent.Roots.Add(root);
        ReassignSceneRecursive(root, Persistent);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
        foreach (var r in Active.Roots.ToArray()) yield return r;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var r in AllRoots())
        {
            var f = FindIn(r, go => go.Name == name);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var r in AllRoots())
        {
            var f = FindIn(r, go => go.Tag == tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        // An inactive object hides its entire subtree from the search.
        if (!go.ActiveInHierarchy || !go.IsAlive) return null;
        if (match(go)) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in AllRoots())
            if (r.IsAlive && !r.IsDestroying) Collect(r, list, includeInactive);
        return list;
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Without includeInactive a disabled Behaviour is skipped; components that are not
            // Behaviours have no such flag and pass.
            if (c is T t && c.IsAlive && !c.IsDestroying && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
    }
}

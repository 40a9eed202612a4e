namespace Vexibeat.Engine;

/// <summary>A node of the scene graph: a transform, a list of components, a name, a tag and a layer.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (null: the root of the active scene).</summary>
    public GameObject(string name, Transform? parent)
    {
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        World.Current.Scenes.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Raised after <see cref="ActiveSelf"/> changed (the object's own flag, not its place in an active
    /// hierarchy), once the components heard of it. The track's pool keeps its idle lists by it.
    /// </summary>
    public event Action<GameObject>? ActiveSelfChanged;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
        ActiveSelfChanged?.Invoke(this);
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && !IsDestroyingHierarchy();
        if (now == ActiveInHierarchy) { return; }
        ActiveInHierarchy = now;
        var world = World.Current;
        // Deactivation tells children first so OnDisable runs bottom-up as expected; activation goes top-down.
        if (now)
        {
            NotifyComponents(world, true);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            NotifyComponents(world, false);
        }
    }

    // The children of the start of the walk: a callback below may re-parent them.
    private void RefreshChildren()
    {
        var children = Transform.RentChildren(out int count);
        try
        {
            for (int i = 0; i < count; i++) children[i].GameObject.RefreshHierarchyActive();
        }
        finally { Transform.ReturnChildren(children, count); }
    }

    private bool IsDestroyingHierarchy() => false;

    private void NotifyComponents(World world, bool active)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c.OnHierarchyActiveChanged(active);
            if (c is Behaviour b) world.RefreshEnabled(b);
        }
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        World.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && _components[i].IsAlive) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.Scenes.FindByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.Scenes.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>Copies a template: the copy is named "&lt;template name&gt;(Clone)".</summary>
    public static GameObject Instantiate(GameObjectTemplate template, Transform? parent = null, bool worldPositionStays = false)
        => template.Instantiate(parent, worldPositionStays);
}

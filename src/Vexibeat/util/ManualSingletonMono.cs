using Vexibeat.Engine;

/// <summary>Registers itself on creation when the slot is empty and clears the slot when destroyed.</summary>
public abstract class ManualSingletonMono<T> : Behaviour where T : Behaviour
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || !EngineObject.IsLive(Instance)) Instance = GetComponent<T>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Resetting the component in an authoring tool names its holder after the type (kept for tools that place managers by hand).</summary>
    public void OnAuthoringReset() => Name = typeof(T).Name;
}

namespace Vexibeat.Engine;

/// <summary>Draws a mesh with a material at its object's world placement while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material s_default = new("Default");

    public Mesh Mesh { get; set; } = Mesh.Primitive(PrimitiveType.Box);
    public Material Material { get; set; } = s_default;
    public bool Enabled { get; set; } = true;
    /// <summary>Shadow-less drawing order hint: transparent materials are drawn after opaque ones, far to near.</summary>
    public bool CastsShadow { get; set; }

    public bool IsVisible => Enabled && IsAlive && GameObject.ActiveInHierarchy;

    /// <summary>Every renderer of the world, in creation order (the host draws them).</summary>
    public static IReadOnlyList<MeshRenderer> All => World.Current.Renderers;

    private List<MeshRenderer>? _registry;
    private int _index = -1;

    internal void Register(List<MeshRenderer> registry) { _registry = registry; _index = registry.Count; registry.Add(this); }

    internal override void OnRemovedInternal()
    {
        if (_index < 0 || _registry is null) return;
        var Registry = _registry;
        int last = Registry.Count - 1;
        if (_index != last) { Registry[_index] = Registry[last]; Registry[_index]._index = _index; }
        Registry.RemoveAt(last);
        _index = -1;
    }
}

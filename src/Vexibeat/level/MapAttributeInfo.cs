namespace Vexibeat.Level;

/// <summary>A node of a relationship tree: the cell it stands for and the cells it moves.</summary>
public class MapAttributeInfo
{
    // Most nodes of a tree are leaves, and a busy level has hundreds of thousands of nodes: a leaf gets its
    // (empty) list only when somebody asks for it.
    private List<MapAttributeInfo>? _listChilds;

    /// <summary>The cells this node moves, in order; empty for a leaf.</summary>
    public List<MapAttributeInfo> listChilds
    {
        get => _listChilds ??= new();
        set => _listChilds = value;
    }

    public MapAttribute attribute;

    public MapAttributeInfo(MapAttribute attribute)
    {
        this.attribute = attribute;
    }

    /// <summary>The children, or null for a leaf whose list nobody has asked for (reading it makes none).</summary>
    internal List<MapAttributeInfo>? ChildsIfAny => _listChilds;
}

namespace Vexibeat.Level;

/// <summary>A node of a relationship tree: the cell it stands for and the cells it moves.</summary>
public class MapAttributeInfo
{
    // Most nodes of a tree are leaves, and a busy level has hundreds of thousands of nodes: a leaf gets its
    // (empty) list only when somebody asks for it. A root made by the compiler gets its whole tree only then
    // as well: the compile works out what each tree holds without making its nodes.
    private List<MapAttributeInfo>? _listChilds;
    private ILazyChilds? _source;
    private int _sourceSlot;

    /// <summary>The cells this node moves, in order; empty for a leaf.</summary>
    public List<MapAttributeInfo> listChilds
    {
        get
        {
            if (_source is not null) TakeChilds();
            return _listChilds ??= new();
        }
        set
        {
            _source = null;
            _listChilds = value;
        }
    }

    public MapAttribute attribute;

    public MapAttributeInfo(MapAttribute attribute)
    {
        this.attribute = attribute;
    }

    /// <summary>A node whose children <paramref name="source"/> makes the first time they are read.</summary>
    internal MapAttributeInfo(MapAttribute attribute, ILazyChilds source, int slot)
    {
        this.attribute = attribute;
        _source = source;
        _sourceSlot = slot;
    }

    /// <summary>The children, or null for a leaf whose list nobody has asked for (reading it makes none).</summary>
    internal List<MapAttributeInfo>? ChildsIfAny
    {
        get
        {
            if (_source is not null) TakeChilds();
            return _listChilds;
        }
    }

    private void TakeChilds()
    {
        var source = _source!;
        _source = null;
        _listChilds = source.ChildsOf(_sourceSlot);
    }
}

/// <summary>Makes the children of a node the first time somebody reads them.</summary>
internal interface ILazyChilds
{
    /// <summary>The children of the node filed under <paramref name="slot"/>; null when it has none.</summary>
    List<MapAttributeInfo>? ChildsOf(int slot);
}

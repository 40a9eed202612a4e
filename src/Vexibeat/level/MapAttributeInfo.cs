namespace Vexibeat.Level;

/// <summary>A node of a relationship tree: the cell it stands for and the cells it moves.</summary>
public class MapAttributeInfo
{
    public List<MapAttributeInfo> listChilds = new();
    public MapAttribute attribute;

    public MapAttributeInfo(MapAttribute attribute)
    {
        this.attribute = attribute;
    }
}

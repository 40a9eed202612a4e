namespace Vexibeat.Level;

/// <summary>What a wall cell is within its wall segment.</summary>
public class WallItemData
{
    public EWallType type;
    public EWallDirection dir;
    /// <summary>Length in cells: rows to the partner wall when vertical, lanes when horizontal.</summary>
    public int leght;
}

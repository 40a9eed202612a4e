namespace Vexibeat.Level;

// The compiler passes, in the order Parse runs them. Each one gets its own file
// (ParseDataManager.Bounds.cs, ParseDataManager.Relationships.cs, …) when it is written; its empty
// stand-in below goes away then.
public partial class ParseDataManager
{
    /// <summary>Edge bounds and stair markers of every cell (dicBounds).</summary>
    private void ParseTiles()
    {
        // Next step: edge bounds and tile shape classification.
    }

    /// <summary>Floor pieces of every cell from its bounds (dicTiles).</summary>
    private void ParseTilesGameobject()
    {
        // Next step: bound floor piece generation.
    }
}

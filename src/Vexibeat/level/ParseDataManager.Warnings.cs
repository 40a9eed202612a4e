namespace Vexibeat.Level;

public partial class ParseDataManager
{
    /// <summary>
    /// What the last parse could not place, for the level tool's lint: one line per cell, "row_lane: what is
    /// wrong" (the key as in every table of the compiler), in the order the passes met them. The game itself
    /// never reads it.
    /// </summary>
    public List<string> compileWarnings = new();

    private void AddCompileWarning(int indexNode, int indexBlock, string message)
        => compileWarnings.Add(MapCellKey.Of(indexNode, indexBlock) + ": " + message);
}

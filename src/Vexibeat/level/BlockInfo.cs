/*
 * Compares cells by their two numbers, so separately built values with the same row and lane find
 * the same dictionary entry, and the readonly fields keep a stored key's hash from changing.
 */
namespace Vexibeat.Level;

/// <summary>A cell's place in the grid (row index and lane), used as a dictionary key.</summary>
public readonly struct BlockInfo : IEquatable<BlockInfo>
{
    public readonly int indexNode;
    public readonly int indexBlock;

    public BlockInfo(int indexNode, int indexBlock)
    {
        this.indexNode = indexNode;
        this.indexBlock = indexBlock;
    }

    /// <summary>
    /// Position counts: row 3, lane 1 does not equal row 1, lane 3.
    /// </summary>
    public bool Equals(BlockInfo other) => indexNode == other.indexNode && indexBlock == other.indexBlock;
    public override bool Equals(object? obj) => obj is BlockInfo other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(indexNode, indexBlock);
    public static bool operator ==(BlockInfo a, BlockInfo b) => a.Equals(b);
    public static bool operator !=(BlockInfo a, BlockInfo b) => !a.Equals(b);
    public override string ToString() => MapCellKey.Of(indexNode, indexBlock);
}

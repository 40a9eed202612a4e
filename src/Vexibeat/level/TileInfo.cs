using System.Numerics;

namespace Vexibeat.Level;

/// <summary>
/// One floor piece of a cell: which piece, where and how it is turned under the cell. The compiler hands
/// out one instance per distinct piece, shared by every cell that has it, so pieces are never written to.
/// </summary>
public class TileInfo
{
    /// <summary>The value of <see cref="idx"/> that means the cell has no floor.</summary>
    public const int NoFloor = -1;

    public int idx;
    public Vector3 pos;
    /// <summary>Local rotation in degrees.</summary>
    public Vector3 euler;
    public bool isBodyBlack;
}

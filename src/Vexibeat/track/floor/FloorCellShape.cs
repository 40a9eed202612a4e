namespace Vexibeat.Track.Floor;

/// <summary>
/// What part of one unit cell of a floor sketch is island. Diagonal stair edges cut a cell from corner to
/// corner, so a cell is either whole or a triangle missing one corner; <see cref="NotchLeft"/> is the cell at
/// the bottom of a stair valley, where two diagonals meet at the cell's centre.
/// </summary>
public enum FloorCellShape
{
    Empty,
    Full,
    CutTopLeft,
    CutTopRight,
    CutBottomRight,
    CutBottomLeft,
    NotchLeft,
}

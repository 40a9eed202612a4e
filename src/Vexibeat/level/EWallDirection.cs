namespace Vexibeat.Level;

/// <summary>Whether a wall segment runs along a lane (Vertical) or across a row (Horizontal).</summary>
public enum EWallDirection
{
    Vertical = 0,
    Horizontal = 1,
}

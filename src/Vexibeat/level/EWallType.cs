namespace Vexibeat.Level;

/// <summary>Which end of a wall segment a wall cell is.</summary>
public enum EWallType
{
    Start = 0,
    End = 1,
    All = 2,
}

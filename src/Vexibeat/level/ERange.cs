namespace Vexibeat.Level;

/// <summary>How far a cell moves (the range part of a cell code); RM is the longest.</summary>
public enum ERange
{
    R0 = 0,
    R1 = 1,
    R2 = 2,
    R3 = 3,
    R4 = 4,
    R5 = 5,
    R6 = 6,
    R7 = 7,
    R8 = 8,
    R9 = 9,
    RM = 10,
}

namespace Vexibeat.Level;

/// <summary>The pose a cell takes or keeps (the status part of a cell code).</summary>
public enum EStatus
{
    ST = 0,
    FC = 1,
    FV = 2,
    FR = 3,
    FT = 4,
    FF = 5,
    FG = 6,
    FB = 7,
    FN = 8,
    RC = 9,
    RV = 10,
    RR = 11,
    RT = 12,
}

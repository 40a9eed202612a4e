namespace Vexibeat.Level;

/// <summary>How a cell moves (the movement part of a cell code).</summary>
public enum EMovement
{
    NM = 0,
    RL = 1,
    RR = 2,
    TL = 3,
    TR = 4,
    TB = 5,
    TF = 6,
    RF = 7,
    RB = 8,
    RU = 9,
    RD = 10,
    IL = 11,
    IR = 12,
    IF = 13,
    IB = 14,
    IU = 15,
    ID = 16,
    OL = 17,
    OR = 18,
    OF = 19,
    OB = 20,
    OU = 21,
    OD = 22,
}

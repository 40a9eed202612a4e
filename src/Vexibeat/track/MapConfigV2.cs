namespace Zorvek.QBL01.Map;

/// <summary>The second song list, for a play scene opened without a song picked in the menu.</summary>
public enum MapConfigV2
{
    None = -1,
    NeedUNow_S = 0,
    NeedUNow_F = 1,
    AllForYou_S = 2,
    AllForYou_F = 3,
    Magnetic_S = 4,
    Magnetic_F = 5,
    Pain_S = 6,
    Pain_F = 7,
    Tonight_S = 8,
    Tonight_F = 9,
    Virtue_S = 10,
    Virtue_F = 11,
    Bumpa_S = 12,
    Bumpa_F = 13,
    SaltySweet_S = 14,
    SaltySweet_F = 15,
    InMyHead_S = 16,
    InMyHead_F = 17,
    Infinity_S = 18,
    Infinity_F = 19,
}

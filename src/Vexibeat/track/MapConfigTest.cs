namespace Zorvek.QBL01.Map;

/// <summary>The test song list, for a play scene opened without a song picked in the menu.</summary>
public enum MapConfigTest
{
    None = -1,
    ForYou_S = 0,
    ForYou_F = 1,
    Limbo_S = 2,
    Limbo_F = 3,
    WithoutYou_S = 4,
    WithoutYou_F = 5,
    YouNeedYou_S = 6,
    YouNeedYou_F = 7,
}

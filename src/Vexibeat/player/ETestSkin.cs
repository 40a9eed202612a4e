namespace Zorvek.QBL01.Player;

/// <summary>A skin picked by hand on the ball in the scene (a setting nothing reads).</summary>
public enum ETestSkin
{
    Skin_00 = 0,
    Skin_01 = 1,
    Skin_02 = 2,
    Skin_03 = 3,
    Skin_04 = 4,
    Skin_05 = 5,
    Skin_06 = 6,
    Skin_07 = 7,
    Skin_08 = 8,
    Skin_09 = 9,
    Skin_09a = 10,
    Skin_10 = 11,
    Skin_11 = 12,
    Skin_12 = 13,
}

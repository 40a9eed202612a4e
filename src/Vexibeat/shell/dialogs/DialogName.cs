namespace Vexibeat.Shell;

/// <summary>Names a dialog container; the values are fixed (stored layouts and analytics refer to them).</summary>
public enum DialogName
{
    None = 0,
    UIMessageBox = 1,
    LoseDialog = 2,
    ResultDialog = 3,
    Achievement = 4,
    Leaderboard = 5,
    Gift = 6,
    Skin = 7,
    Settings = 8,
    Pause = 9,
    NoInteret = 10,
    Language = 11,
    Credits = 12,
    Support = 13,
    TutorialPortal = 15,
}

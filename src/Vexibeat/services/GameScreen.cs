namespace Vexibeat.Services;

/// <summary>The screen the player is on; its name is sent with events as it stands (already lower case).</summary>
public enum GameScreen
{
    loading = 0,
    main_menu = 1,
    action_phase = 2,
    achievement = 3,
    credits = 4,
    gift = 5,
    language = 6,
    leaderboard = 7,
    revive = 8,
    pause = 9,
    result = 10,
    settings = 11,
    skin = 12,
    none = 13,
}

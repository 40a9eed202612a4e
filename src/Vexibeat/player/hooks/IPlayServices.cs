namespace Vexibeat.Player;

/// <summary>Analytics, the user journey, the advertising counter, achievements and texts, as play uses them.</summary>
public interface IPlayServices
{
    void LogEvent(string eventName, params (string Key, string Value)[] parameters);

    /// <summary>An event of the first-time funnel, sent once per install.</summary>
    void LogFirstTimeEvent(string eventName);

    void CountLostStage();
    void CountWonStage();

    /// <summary>One more death for the advertising manager's pacing.</summary>
    void CountDeath();

    void UnLockAchievement(string achievementId);

    /// <summary>Raises achievement counter <paramref name="index"/> to <paramref name="progress"/> (counters never go down).</summary>
    void UpdateAchievementProgress(int index, int progress);

    /// <summary>The localized text of <paramref name="key"/> in the current language.</summary>
    string GetString(string key);
}

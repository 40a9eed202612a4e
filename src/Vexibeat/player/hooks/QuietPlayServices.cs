using Vexibeat.Content;

namespace Vexibeat.Player;

/// <summary>
/// Stands in for analytics, the journey, advertising and achievements until they are wired in (they note
/// nothing), and reads texts in English from the catalogue's localization table.
/// </summary>
public sealed class QuietPlayServices : IPlayServices
{
    public void LogEvent(string eventName, params (string Key, string Value)[] parameters) { }
    public void LogFirstTimeEvent(string eventName) { }
    public void CountLostStage() { }
    public void CountWonStage() { }
    public void CountDeath() { }
    public void UnLockAchievement(string achievementId) { }
    public void UpdateAchievementProgress(int index, int progress) { }

    public string GetString(string key)
    {
        var item = ZuConfigManager.configString.GetStringItem(key);
        var text = item is null || item.EN.Length == 0 ? key : item.EN;
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}

using Vexibeat.Content;

namespace Vexibeat.Player;

/// <summary>
/// What play reports goes nowhere where the app's managers are not up (a play scene built on its own, as the
/// tests do); texts are read in English from the catalogue's localization table. The game registers
/// <c>TrackingPlayServices</c> in its place.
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

using Vexibeat.Content;

namespace Vexibeat.Services.Notifications;

/// <summary>
/// The reminders' texts are string-table keys, looked up when the notice is shown, so a language changed
/// while the game waited in the background is the one the player reads. The English texts stand in when the
/// table is not read yet or lacks a key or a language: a notice must never show a blank or a key.
/// </summary>
public static class ReminderTexts
{
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["Notify_Daily_Title"] = "Come and experience it now!",
        ["Notify_Daily_Text"] = "These energetic songs are waiting for you to play!",
        ["Notify_Break_Title"] = "Ready for another run?",
        ["Notify_Break_Text"] = "The track is warmed up. One more song?",
        ["Notify_Day_Title"] = "The beat misses you",
        ["Notify_Day_Text"] = "Your next best run is one song away.",
        ["Notify_Stars_Title"] = "Stars are waiting",
        ["Notify_Stars_Text"] = "Come back and collect the stars you left on the track.",
    };

    /// <summary>The text of <paramref name="key"/> in the current language; a text that is not a key passes as it is.</summary>
    public static string Resolve(string key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        string text = ZuLocalizationManager.GetString(key);
        bool missing = text.Length == 0 || text == ZuLocalizationManager.NotInitialised || text == "(" + key + ")";
        if (!missing) return text;
        // A language without the text reads the table's English, then the game's own.
        string tableEnglish = ZuLocalizationManager.configStringItems?.Find(i => i.Key == key)?.EN ?? string.Empty;
        if (tableEnglish.Length > 0) return tableEnglish.Replace("\\n", "\n", StringComparison.Ordinal);
        return English.TryGetValue(key, out var english) ? english : key;
    }
}

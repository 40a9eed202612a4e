using Vexibeat.Content;
using Vexibeat.Player;
using Vexibeat.Profile;

namespace Vexibeat.Services;

/// <summary>
/// What play reports, sent where the app's managers keep it: events to the tracking log, stage results to the
/// user journey (saved at once, so a crash does not lose them), achievements to the profile, texts from the
/// localization table in the player's language. A manager that is not up (a bare test scene) is skipped.
/// </summary>
public sealed class TrackingPlayServices : IPlayServices
{
    public void LogEvent(string eventName, params (string Key, string Value)[] parameters)
    {
        if (!TrackingLog.IsInstanceValid()) return;
        var flat = new string[parameters.Length * 2];
        for (int i = 0; i < parameters.Length; i++)
        {
            flat[2 * i] = parameters[i].Key;
            flat[2 * i + 1] = parameters[i].Value;
        }
        TrackingLog.Instance.SendEvent(eventName, flat);
    }

    public void LogFirstTimeEvent(string eventName)
    {
        if (TrackingLog.IsInstanceValid()) TrackingLog.Instance.TrackFTUE(eventName);
    }

    public void CountLostStage() => CountInJourney(static j => j.gameplay_stage_lose++);

    public void CountWonStage() => CountInJourney(static j => j.gameplay_stage_win++);

    // The desktop game shows no advertising, so there is no pacing to feed.
    public void CountDeath() { }

    public void UnLockAchievement(string achievementId)
    {
        if (UserProfileManager.IsInstanceValid()) UserProfileManager.Instance.UnLockAchievement(achievementId);
    }

    public void UpdateAchievementProgress(int index, int progress)
    {
        if (UserProfileManager.IsInstanceValid()) UserProfileManager.Instance.UpdateAchievementProgress(index, progress);
    }

    public string GetString(string key) => ZuLocalizationManager.GetString(key);

    private static void CountInJourney(Action<UserJourneySum> count)
    {
        if (!TrackingLog.IsInstanceValid() || TrackingLog.Instance.trackingHelper is not { } helper) return;
        count(helper.userJourneySum);
        helper.SaveData();
    }
}

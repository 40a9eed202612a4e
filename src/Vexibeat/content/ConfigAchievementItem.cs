/*
 * Carries one row of the ConfigAchievement table, every field held as text.
 */
namespace Vexibeat.Content;

/// <summary>One achievement: its condition and reward.</summary>
public class ConfigAchievementItem
{
    /// <summary>
    /// Lookup key of ConfigAchievement; if rows share one, GetItem returns the first.
    /// </summary>
    public string ID = string.Empty;
    public string Name = string.Empty;
    public string Reward = string.Empty;
    public string RewardValue = string.Empty;
    public string Condition = string.Empty;
    public string Status = string.Empty;
    public string RewardText = string.Empty;
}

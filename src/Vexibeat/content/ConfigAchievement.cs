namespace Vexibeat.Content;

/// <summary>The achievements, indexed on ID.</summary>
public class ConfigAchievement : KeyedConfigTable<ConfigAchievementItem, string>
{
    public ConfigAchievement() : base("zAchievement_Config", nameof(ConfigAchievementItem.ID))
    {
    }
}

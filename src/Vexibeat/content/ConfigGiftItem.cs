namespace Vexibeat.Content;

/// <summary>One gift: what earns it and what it gives.</summary>
public class ConfigGiftItem
{
    public string ID = string.Empty;
    public string ConditionText = string.Empty;
    public string RewardType = string.Empty;
    public string RewardValue = string.Empty;
    public string Status = string.Empty;
    public string RewardText = string.Empty;
}

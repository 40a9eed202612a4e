namespace Vexibeat.Content;

/// <summary>One ball skin and how it is unlocked.</summary>
public class ConfigSkinItem
{
    public string ID = string.Empty;
    public string UnlockType = string.Empty;
    public string ConditionText = string.Empty;
    public string Status = string.Empty;
    public string Name = string.Empty;
    public string DisplayName = string.Empty;
}

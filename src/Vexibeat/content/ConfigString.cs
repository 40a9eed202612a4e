namespace Vexibeat.Content;

/// <summary>The localized texts, indexed on Key.</summary>
public class ConfigString : KeyedConfigTable<ConfigStringItem, string>
{
    public ConfigString() : base("zLocalization_Config", nameof(ConfigStringItem.Key))
    {
    }

    public List<ConfigStringItem> GetAllStringItem() => GetAllItem();

    /// <summary>The texts of <paramref name="key"/>; null when the table has no such key.</summary>
    public ConfigStringItem? GetStringItem(string key) => GetItem(key);
}

namespace Vexibeat.Content;

/// <summary>The gifts, indexed on ID.</summary>
public class ConfigGift : KeyedConfigTable<ConfigGiftItem, string>
{
    public ConfigGift() : base("zGift_Config", nameof(ConfigGiftItem.ID))
    {
    }
}

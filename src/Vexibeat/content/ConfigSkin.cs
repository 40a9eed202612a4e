namespace Vexibeat.Content;

/// <summary>The ball skins, indexed on ID.</summary>
public class ConfigSkin : KeyedConfigTable<ConfigSkinItem, string>
{
    public ConfigSkin() : base("zSkin_Config", nameof(ConfigSkinItem.ID))
    {
    }
}

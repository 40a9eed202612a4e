namespace Vexibeat.Content;

/// <summary>The main-menu layout, indexed on ID.</summary>
public class ConfigMenu : KeyedConfigTable<ConfigMenuItems, string>
{
    public ConfigMenu() : base("zMenu_Config", nameof(ConfigMenuItems.ID))
    {
    }
}

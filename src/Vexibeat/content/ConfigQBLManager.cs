namespace Vexibeat.Content;

/// <summary>The version records of the downloadable content, indexed on ID.</summary>
public class ConfigQBLManager : KeyedConfigTable<ConfigQBLManagerItems, string>
{
    public ConfigQBLManager() : base("zQBLManager_Config", nameof(ConfigQBLManagerItems.ID))
    {
    }
}

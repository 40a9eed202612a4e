namespace Vexibeat.Content;

/// <summary>Where the content tables live among the built-in resources, and the names of their downloadable copies.</summary>
public static class ConfigPaths
{
    public const string LocalFolder = "Configs/Local/";
    public const string RemoteFolder = "Configs/Remotes/";

    /// <summary>Level tables are named after the song's Path plus this suffix.</summary>
    public const string LevelSuffix = "_Config";

    public const string SongStart = LocalFolder + "zStart_Config";
    public const string SongEnd = LocalFolder + "zEnd_Config";
    public const string Menu = LocalFolder + "zMenu_Config";
    public const string CheckPointDummy = LocalFolder + "zCheckPointDummy_Config";
    public const string Skin = LocalFolder + "zSkin_Config";
    public const string Gift = LocalFolder + "zGift_Config";
    public const string Achievement = LocalFolder + "zAchievement_Config";
    public const string Strings = RemoteFolder + "zLocalization_Config";
    public const string Songs = RemoteFolder + "zAttribute_Config";
    public const string Versions = RemoteFolder + "zQBLManager_Config";

    /// <summary>The tile showcase level, listed in the catalogue as "Test".</summary>
    public const string CheckTilesLevel = LocalFolder + "zCheckTiles_Config";

    /// <summary>The level being drafted, listed in the catalogue as "Test2".</summary>
    public const string DraftLevel = LocalFolder + "zDraftLevel_Config";

    public const string StringsBundle = "zlocalization_config";
    public const string SongsBundle = "zattribute_config";
    public const string VersionsBundle = "zqblmanager_config";
}

using Vexibeat.Level;

namespace Vexibeat.Track;

/// <summary>
/// The game's event hub. The ball raises the row and trigger events, the start-up raises the download
/// event, the localization raises the language event. Subscribers add and remove themselves; raising an
/// event nobody listens to does nothing.
/// </summary>
public static class DelegateCallback
{
    public delegate void OnPlayerEnterNode(int indexNode, int nodeNumber);
    public delegate void OnPlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute);
    public delegate void OnAssetbundleLoadedAll(bool isSuccess);
    public delegate void OnChangeLanguage();
    public delegate void OnPlayerEnterBlock();
    public delegate void OnSongSelected();

    /// <summary>The ball entered the row <c>indexNode</c> (its place in the built track) with note number <c>nodeNumber</c>.</summary>
    public static event OnPlayerEnterNode? onPlayerEnterNode;

    /// <summary>The ball stepped on an active arrow or portal cell.</summary>
    public static event OnPlayerEnterActiveTrigger? onPlayerEnterActiveTrigger;

    /// <summary>The start-up's wait for downloaded content ended.</summary>
    public static event OnAssetbundleLoadedAll? onAssetbundleLoadedAll;

    /// <summary>The interface language changed.</summary>
    public static event OnChangeLanguage? onChangeLanguage;

    /// <summary>Declared for listeners; nothing raises it.</summary>
    public static event OnPlayerEnterBlock? onPlayerEnterBlock;

    /// <summary>Declared for listeners; nothing raises it.</summary>
    public static event OnSongSelected? onSongSelected;

    public static void RaisePlayerEnterNode(int indexNode, int nodeNumber) => onPlayerEnterNode?.Invoke(indexNode, nodeNumber);

    public static void RaisePlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute)
        => onPlayerEnterActiveTrigger?.Invoke(indexNode, indexOfBlock, mapAttribute);

    public static void RaiseAssetbundleLoadedAll(bool isSuccess) => onAssetbundleLoadedAll?.Invoke(isSuccess);

    public static void RaiseChangeLanguage() => onChangeLanguage?.Invoke();

    public static void RaisePlayerEnterBlock() => onPlayerEnterBlock?.Invoke();

    public static void RaiseSongSelected() => onSongSelected?.Invoke();

    /// <summary>Drops every subscriber: objects of a thrown-away test world would otherwise still hear the events.</summary>
    internal static void ResetForTests()
    {
        onPlayerEnterNode = null;
        onPlayerEnterActiveTrigger = null;
        onAssetbundleLoadedAll = null;
        onChangeLanguage = null;
        onPlayerEnterBlock = null;
        onSongSelected = null;
    }
}

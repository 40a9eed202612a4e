using Vexibeat.Level;

namespace Vexibeat.Track;

/// <summary>
/// The game's event hub: static events that the ball, the track, the loader and the localization raise, and
/// that rows, cells and screens listen to. Subscribers add and remove themselves; raising an event nobody
/// listens to does nothing.
/// </summary>
public class DelegateCallback
{
    public delegate void OnPlayerEnterNodeHandler(int indexNode, int nodeNumber);
    public delegate void OnPlayerEnterActiveTriggerHandler(int indexNode, int indexOfBlock, MapAttribute mapAttribute);

    /// <summary>The ball entered the row with this index (its place in the built track) and note number.</summary>
    public static event OnPlayerEnterNodeHandler? onPlayerEnterNode;

    /// <summary>The ball stepped on an active arrow or portal cell.</summary>
    public static event OnPlayerEnterActiveTriggerHandler? onPlayerEnterActiveTrigger;

    /// <summary>The start-up download wait ended (true: everything arrived).</summary>
    public static event Action<bool>? onAssetbundleLoadedAll;

    /// <summary>The interface language changed.</summary>
    public static event Action? onChangeLanguage;

    // Declared for cells and the song list; nothing raises them.
#pragma warning disable CS0067, CS0414
    public static event Action? onPlayerEnterBlock;
    public static event Action? onSongSelected;
#pragma warning restore CS0067, CS0414

    public static void PlayerEnterNode(int indexNode, int nodeNumber) => onPlayerEnterNode?.Invoke(indexNode, nodeNumber);

    public static void PlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute)
        => onPlayerEnterActiveTrigger?.Invoke(indexNode, indexOfBlock, mapAttribute);

    public static void AssetbundleLoadedAll(bool isSuccess) => onAssetbundleLoadedAll?.Invoke(isSuccess);

    public static void ChangeLanguage() => onChangeLanguage?.Invoke();

    /// <summary>Drops every subscriber (a test starting from a clean slate).</summary>
    internal static void ClearAll()
    {
        onPlayerEnterNode = null;
        onPlayerEnterActiveTrigger = null;
        onAssetbundleLoadedAll = null;
        onChangeLanguage = null;
        onPlayerEnterBlock = null;
        onSongSelected = null;
    }
}

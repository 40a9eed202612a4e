using Vexibeat.Level;

namespace Vexibeat.Util;

/// <summary>
/// The game's event hub: static multicast events that rows, cells, the ball, the start-up and the texts
/// meet on. Subscribers add and remove themselves; raising an event nobody listens to does nothing.
/// </summary>
public static class DelegateCallback
{
    /// <summary>The ball entered a row: the row's index in the compiled list and its note number.</summary>
    public static event Action<int, int>? onPlayerEnterNode;

    /// <summary>The ball stepped on an active arrow or portal cell: row index, lane and the cell's attribute.</summary>
    public static event Action<int, int, MapAttribute>? onPlayerEnterActiveTrigger;

    /// <summary>The start-up's wait for downloaded content ended, with whether everything arrived.</summary>
    public static event Action<bool>? onAssetbundleLoadedAll;

    /// <summary>The interface language changed; every label refreshes itself.</summary>
    public static event Action? onChangeLanguage;

    /// <summary>Declared for cells that want every block entry; nothing raises it yet.</summary>
    public static event Action? onPlayerEnterBlock;

    /// <summary>Declared for the level map's selection; nothing raises it yet.</summary>
    public static event Action? onSongSelected;

    public static void RaisePlayerEnterNode(int indexNode, int nodeNumber) => onPlayerEnterNode?.Invoke(indexNode, nodeNumber);

    public static void RaisePlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute)
        => onPlayerEnterActiveTrigger?.Invoke(indexNode, indexOfBlock, mapAttribute);

    public static void RaiseAssetbundleLoadedAll(bool isSuccess) => onAssetbundleLoadedAll?.Invoke(isSuccess);

    public static void RaiseChangeLanguage() => onChangeLanguage?.Invoke();

    public static void RaisePlayerEnterBlock() => onPlayerEnterBlock?.Invoke();

    public static void RaiseSongSelected() => onSongSelected?.Invoke();

    /// <summary>Drops every subscriber (tests; a new world leaves labels of the old one subscribed otherwise).</summary>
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

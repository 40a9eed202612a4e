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

    // Every live cell listens to these two, and cells come and go with every row: see SubscriberList.
    private static readonly SubscriberList<OnPlayerEnterNode> s_enterNode = new();
    private static readonly SubscriberList<OnPlayerEnterActiveTrigger> s_enterActiveTrigger = new();

    /// <summary>The ball entered the row <c>indexNode</c> (its place in the built track) with note number <c>nodeNumber</c>.</summary>
    public static event OnPlayerEnterNode? onPlayerEnterNode
    {
        add => s_enterNode.Add(value);
        remove => s_enterNode.Remove(value);
    }

    /// <summary>The ball stepped on an active arrow or portal cell.</summary>
    public static event OnPlayerEnterActiveTrigger? onPlayerEnterActiveTrigger
    {
        add => s_enterActiveTrigger.Add(value);
        remove => s_enterActiveTrigger.Remove(value);
    }

    /// <summary>The start-up's wait for downloaded content ended.</summary>
    public static event OnAssetbundleLoadedAll? onAssetbundleLoadedAll;

    /// <summary>The interface language changed.</summary>
    public static event OnChangeLanguage? onChangeLanguage;

    /// <summary>Declared for listeners; nothing raises it.</summary>
    public static event OnPlayerEnterBlock? onPlayerEnterBlock;

    /// <summary>Declared for listeners; nothing raises it.</summary>
    public static event OnSongSelected? onSongSelected;

    /// <summary>How many listen to <see cref="onPlayerEnterNode"/>.</summary>
    public static int PlayerEnterNodeListeners => s_enterNode.Count;

    public static void RaisePlayerEnterNode(int indexNode, int nodeNumber)
    {
        var raise = s_enterNode.BeginRaise();
        try
        {
            while (s_enterNode.Next(ref raise) is { } handler) handler(indexNode, nodeNumber);
        }
        finally { s_enterNode.EndRaise(); }
    }

    public static void RaisePlayerEnterActiveTrigger(int indexNode, int indexOfBlock, MapAttribute mapAttribute)
    {
        var raise = s_enterActiveTrigger.BeginRaise();
        try
        {
            while (s_enterActiveTrigger.Next(ref raise) is { } handler) handler(indexNode, indexOfBlock, mapAttribute);
        }
        finally { s_enterActiveTrigger.EndRaise(); }
    }

    public static void RaiseAssetbundleLoadedAll(bool isSuccess) => onAssetbundleLoadedAll?.Invoke(isSuccess);

    public static void RaiseChangeLanguage() => onChangeLanguage?.Invoke();

    public static void RaisePlayerEnterBlock() => onPlayerEnterBlock?.Invoke();

    public static void RaiseSongSelected() => onSongSelected?.Invoke();

    /// <summary>Drops every subscriber: objects of a thrown-away test world would otherwise still hear the events.</summary>
    internal static void ResetForTests()
    {
        s_enterNode.Clear();
        s_enterActiveTrigger.Clear();
        onAssetbundleLoadedAll = null;
        onChangeLanguage = null;
        onPlayerEnterBlock = null;
        onSongSelected = null;
    }
}

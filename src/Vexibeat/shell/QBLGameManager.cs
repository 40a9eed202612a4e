using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// The app-wide start-up manager. The desktop build ships everything it needs (fonts included), so there
/// is no remote content to fetch: no download manager is made, the fonts count as loaded, and no
/// version check is made.
/// </summary>
public sealed class QBLGameManager : SingletonMonoStart<QBLGameManager>
{
    public const string DefaultAssetbundleVersion = "1.3.3/";

    /// <summary>The optional remote-content manager; never made on the desktop.</summary>
    public object? abm;
    public int mDownloadedCount;
    public bool isLoadedAll;
    public string assetbundleUrl = string.Empty;
    public string assetbundleVersion = DefaultAssetbundleVersion;
    public EFontStatus fontStatus = EFontStatus.Loaded;
    public float fontDownloadPercent = 1f;

    public object? GetABM() => abm;

    public void InitAssetBundleManager() { }

    /// <summary>The fonts ship with the game; nothing to download.</summary>
    public void DownloadFonts()
    {
        fontStatus = EFontStatus.Loaded;
        fontDownloadPercent = 1f;
    }

    public EVersionUpdate IsReleaseNewVersion() => EVersionUpdate.None;

    public static QBLGameManager Create()
    {
        if (IsInstanceValid() && ReferenceEquals(Instance.GameObject.Scene, World.Current.Scenes.Persistent)) return Instance;
        ResetForTests();
        var go = new GameObject(nameof(QBLGameManager));
        return go.AddComponent<QBLGameManager>();
    }
}

using Vexibeat.Level;

namespace Vexibeat.Content;

/// <summary>
/// Fetches content packages from the content server. The game starts without one and then runs from its
/// built-in tables; a host that serves remote content registers one in the world's services.
/// </summary>
public interface IAssetBundleDownloadManager
{
    /// <summary>
    /// Asks for the package <paramref name="bundleName"/>. <paramref name="completed"/> runs on the main
    /// thread, on this or a later frame, with the package, or with null when it could not be had.
    /// </summary>
    void LoadAssetBundle(string bundleName, bool useCache, Action<IAssetBundle?> completed);
}

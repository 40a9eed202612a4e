using Vexibeat.Engine;

namespace Vexibeat.Level;

/// <summary>
/// What the content catalogue needs of a table without knowing its record type: its name, the append
/// phase and the ways to load text into it.
/// </summary>
public interface IConfigDataTable
{
    string GetName();
    void BeginLoadAppend();
    void EndLoadAppend();
    void LoadFromString(string content);
    void LoadFromAsset(TextAsset? asset);
    void LoadFromAssetPath(string assetPath);
    void LoadFromAssetBundle(IAssetBundle? bundle, string bundleName);
    void Clear();
}

using Vexibeat.Engine;

namespace Vexibeat.Level;

/// <summary>A downloaded content package: assets looked up by name; null when it holds none of that name.</summary>
public interface IAssetBundle
{
    Asset? LoadAsset(string name);
}

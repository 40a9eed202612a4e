using Vexibeat.Engine;
using Vexibeat.Player;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>The ball's and the bot's view of the track builder: the note count and the live rows and cells.</summary>
public sealed class PlatformPlayTrack : IPlayTrack
{
    private readonly PlatformController _map;

    public PlatformPlayTrack(PlatformController map) => _map = map;

    public int CountRealNode => EngineObject.IsLive(_map) ? _map.CountRealNode : 0;

    public IPlayNode? GetNodeByIndex(int indexNode)
    {
        if (!EngineObject.IsLive(_map)) return null;
        var node = _map.GetNodeByIndex(indexNode);
        return node is not null && node.IsRowLive ? node : null;
    }

    public IPlayBlock? GetBlock(int indexNode, int indexOfBlock)
    {
        if (!EngineObject.IsLive(_map)) return null;
        var block = _map.GetBlock(indexNode, indexOfBlock);
        return block is null || block.mAttribute.isEmpty ? null : block;
    }
}

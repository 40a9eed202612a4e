using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>The floor's view of the live cells: the tile handler of a cell the platform controller holds now.</summary>
public sealed class TrackFloorCells : IFloorCells
{
    private readonly PlatformController _map;

    public TrackFloorCells(PlatformController map) => _map = map;

    public TileHandler? GetLiveTile(int indexNode, int indexBlock)
    {
        var block = _map.GetBlock(indexNode, indexBlock);
        if (block is null || !block.IsAlive || !block.GameObject.ActiveSelf || block.mAttribute.isEmpty) return null;
        return block.tileHandler as TileHandler;
    }
}

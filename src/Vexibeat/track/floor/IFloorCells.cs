namespace Vexibeat.Track.Floor;

/// <summary>The live cells of the track, as the floor's jump animations need them.</summary>
public interface IFloorCells
{
    /// <summary>The tile handler of the live cell at (row, lane); null when that cell is not live or empty.</summary>
    TileHandler? GetLiveTile(int indexNode, int indexBlock);
}

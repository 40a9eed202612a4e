namespace Vexibeat.Player;

/// <summary>
/// What the ball and the bot need of the track builder: the number of real notes and the live rows and
/// cells by index. The track's platform controller provides it.
/// </summary>
public interface IPlayTrack
{
    /// <summary>Note number of the last map line: the progress bar's 100 %.</summary>
    int CountRealNode { get; }

    /// <summary>The live row with this index (its place in the built track), or null.</summary>
    IPlayNode? GetNodeByIndex(int indexNode);

    /// <summary>The cell at that lane of that live row; null when the row is not live or the lane is empty.</summary>
    IPlayBlock? GetBlock(int indexNode, int indexOfBlock);
}

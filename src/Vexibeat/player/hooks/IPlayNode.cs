using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>A row of the track as the ball sees it: found on the object of the row's trigger (tag "Node").</summary>
public interface IPlayNode
{
    /// <summary>Place of the row in the built track (start rows, map rows, end rows).</summary>
    int Index { get; }

    /// <summary>The map line's note number; negative for rows that are not notes.</summary>
    int NodeNumber { get; }

    /// <summary>The map line's effect power.</summary>
    int Effect { get; }

    Transform Transform { get; }
}

using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Player;

/// <summary>A lane cell as the ball sees it: found on the object of the cell's trigger (tag "Block") or above it.</summary>
public interface IPlayBlock
{
    /// <summary>The cell's compiled attribute; null before the cell is set up.</summary>
    MapAttribute? Attribute { get; }

    /// <summary>Note number of the cell's row.</summary>
    int NodeNumber { get; }

    /// <summary>Index of the cell's row in the built track.</summary>
    int IndexNode { get; }

    /// <summary>Lane, -10 … 9.</summary>
    int IndexOfBlock { get; }

    Transform Transform { get; }

    /// <summary>The ball took off from (or flew off the end from) this cell.</summary>
    void OnPlayerHitJump();
}

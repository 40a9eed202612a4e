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

    /// <summary>Where the cell's middle will be (world) at game time <paramref name="time"/>, by what it already
    /// knows of its movement; a cell that does not move stays where it is.</summary>
    System.Numerics.Vector3 PositionAt(double time) => Transform.Position;

    /// <summary>Whether the cell's top will be flat and at its home height at game time <paramref name="time"/>.</summary>
    bool IsFloorAt(double time) => true;

    /// <summary>The ball took off from (or flew off the end from) this cell.</summary>
    void OnPlayerHitJump();
}

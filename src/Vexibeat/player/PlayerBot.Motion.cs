using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// The bot on a moving track: a cell is judged by where it will be when the ball gets to it (sliding in
/// from the side, rising from below, turning flat, following its family), not by where it stands now.
/// </summary>
public sealed partial class PlayerBot
{
    /// <summary>Game time at which the ball reaches <paramref name="block"/>'s row (now for a row it is on or has passed).</summary>
    private double ArrivalTime(IPlayBlock block)
    {
        double now = Time.TimeAsDouble;
        float speed = _player.forwardSpeed;
        if (!(speed > 0f)) return now;
        float dx = block.Transform.Position.X - SkinTemplates.BallRadius - _player.Transform.Position.X;
        return dx > 0f ? now + dx / speed : now;
    }

    /// <summary>The lateral middle of <paramref name="block"/> when the ball reaches it.</summary>
    private float CellZ(IPlayBlock block) => block.PositionAt(ArrivalTime(block)).Z;

    /// <summary>Whether <paramref name="block"/> will be flat at its home height when the ball reaches it.</summary>
    private bool InPlaceOnArrival(IPlayBlock block) => block.IsFloorAt(ArrivalTime(block));
}

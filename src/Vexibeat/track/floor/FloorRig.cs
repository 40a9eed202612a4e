namespace Vexibeat.Track.Floor;

/// <summary>Where the floor sits in a cell.</summary>
public static class FloorRig
{
    /// <summary>
    /// Height of the floor's top above the cell's origin. A cell stands 0.3707868 above its row and the ball
    /// rests with its centre 0.945 above the row, so this leaves the ball a radius of 0.3.
    /// </summary>
    public const float TopY = 0.2742132f;

    /// <summary>The tile handler holds the piece group this far above its frame (local z -0.5, z pointing down).</summary>
    public const float GroupLift = 0.5f;
}

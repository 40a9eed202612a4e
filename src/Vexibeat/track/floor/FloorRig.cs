using Zorvek.QBL01.Map;

namespace Vexibeat.Track.Floor;

/// <summary>Where the floor sits in a cell.</summary>
public static class FloorRig
{
    /// <summary>World height of the walkable floor top: the ball (radius 0.445) rests with its centre at 0.945.</summary>
    public const float WorldTopY = 0.5f;

    /// <summary>
    /// Height of the floor's top above the cell's origin. A cell stands <see cref="Node.BlockLocalY"/> above its
    /// row, so this puts the drawn top exactly on the collider's top at <see cref="WorldTopY"/>.
    /// </summary>
    public const float TopY = WorldTopY - Node.BlockLocalY;

    /// <summary>The tile handler holds the piece group this far above its frame (local z -0.5, z pointing down).</summary>
    public const float GroupLift = 0.5f;

    /// <summary>Depth of the cell's solid floor box under its top; the ball only ever touches the top face.</summary>
    public const float ColliderThickness = 0.25f;
}

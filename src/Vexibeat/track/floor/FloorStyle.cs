namespace Vexibeat.Track.Floor;

/// <summary>
/// The proportions of the floor: every piece is cut from these numbers, so they are the whole "shape" of the
/// track. Changing one reshapes every piece the same way and keeps them joining.
/// </summary>
public static class FloorStyle
{
    /// <summary>The pieces hang this far below their holder's plane, and their tops meet it there.</summary>
    public const float PieceTopZ = 0.28f;

    /// <summary>The stair companion piece is lifted on its holder (the tile handler puts it at this depth).</summary>
    public const float StairFillerTopZ = 0.0925f;

    /// <summary>Depth of the slab below its top.</summary>
    public const float Thickness = 0.5f;

    /// <summary>Width (and drop) of the rounded lip along every open edge.</summary>
    public const float Bevel = 0.09f;

    /// <summary>Rings of the lip's quarter-round profile.</summary>
    public const int BevelRings = 5;

    /// <summary>Outline radius of an outer corner (two open sides at a right angle).</summary>
    public const float OuterCornerRadius = 0.3f;

    /// <summary>
    /// Outline radius of an inner corner. It must keep the lip out of the flat neighbour on the inside of
    /// the corner: radius x (sqrt 2 - 1) has to be at least <see cref="Bevel"/>.
    /// </summary>
    public const float InnerCornerRadius = 0.25f;

    /// <summary>
    /// Outline radius where a straight edge turns onto a stair diagonal (45 degrees). At an inner bend the
    /// lip must stay out of the flat cell whose corner is the bend: radius x (1/sin 67.5 - 1) >= Bevel.
    /// </summary>
    public const float StairBendRadius = 1.2f;

    /// <summary>Largest angle between two samples of a rounded corner, in degrees.</summary>
    public const float ArcStepDegrees = 7.5f;
}

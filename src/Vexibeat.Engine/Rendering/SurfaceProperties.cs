namespace Vexibeat.Engine;

/// <summary>
/// Names of the material float properties (<see cref="Material.Floats"/>) the desktop renderer reads for surface
/// detail. They are plain floats so tweens and material copies carry them like any other property; a material
/// without them draws as before. The grid is laid in world space, so every piece of a shared material lines up
/// with its neighbours whatever its own mesh and placement.
/// </summary>
public static class SurfaceProperties
{
    /// <summary>1: the surface takes the fog's colour at its pixel instead of its own (a veil over the distance); its alpha still blends.</summary>
    public const string FogTint = "_FogTint";

    /// <summary>Length of a grid cell along world x; 0 or missing: no grid.</summary>
    public const string GridLengthX = "_GridLengthX";

    /// <summary>Width of a grid cell along world z.</summary>
    public const string GridWidthZ = "_GridWidthZ";

    /// <summary>World x and z of a grid line.</summary>
    public const string GridOriginX = "_GridOriginX";
    public const string GridOriginZ = "_GridOriginZ";

    /// <summary>How much a grid seam darkens the surface, 0 to 1 (upward faces only).</summary>
    public const string GridSeam = "_GridSeam";

    /// <summary>How much darker every other grid cell along x is, 0 to 1 (upward faces only).</summary>
    public const string GridAlternate = "_GridAlternate";

    /// <summary>Brightness added where the surface turns away from straight up (a rounded lip catches the light).</summary>
    public const string RimLight = "_RimLight";
}

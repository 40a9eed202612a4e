namespace Vexibeat.Profile;

/// <summary>Padding on the four sides of a rectangle, in layout units (a debug tuning value).</summary>
public record struct RectOffset(int Left, int Right, int Top, int Bottom);

using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The colours of the floor in one place: the top, the body under the lip, the darker body of edges that face
/// away down the track, and the jump overlay with its glow; then how strongly the tops show their tile seams, the
/// shade of every other row and the light on the rounded lips. Skins swap the whole theme.
/// </summary>
public sealed record FloorTheme(
    string Name,
    Color Top,
    Color Body,
    Color BodyDark,
    Color JumpTop,
    Color JumpBody,
    Color JumpGlow,
    float Seam = 0.2f,
    float RowShade = 0.08f,
    float RimLight = 0.24f)
{
    /// <summary>Pale mint tiles on a deep teal body, coral jump pads.</summary>
    public static readonly FloorTheme Default = new(
        "Lagoon",
        Top: Color.FromHex("#A4D4C9"),
        Body: Color.FromHex("#1D5C68"),
        BodyDark: Color.FromHex("#123944"),
        JumpTop: Color.FromHex("#FF8A6B"),
        JumpBody: Color.FromHex("#C2475A"),
        JumpGlow: new Color(0.22f, 0.07f, 0.03f));

    /// <summary>Warm sand tiles on a plum body, for dusk levels.</summary>
    public static readonly FloorTheme Dusk = new(
        "Dusk",
        Top: Color.FromHex("#F6E7D3"),
        Body: Color.FromHex("#7A4E7E"),
        BodyDark: Color.FromHex("#45294E"),
        JumpTop: Color.FromHex("#7FD6FF"),
        JumpBody: Color.FromHex("#3B7DBF"),
        JumpGlow: new Color(0.03f, 0.12f, 0.2f));
}

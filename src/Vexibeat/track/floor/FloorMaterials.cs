using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The shared materials of the floor for one theme. Every piece of the track points at these, which is what
/// lets the renderer batch the whole floor into a few instanced draws.
/// </summary>
public sealed class FloorMaterials
{
    private static FloorMaterials? s_current;

    public FloorMaterials(FloorTheme theme)
    {
        Theme = theme;
        Top = new Material("Floor_Top_" + theme.Name) { Color = theme.Top };
        Body = new Material("Floor_Body_" + theme.Name) { Color = theme.Body };
        BodyDark = new Material("Floor_BodyDark_" + theme.Name) { Color = theme.BodyDark };
        JumpTop = new Material("Floor_JumpTop_" + theme.Name) { Color = theme.JumpTop, Emission = theme.JumpGlow };
        JumpBody = new Material("Floor_JumpBody_" + theme.Name) { Color = theme.JumpBody };
        Jump = new[] { JumpBody, JumpTop };
    }

    public FloorTheme Theme { get; }
    public Material Top { get; }
    public Material Body { get; }
    public Material BodyDark { get; }
    public Material JumpTop { get; }
    public Material JumpBody { get; }
    /// <summary>The material set of a jump overlay, in slot order (body, top).</summary>
    public Material[] Jump { get; }

    /// <summary>The materials pieces are built with; switching theme builds a new set.</summary>
    public static FloorMaterials Current
    {
        get => s_current ??= new FloorMaterials(FloorTheme.Default);
        set => s_current = value;
    }

    /// <summary>
    /// The material slots of a piece: the flat pieces 0 and 8 take the top alone, piece 7 lists its top first,
    /// every other piece lists its body first.
    /// </summary>
    public static Material[] ForPiece(int piece, Material top, Material body) => piece switch
    {
        0 or 8 => new[] { top },
        7 => new[] { top, body },
        _ => new[] { body, top },
    };
}

using Vexibeat.Engine;
using Vexibeat.Level;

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
        // Tiles read as tiles: a thin seam between lanes and rows, every other row a shade darker, and a light
        // catching the rounded lip of every open edge. All in world space, so neighbouring pieces line up.
        Top.SetFloat(SurfaceProperties.GridWidthZ, 1f);
        Top.SetFloat(SurfaceProperties.GridOriginZ, 0f);
        Top.SetFloat(SurfaceProperties.GridSeam, theme.Seam);
        Top.SetFloat(SurfaceProperties.GridAlternate, theme.RowShade);
        Top.SetFloat(SurfaceProperties.RimLight, theme.RimLight);
        FitRows(GameConstance.SizeOfPlatform);
        Body = new Material("Floor_Body_" + theme.Name) { Color = theme.Body };
        BodyDark = new Material("Floor_BodyDark_" + theme.Name) { Color = theme.BodyDark };
        JumpTop = new Material("Floor_JumpTop_" + theme.Name) { Color = theme.JumpTop, Emission = theme.JumpGlow };
        JumpTop.SetFloat(SurfaceProperties.RimLight, theme.RimLight);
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

    /// <summary>
    /// Lays the tops' row seams at the track's row length (rows lie centred on multiples of it). Songs with a new
    /// tempo have longer rows, so this follows the tempo of the level being played; the same length again costs nothing.
    /// </summary>
    public void FitRows(float rowLength)
    {
        if (!(rowLength > 0f) || Top.GetFloat(SurfaceProperties.GridLengthX) == rowLength) return;
        Top.SetFloat(SurfaceProperties.GridLengthX, rowLength);
        Top.SetFloat(SurfaceProperties.GridOriginX, rowLength * 0.5f);
    }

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

    /// <summary>
    /// Gives <paramref name="target"/> (piece <paramref name="piece"/>) the slots <see cref="ForPiece"/> lists,
    /// without making the list: cells are dressed every time a row is built.
    /// </summary>
    public static void Apply(FloorPiece target, int piece, Material top, Material body)
    {
        var parts = target.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            // As FloorPiece.SetMaterials does, a slot past the list takes the list's last material.
            parts[i].Material = piece switch
            {
                0 or 8 => top,
                7 => i == 0 ? top : body,
                _ => i == 0 ? body : top,
            };
        }
    }
}

/*
 * Sorts tiles into named colour groups for the level pictures. The groups are fixed shared
 * instances; Of maps a tile to one of them, and All lists them for a legend. Of runs through its
 * tests from top to bottom and returns at the first match, with Unnamed catching what is left, so
 * the result is never null. Adding a group takes a field, an entry in All and a test in Of.
 */
using Vexibeat.Level;
using Zorvek.Utils;

namespace Vexibeat.LevelTool;

/// <summary>A group of tiles drawn in one colour in the level pictures.</summary>
public sealed record TileFamily(string Name, string Codes, Rgb Colour)
{
    /// <summary>
    /// Codes is text for readers and plays no part in Of, so changing which tiles belong here means
    /// changing both. Hex splits the colour by bytes: 0x9A9A9A gives 154 for red, green and blue.
    /// </summary>
    public static readonly TileFamily Floor = new("FLOOR", "FL FDL FDR FM", Rgb.Hex(0x9A9A9A));
    public static readonly TileFamily Jump = new("JUMP", "JT..JE", Rgb.Hex(0x3CB44B));
    public static readonly TileFamily ActiveArrow = new("ACTIVE ARROW", "AL AR AF AB", Rgb.Hex(0xF58231));
    public static readonly TileFamily StaticArrow = new("STATIC ARROW", "AS", Rgb.Hex(0xFFD8B1));
    public static readonly TileFamily PassiveArrow = new("PASSIVE ARROW", "A1..A74", Rgb.Hex(0xFFE119));
    public static readonly TileFamily Wall = new("WALL", "WS WR", Rgb.Hex(0x8B5A2B));
    public static readonly TileFamily Laser = new("LASER", "LL..LB4", Rgb.Hex(0xE6194B));
    public static readonly TileFamily HammerStrike = new("HAMMER STRIKE", "XA XB XE XF ..", Rgb.Hex(0x911EB4));
    public static readonly TileFamily HammerSwing = new("HAMMER SWING", "XC XD XG XH ..", Rgb.Hex(0xC77DFF));
    public static readonly TileFamily Stomp = new("STOMP", "SF SC", Rgb.Hex(0xF032E6));
    public static readonly TileFamily Portal = new("PORTAL", "PO", Rgb.Hex(0x42D4F4));
    public static readonly TileFamily Star = new("STAR", "ST", Rgb.Hex(0xFABED4));
    public static readonly TileFamily Side = new("SIDE", "SN SB", Rgb.Hex(0x4363D8));
    public static readonly TileFamily PortalSide = new("PORTAL SIDE", "SL SR", Rgb.Hex(0x469990));
    public static readonly TileFamily Marker = new("MARKER", "GL GS GE F0", Rgb.Hex(0xF0F0F0));
    public static readonly TileFamily Unnamed = new("UNNAMED CODE", "numbers", Rgb.Hex(0x505050));

    /// <summary>Every family, in legend order.</summary>
    public static readonly IReadOnlyList<TileFamily> All = new[]
    {
        Floor, Jump, ActiveArrow, StaticArrow, PassiveArrow, Wall, Laser, HammerStrike, HammerSwing, Stomp,
        Portal, Star, Side, PortalSide, Marker, Unnamed,
    };

    /// <summary>
    /// The order of the tests decides the family of a tile that more than one test would accept, so
    /// moving a line can change colours.
    /// </summary>
    public static TileFamily Of(ETile tile)
    {
        // A range over the enum's numeric values, both ends included. A member given a value
        // between FL and FM would become Floor, whatever its name.
        if (tile is >= ETile.FL and <= ETile.FM) return Floor;
        if (Utils.IsJumpTile(tile)) return Jump;
        if (Utils.IsArrowActivedTile(tile)) return ActiveArrow;
        if (tile == ETile.AS) return StaticArrow;
        if (Utils.IsArrowPassiveTile(tile)) return PassiveArrow;
        if (tile is ETile.WS or ETile.WR) return Wall;
        if (Utils.IsLaserTile(tile)) return Laser;
        if (Utils.IsHammerStrikeTile(tile)) return HammerStrike;
        if (Utils.IsHammerSwingTile(tile)) return HammerSwing;
        if (tile is ETile.SF or ETile.SC) return Stomp;
        if (tile == ETile.PO) return Portal;
        if (tile == ETile.ST) return Star;
        if (tile is ETile.SN or ETile.SB) return Side;
        if (Utils.IsPortalSide(tile)) return PortalSide;
        // Also a numeric range, but reached late: a tile between GL and F0 is a Marker only if no
        // test above has claimed it.
        if (tile is >= ETile.GL and <= ETile.F0) return Marker;
        // Takes values without a family, including numbers that have no name in the enum.
        return Unnamed;
    }
}

using System.Numerics;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The sketch of every floor piece number the map compiler hands out, in the piece's own plane: x and y as the
/// piece lies on its holder before its turn, z up. The compiler turns a piece about its holder's axis and
/// offsets it in whole or half cells; a sketch shows the island around the piece in the situation the compiler
/// uses it for, so the outline runs on into the neighbouring pieces exactly where theirs do.
/// </summary>
public static class FloorPieceSketches
{
    /// <summary>Piece numbers go up to this; unused numbers in between get the plain slab.</summary>
    public const int LastPieceNumber = 56;

    /// <summary>Pieces that are flat all over and take only the top material.</summary>
    public static bool IsSinglePart(int piece) => piece is 0 or 8;

    public static FloorSketch For(int piece) => piece switch
    {
        0 => Cell("+++", "+#+", "+++"),
        // Corridor: open on both long sides.
        1 => Cell("...", "+#+", "..."),
        // Edge: open on one side.
        2 => Cell("+++", "+#+", "..."),
        // A lone cell, rounded all round.
        3 => Cell("...", ".#.", "..."),
        // Outer corner: open on the left and top.
        4 => Cell("...", ".#+", ".++"),
        // End of a one-cell-wide run: open on three sides.
        5 => Cell(".+.", ".#.", "..."),
        // Inner corners of a cell open at the front or back with both diagonals on the island.
        6 or 13 => InnerCorner().Shifted(0f, -0.5f),
        7 => Diagonal(),
        8 => StairFiller(),
        9 => StairStraightThenDiagonal(endOfIsland: false),
        10 => StairDiagonalThenStraight(endOfIsland: false),
        11 => StairInnerBendDown(stubEnd: false, narrow: false),
        12 => StairInnerBendUp(stubEnd: false, narrow: false),
        14 => StairPeak(),
        15 => StairStraightThenDiagonal(endOfIsland: true),
        16 => StairDiagonalThenStraight(endOfIsland: true),
        17 => StairInnerBendDown(stubEnd: true, narrow: false),
        18 => StairInnerBendUp(stubEnd: true, narrow: false),
        19 => StairValley(),
        20 => StairInnerBendDown(stubEnd: true, narrow: true),
        21 => StairInnerBendUp(stubEnd: true, narrow: true),
        24 or 43 => Cell(".+.", ".#.", "..."),
        // The outer corner again, held from the corner of its cell (a lead arrow's corner).
        25 => Cell("...", ".#+", ".++").Shifted(-0.5f, 0.5f),
        27 => Blob(new(-0.5f, -0.5f), 0f, (0, 0), (0, -1), (-1, -1)),
        28 => Blob(new(0.5f, -0.5f), 0f, (0, 0), (0, -1), (1, -1)),
        29 => new FloorSketch(-2f, -2f, "....", "+#o.", "+##.", "+++."),
        34 => new FloorSketch(-2f, -2f, "++++", "+##+", ".o#+", "..++").WithCorner(0f, 0f, 0.7f),
        37 => Blob(new(-0.5f, 0.5f), 0f, (0, 0), (0, 1)),
        38 => Blob(new(0f, 0.5f), 0f, (0, 0), (0, 1), (1, 1)),
        39 => Blob(new(0f, -0.5f), 0f, (0, 0), (-1, -1), (0, -1)),
        40 => SlotEnd(openFarSide: false),
        41 => Blob(new(0f, -0.5f), 0f, (0, 0), (-1, -1), (0, -1), (1, -1)),
        44 => SlotEnd(openFarSide: true),
        45 => Blob(new(-1.5f, -0.5f), 180f, (0, 0), (-1, -1), (-2, -1)),
        46 => Blob(new(-0.5f, -0.5f), 0f, (0, 0)),
        55 or 56 => InnerCorner(),
        // Pieces the compiler lays over cells that keep their own floor: nothing extra to draw.
        47 or 48 => new FloorSketch(-1.5f, -1.5f, "...", "...", "..."),
        _ => Cell("+++", "+#+", "+++"),
    };

    /// <summary>A piece held at the centre of a 3x3 sketch.</summary>
    private static FloorSketch Cell(params string[] rows) => new(-1.5f, -1.5f, rows);

    /// <summary>
    /// The rounded inner corner held at the corner point: the gap is the quarter below left; the two cells
    /// beside it have their own edge pieces, this one only rounds the notch and covers their lips' ends.
    /// </summary>
    private static FloorSketch InnerCorner()
    {
        const float s = 0.3f;
        const float lip = 0.15f;
        return new FloorSketch(-2f, -2f, "++++", "++++", "..++", "..++").OnlyAreas(
            new FloorRect(-s, -s, 0f, 0f),
            new FloorRect(0f, -s, lip, 0f),
            new FloorRect(-s, 0f, 0f, lip));
    }

    /// <summary>A stair cell: cut along the diagonal from bottom left to top right, the island below right.</summary>
    private static FloorSketch Diagonal() => Grid(-3.5f, -3.5f, 7, 7, (x, y) =>
        y == x ? (x == 0 && y == 0 ? 'A' : 'a') : y < x ? '+' : '.');

    /// <summary>
    /// The cell on the inside of a stair cell: flat but for the dip of the diagonal's lip at its top-left corner.
    /// It is held higher on its holder than the other pieces.
    /// </summary>
    private static FloorSketch StairFiller() => Grid(-3.5f, -3.5f, 7, 7, (x, y) =>
        x == 0 && y == 0 ? '#' : y == x + 1 ? 'a' : y < x + 1 ? '+' : '.').WithTop(FloorStyle.StairFillerTopZ);

    /// <summary>Straight edge along the top turning down onto a diagonal; held on the edge between its two cells.</summary>
    private static FloorSketch StairStraightThenDiagonal(bool endOfIsland) => Grid(-3f, -2.5f, 6, 5, (x, y) =>
    {
        if (x < 0) return y == x + 0.5f ? (x == -0.5f ? 'A' : 'a') : y < x + 0.5f ? '+' : '.';
        if (endOfIsland && x > 0.5f) return '.';
        return y <= 0 ? (x == 0.5f && y == 0 ? '#' : '+') : '.';
    });

    /// <summary>A diagonal turning down onto a straight edge on the left; held on the edge between its two cells.</summary>
    private static FloorSketch StairDiagonalThenStraight(bool endOfIsland) => Grid(-2.5f, -3f, 5, 6, (x, y) =>
    {
        if (x < 0) return '.';
        if (endOfIsland && y < -1f) return '.';
        if (y == x + 0.5f) return x == 0 ? 'A' : 'a';
        if (y < x + 0.5f) return x == 0 && y == -0.5f ? '#' : '+';
        return '.';
    });

    /// <summary>
    /// A diagonal coming down from the top left onto a straight edge that runs down from the corner point: an
    /// inner bend, rounded wide enough to keep the lip out of the flat cell above right.
    /// </summary>
    private static FloorSketch StairInnerBendDown(bool stubEnd, bool narrow)
    {
        var s = Grid(-3f, -3f, 6, 6, (x, y) =>
        {
            bool own = x == -0.5f && y == 0.5f;
            if (stubEnd && y < -1f) return '.';
            if (narrow && x > 1f && y < 1f) return '.';
            // The straight cell below the bend is this piece's too: the compiler clears it when the bend ends a stair.
            if (x > 0) return x == 0.5f && (y == -0.5f || (stubEnd && y == 0.5f)) ? '#' : '+';
            if (x == -0.5f && y == -0.5f) return 'o';
            if (x + y == 0) return own ? 'D' : 'd';
            return x + y > 0 ? '+' : '.';
        });
        return s;
    }

    /// <summary>The mirror case: a straight edge running up to the corner point, then a diagonal off to the top right.</summary>
    private static FloorSketch StairInnerBendUp(bool stubEnd, bool narrow) => Grid(-3f, -3f, 6, 6, (x, y) =>
    {
        if (stubEnd && y < -1f) return '.';
        if (narrow && x < -1f && y < 1f) return '.';
        if (x < 0)
        {
            bool drawn = x == -0.5f && (y == -0.5f || (stubEnd && y == 0.5f));
            return drawn ? '#' : '+';
        }
        if (x == 0.5f && y == -0.5f) return 'o';
        if (y == x) return x == 0.5f ? 'C' : 'c';
        return y > x ? '+' : '.';
    });

    /// <summary>Two diagonals rising to a short straight top: the nose where a stair turns back.</summary>
    private static FloorSketch StairPeak() => Grid(-3.5f, -3.5f, 7, 7, (x, y) =>
    {
        if (x < 0) return y == x + 1 ? (x == -1 ? 'A' : 'a') : y < x + 1 ? '+' : '.';
        if (x > 0) return y == 1 - x ? (x == 1 ? 'B' : 'b') : y < 1 - x ? '+' : '.';
        return y <= 0 ? (y == 0 ? '#' : '+') : '.';
    });

    /// <summary>Two diagonals meeting in a right-angled notch at the centre of the cell below right of the origin.</summary>
    private static FloorSketch StairValley() => Grid(-3f, -4f, 6, 7, (x, y) =>
    {
        if (x > 0)
        {
            if (x == 0.5f && y == -0.5f) return 'V';
            return x == 0.5f && (y == 0.5f || y == -1.5f) ? '#' : '+';
        }
        if (x + y == 0 && y > 0) return x == -0.5f ? 'D' : 'd';
        if (y - x == -1f) return x == -0.5f ? 'A' : 'a';
        if (x + y > 0 && y > 0) return '+';
        if (y - x < -1f) return '+';
        return '.';
    });

    /// <summary>The closed end of a one-cell-wide slot running off to the right, held at the slot's end.</summary>
    private static FloorSketch SlotEnd(bool openFarSide) => Grid(-3f, -2.5f, 6, 5, (x, y) =>
    {
        bool drawn = (x == -0.5f && MathF.Abs(y) <= 1) || (x == 0.5f && MathF.Abs(y) == 1);
        if (y == 0 && x > 0) return x == 0.5f ? 'o' : '.';
        if (openFarSide && x > 1f) return '.';
        if (openFarSide && x == 0.5f && MathF.Abs(y) > 1) return '.';
        return drawn ? '#' : '+';
    }).WithCorner(0f, 0.5f, 0.35f).WithCorner(0f, -0.5f, 0.35f);

    /// <summary>
    /// A piece drawn as exactly the cells it covers, rounded all round. For the rare large pieces whose
    /// neighbours vary too much to sketch one situation: they never show floor outside their cells.
    /// </summary>
    private static FloorSketch Blob(Vector2 offset, float turn, params (int Row, int Lane)[] cells)
    {
        float a = turn * MathF.PI / 180f;
        var ax = new Vector2(-MathF.Cos(a), MathF.Sin(a));
        var ay = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var local = cells.Select(c =>
        {
            var d = new Vector2(c.Row, c.Lane) - offset;
            return new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, ay));
        }).ToList();
        float cx = local[0].X - MathF.Round(local[0].X);
        float cy = local[0].Y - MathF.Round(local[0].Y);
        return Grid(-3.5f + cx, -3.5f + cy, 7, 7, (x, y) =>
            local.Any(p => MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f) ? '#' : '.');
    }

    /// <summary>A sketch from a rule giving each cell (by its centre) its character.</summary>
    private static FloorSketch Grid(float left, float bottom, int w, int h, Func<float, float, char> at)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++)
        {
            var chars = new char[w];
            float y = bottom + (h - 1 - r) + 0.5f;
            for (int i = 0; i < w; i++) chars[i] = at(left + i + 0.5f, y);
            rows[r] = new string(chars);
        }
        return new FloorSketch(left, bottom, rows);
    }
}

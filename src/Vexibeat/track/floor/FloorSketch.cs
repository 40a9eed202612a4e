using System.Numerics;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The drawing of one floor piece in its own plane (x, y; the piece's z is up): the island cells around the
/// piece, which of them the piece draws, and how sharp its corners are. Pieces are drawn from a sketch of the
/// island they sit in, so a piece and its neighbours agree on the outline wherever they meet.
/// </summary>
/// <remarks>
/// Map rows run from the top (largest y) down; columns from the left. Characters:
/// <c>#</c> island drawn by this piece, <c>+</c> island drawn by a neighbour, <c>.</c> no island,
/// <c>o</c> no island but inside this piece's area (a rounded inner corner spills into it),
/// <c>A B C D</c> a cell cut along its diagonal missing the top-left, top-right, bottom-right or bottom-left
/// corner (drawn by this piece), <c>a b c d</c> the same drawn by a neighbour, <c>V</c> / <c>v</c> the valley cell.
/// </remarks>
public sealed class FloorSketch
{
    public FloorSketch(float left, float bottom, params string[] rows)
    {
        Left = left;
        Bottom = bottom;
        Rows = rows;
        int h = rows.Length;
        for (int r = 0; r < h; r++)
        {
            string row = rows[r];
            int j = h - 1 - r;
            for (int i = 0; i < row.Length; i++)
            {
                char c = row[i];
                var shape = c switch
                {
                    '#' or '+' => FloorCellShape.Full,
                    'A' or 'a' => FloorCellShape.CutTopLeft,
                    'B' or 'b' => FloorCellShape.CutTopRight,
                    'C' or 'c' => FloorCellShape.CutBottomRight,
                    'D' or 'd' => FloorCellShape.CutBottomLeft,
                    'V' or 'v' => FloorCellShape.NotchLeft,
                    '.' or 'o' => FloorCellShape.Empty,
                    _ => throw new ArgumentException($"floor sketch: unknown cell '{c}' at row {r + 1}, column {i + 1}"),
                };
                Cells[(i, j)] = shape;
                if (c is '#' or 'o' or 'A' or 'B' or 'C' or 'D' or 'V')
                    Areas.Add(new FloorRect(left + i, bottom + j, left + i + 1, bottom + j + 1));
            }
        }
    }

    /// <summary>Plane position of the left edge of the first column.</summary>
    public float Left { get; }
    /// <summary>Plane position of the bottom edge of the last row.</summary>
    public float Bottom { get; }
    public string[] Rows { get; }
    public Dictionary<(int I, int J), FloorCellShape> Cells { get; } = new();
    /// <summary>Where this piece draws: its own cells plus any extra rectangles.</summary>
    public List<FloorRect> Areas { get; } = new();
    /// <summary>Corner radius by position, for corners that must not use the default of their angle.</summary>
    public List<(Vector2 At, float Radius)> CornerRadii { get; } = new();
    /// <summary>Height of the piece's top in its own z (the piece's origin sits below the floor plane).</summary>
    public float TopZ { get; set; } = FloorStyle.PieceTopZ;

    public FloorSketch WithArea(float x0, float y0, float x1, float y1)
    {
        Areas.Add(new FloorRect(x0, y0, x1, y1));
        return this;
    }

    public FloorSketch OnlyAreas(params FloorRect[] areas)
    {
        Areas.Clear();
        Areas.AddRange(areas);
        return this;
    }

    public FloorSketch WithCorner(float x, float y, float radius)
    {
        CornerRadii.Add((new Vector2(x, y), radius));
        return this;
    }

    public FloorSketch WithTop(float z)
    {
        TopZ = z;
        return this;
    }

    /// <summary>The sketch moved by (dx, dy): the same piece with its origin elsewhere.</summary>
    public FloorSketch Shifted(float dx, float dy)
    {
        var s = new FloorSketch(Left + dx, Bottom + dy, Rows) { TopZ = TopZ };
        s.Areas.Clear();
        foreach (var a in Areas) s.Areas.Add(new FloorRect(a.X0 + dx, a.Y0 + dy, a.X1 + dx, a.Y1 + dy));
        foreach (var (at, r) in CornerRadii) s.CornerRadii.Add((at + new Vector2(dx, dy), r));
        return s;
    }
}

/// <summary>An axis-aligned rectangle of a piece's plane.</summary>
public readonly record struct FloorRect(float X0, float Y0, float X1, float Y1)
{
    public bool Contains(Vector2 p, float eps = 1e-4f) => p.X >= X0 - eps && p.X <= X1 + eps && p.Y >= Y0 - eps && p.Y <= Y1 + eps;
    public bool ContainsStrictly(Vector2 p, float eps = 1e-4f) => p.X > X0 + eps && p.X < X1 - eps && p.Y > Y0 + eps && p.Y < Y1 - eps;
}

/*
 * Paints a parsed level onto a PixelCanvas in layers, later ones covering earlier ones. Render
 * fixes the order: column frames, cells, floor pieces, walls, centres, portals, markers and
 * legend. The layers read the ParseDataManager's tables, turn their "row_lane" keys into positions
 * with LevelDump.CellOf, skip those off the track, and get pixels from the shared geometry
 * helpers. Sizes are settled in the constructor, so the level must be parsed before a renderer is
 * made.
 */
using System.Globalization;
using Vexibeat.Level;

namespace Vexibeat.LevelTool;

/// <summary>
/// Draws a compiled level from above, as the player sees it: forward is up the page, the player's left
/// (the higher lanes, column M20) on the left. Every cell is coloured by its tile family; the compiler's
/// floor pieces, walls, hammer and laser centres and portal pairs are drawn over the cells; start, end,
/// win and checkpoint rows are marked in the right margin. A long level is cut into columns side by side.
/// </summary>
public sealed class LevelRenderer
{
    public const int DefaultCellSize = 12;
    public const int DefaultRowsPerColumn = 200;

    /// <summary>Pictures beyond this many pixels are refused rather than written.</summary>
    public const long MostPixels = 120_000_000;

    /// <summary>
    /// All layout values are in pixels, except RowLabelEvery, which counts rows.
    /// </summary>
    private const int Margin = 8;
    private const int ColumnGap = 14;
    private const int RowLabelEvery = 10;
    private const int LegendWidth = 220;
    private const int LegendLine = 12;
    /// <summary>
    /// Room for a row number left of the track. Labels are right-aligned against the track, so
    /// longer numbers grow into this margin.
    /// </summary>
    private const int NumberMargin = 6 * PixelFont.Advance;
    /// <summary>
    /// Room right of the track for two marker letters and the 3-pixel gap DrawMarkers leaves before
    /// them.
    /// </summary>
    private const int MarkerMargin = 2 * PixelFont.Advance + 3;
    /// <summary>
    /// Leaves two text lines above the tracks: the title, and the lane labels of a full column.
    /// </summary>
    private const int Top = Margin + 2 * (PixelFont.Height + 6);

    private static readonly Rgb Background = Rgb.Hex(0x121216);
    private static readonly Rgb TrackBackground = Rgb.Hex(0x1E1E26);
    private static readonly Rgb GridLine = Rgb.Hex(0x2A2A34);
    private static readonly Rgb GuideLine = Rgb.Hex(0x3C3C4A);
    private static readonly Rgb LabelColour = Rgb.Hex(0xC8C8D2);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);
    private static readonly Rgb NoFloorColour = Rgb.Hex(0x303030);
    private static readonly Rgb WallColour = Rgb.Hex(0x3B2410);
    private static readonly Rgb LaserMark = Rgb.Hex(0xFFF59D);
    private static readonly Rgb PortalLine = Rgb.Hex(0x00E5FF);
    private static readonly Rgb StartColour = Rgb.Hex(0x00E676);
    private static readonly Rgb EndColour = Rgb.Hex(0xFF5252);
    private static readonly Rgb WinColour = Rgb.Hex(0xFFAB40);
    private static readonly Rgb CheckPointColour = Rgb.Hex(0x40C4FF);

    private readonly ParseDataManager _pdm;
    /// <summary>
    /// Used only to find checkpoint rows by NoteID; its indices must match the parser's rows,
    /// because the result is drawn with the same geometry.
    /// </summary>
    private readonly IReadOnlyList<ConfigMapItems> _rows;
    /// <summary>
    /// Side of a square cell in pixels; several details are dropped or thickened depending on it.
    /// </summary>
    private readonly int _s;
    private readonly int _rowsPerColumn;
    private readonly int _columns;

    public LevelRenderer(ParseDataManager pdm, IReadOnlyList<ConfigMapItems> rows, int cellSize = DefaultCellSize, int rowsPerColumn = DefaultRowsPerColumn)
    {
        _pdm = pdm;
        _rows = rows;
        _s = cellSize;
        // An empty level counts as one row, so the picture keeps one column and the division below
        // has a non-zero divisor.
        int count = Math.Max(1, pdm.RowCount);
        // A short level shrinks the column to its own length instead of leaving blank space above
        // it. rowsPerColumn must be at least 1.
        _rowsPerColumn = Math.Min(rowsPerColumn, count);
        // Division rounded up: 450 rows at 200 per column give (450 + 199) / 200 = 3 columns.
        _columns = (count + _rowsPerColumn - 1) / _rowsPerColumn;
    }

    /// <summary>Note numbers of the checkpoints to mark; each is drawn at the first row whose NoteID reaches it.</summary>
    public IReadOnlyList<int> CheckPoints { get; init; } = Array.Empty<int>();

    /// <summary>Title written above the picture.</summary>
    public string Title { get; init; } = string.Empty;

    public int Columns => _columns;

    private int ColumnWidth => NumberMargin + GameConstance.NumOfHorizontalLine * _s + MarkerMargin;

    /// <summary>
    /// The gaps between columns number one fewer than the columns; the further ColumnGap separates
    /// the last column from the legend.
    /// </summary>
    public int Width => Margin + _columns * ColumnWidth + (_columns - 1) * ColumnGap + ColumnGap + LegendWidth + Margin;

    /// <summary>
    /// A level of few rows can be shorter than the legend, so the taller of the two decides.
    /// </summary>
    public int Height => Math.Max(Top + _rowsPerColumn * _s + Margin, Top + LegendHeight + Margin);

    /// <summary>
    /// The 16 is a fixed allowance for everything DrawLegend writes besides the tile families;
    /// raise it when adding entries there.
    /// </summary>
    private static int LegendHeight => (TileFamily.All.Count + 16) * LegendLine;

    public PixelCanvas Render()
    {
        // The cast to long keeps the product from overflowing int, and the check comes before the
        // canvas is created, so an oversized picture costs no memory.
        if ((long)Width * Height > MostPixels)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"the picture would be {Width} x {Height} pixels; use a smaller --cell or more --rows-per-column"));
        var canvas = new PixelCanvas(Width, Height, Background);
        canvas.Text(Margin, Margin, Title, White);
        for (int c = 0; c < _columns; c++) DrawColumnFrame(canvas, c);
        DrawCells(canvas);
        DrawFloorPieces(canvas);
        DrawWalls(canvas);
        DrawCentres(canvas);
        DrawPortals(canvas);
        DrawMarkers(canvas);
        // This x is the same sum as in Width, less the legend and the right margin; the two
        // expressions have to change together.
        DrawLegend(canvas, Margin + _columns * ColumnWidth + (_columns - 1) * ColumnGap + ColumnGap, Top);
        return canvas;
    }

    // ---- geometry ---------------------------------------------------------------------------------

    private int ColumnLeft(int column) => Margin + column * (ColumnWidth + ColumnGap);

    private int TrackLeft(int column) => ColumnLeft(column) + NumberMargin;

    /// <summary>Left edge of the cell of <paramref name="lane"/>; the player's left (higher lanes) is drawn on the left.</summary>
    private double LaneX(int column, double lane) => TrackLeft(column) + (GameConstance.LastLane - lane) * _s;

    /// <summary>
    /// Top edge of a row. With 200 rows per column, row 199 sits at Top, row 0 lies 199 cells
    /// lower, and row 200 starts at the bottom of the next column.
    /// </summary>
    private int RowY(int row) => Top + (_rowsPerColumn - 1 - row % _rowsPerColumn) * _s;

    private int ColumnOf(int row) => row / _rowsPerColumn;

    /// <summary>
    /// The lane is a double so that hammer and laser centres can fall between two lanes.
    /// </summary>
    private (double X, double Y) Centre(int row, double lane)
        => (LaneX(ColumnOf(row), lane) + _s / 2.0, RowY(row) + _s / 2.0);

    // ---- layers -----------------------------------------------------------------------------------

    private void DrawColumnFrame(PixelCanvas canvas, int column)
    {
        int first = column * _rowsPerColumn;
        // Only the last column can be short: of 450 rows, column 2 starts at row 400 and holds 50.
        int rowsHere = Math.Min(_rowsPerColumn, Math.Max(1, _pdm.RowCount) - first);
        int left = TrackLeft(column), width = GameConstance.NumOfHorizontalLine * _s;
        int bottom = Top + _rowsPerColumn * _s;
        // Measured up from the bottom, because rows start there; a short column therefore leaves
        // its gap at the top.
        int top = bottom - rowsHere * _s;
        canvas.FillRect(left, top, width, rowsHere * _s, TrackBackground);
        // Below 8 pixels the lines would take up too much of each cell, so they are left out;
        // DrawCells drops its inset at the same size.
        if (_s >= 8)
            for (int lane = 1; lane < GameConstance.NumOfHorizontalLine; lane++) canvas.FillRect(left + lane * _s, top, 1, rowsHere * _s, GridLine);

        // Lane labels sit just above the column's last row, which is lower down in a short last column.
        int labelY = top - PixelFont.Height - 4;
        // Higher lanes are drawn on the left, so M20 labels the left edge and M1 is right-aligned
        // to the other.
        canvas.Text(left, labelY, "M20", LabelColour);
        canvas.Text(left + width - PixelFont.Measure("M1"), labelY, "M1", LabelColour);

        for (int row = first; row < first + rowsHere; row++)
        {
            if (row % RowLabelEvery != 0) continue;
            int y = RowY(row);
            // The guide runs along the row's bottom edge, where the row begins when reading up the
            // page.
            canvas.FillRect(left, y + _s - 1, width, 1, GuideLine);
            string label = row.ToString(CultureInfo.InvariantCulture);
            int textY = y + _s - PixelFont.Height;
            canvas.Text(left - 3 - PixelFont.Measure(label), textY, label, LabelColour);
        }
    }

    private void DrawCells(PixelCanvas canvas)
    {
        // From 8 pixels on, a one-pixel border stays unpainted so the grid remains visible;
        // smaller cells are filled completely.
        int inset = _s >= 8 ? 1 : 0;
        ForEachFilledCell((row, lane, cell) =>
        {
            int x = (int)LaneX(ColumnOf(row), lane), y = RowY(row);
            canvas.FillRect(x + inset, y + inset, _s - 2 * inset, _s - 2 * inset, TileFamily.Of(cell.tile).Colour);
        });
    }

    private void DrawFloorPieces(PixelCanvas canvas)
    {
        foreach (var (key, pieces) in _pdm.dicTiles)
        {
            // Keys that are not "row_lane" or lie outside the track are skipped, here and in the
            // layers below, since they have no cell to be drawn in.
            if (LevelDump.CellOf(key) is not { } at || !OnTrack(at.Row, at.Lane)) continue;
            var (cx, cy) = Centre(at.Row, at.Lane);
            bool anyFloor = false;
            foreach (var piece in pieces)
            {
                if (piece.idx == TileInfo.NoFloor) continue;
                anyFloor = true;
                // Piece offsets are in cell units: x runs forward (up the page), y toward the higher lane (left).
                DrawPiece(canvas, cx - piece.pos.Y * _s, cy - piece.pos.X * _s, piece.euler.Z, piece.isBodyBlack, piece.idx);
            }
            // Reached when the entry holds nothing but NoFloor pieces, or no pieces at all; one
            // real piece is enough to suppress the cross.
            if (!anyFloor) DrawNoFloor(canvas, cx, cy);
        }
    }

    private void DrawWalls(PixelCanvas canvas)
    {
        // A quarter of a cell but at least 2 pixels, so 12-pixel cells get walls 3 pixels thick.
        int thick = Math.Max(2, _s / 4);
        foreach (var (key, wall) in _pdm.dicWallStatic)
        {
            if (LevelDump.CellOf(key) is not { } at || !OnTrack(at.Row, at.Lane)) continue;
            // This type is drawn as a short bar inside its own cell, whatever its direction and
            // length.
            if (wall.type == EWallType.All)
            {
                var (cx, cy) = Centre(at.Row, at.Lane);
                canvas.FillRect((int)(cx - _s * 0.35), (int)(cy - thick / 2.0), (int)(_s * 0.7), thick, WallColour);
                continue;
            }
            if (wall.type != EWallType.Start) continue; // the start entry knows the whole segment
            // The bound is inclusive: a leght of 3 paints four cells, the starting one and three
            // more.
            for (int i = 0; i <= wall.leght; i++)
            {
                int row = wall.dir == EWallDirection.Vertical ? at.Row + i : at.Row;
                int lane = wall.dir == EWallDirection.Vertical ? at.Lane : at.Lane + i;
                // Each cell is checked and placed separately, so a segment is clipped at the
                // track's edge and a vertical one carries on at the bottom of the next column.
                if (!OnTrack(row, lane)) continue;
                int x = (int)LaneX(ColumnOf(row), lane), y = RowY(row);
                if (wall.dir == EWallDirection.Vertical)
                    canvas.FillRect(x + (_s - thick) / 2, y, thick, _s, WallColour);
                else
                    canvas.FillRect(x, y + (_s - thick) / 2, _s, thick, WallColour);
            }
        }
    }

    /// <summary>
    /// The row comes from the key and the value supplies just the lane. Only the key's cell is
    /// tested against the track.
    /// </summary>
    private void DrawCentres(PixelCanvas canvas)
    {
        // A strike hammer or laser value of 0 means "stay on the own cell"; a swing hammer's value is always its lane.
        foreach (var (key, value) in _pdm.dicHammerStrike)
            if (LevelDump.CellOf(key) is { } at && OnTrack(at.Row, at.Lane)) DrawCross(canvas, Centre(at.Row, value == 0 ? at.Lane : value), White);
        foreach (var (key, value) in _pdm.dicHammerSwing)
            if (LevelDump.CellOf(key) is { } at && OnTrack(at.Row, at.Lane)) DrawRing(canvas, Centre(at.Row, value), White);
        foreach (var (key, value) in _pdm.dicLasers)
            if (LevelDump.CellOf(key) is { } at && OnTrack(at.Row, at.Lane)) DrawDiamond(canvas, Centre(at.Row, value == 0 ? at.Lane : value), LaserMark);
    }

    private void DrawPortals(PixelCanvas canvas)
    {
        int pair = 0;
        // Sorting by entrance gives a pair the same number in every picture of the same level.
        foreach (var (entrance, exit) in LevelDump.SortedByCell(_pdm.dicPortal))
        {
            if (LevelDump.CellOf(entrance) is not { } a || LevelDump.CellOf(exit) is not { } b) continue;
            if (!OnTrack(a.Row, a.Lane) || !OnTrack(b.Row, b.Lane)) continue;
            // Counted after the checks, so skipped pairs leave no gap in the numbering.
            pair++;
            var from = Centre(a.Row, a.Lane);
            var to = Centre(b.Row, b.Lane);
            // A line between columns would cross unrelated rows, so pairs split that way are tied
            // together by their number alone.
            if (ColumnOf(a.Row) == ColumnOf(b.Row)) canvas.Line(from.X, from.Y, to.X, to.Y, PortalLine);
            string number = pair.ToString(CultureInfo.InvariantCulture);
            foreach (var (x, y) in new[] { from, to })
            {
                int nx = (int)(x - PixelFont.MeasureSmall(number) / 2.0), ny = (int)(y - PixelFont.SmallHeight / 2.0);
                // The black box is drawn over the line and cell colour to keep the digits
                // readable.
                canvas.FillRect(nx - 1, ny - 1, PixelFont.MeasureSmall(number) + 2, PixelFont.SmallHeight + 2, Black);
                canvas.SmallNumber(nx, ny, number, PortalLine);
            }
        }
    }

    private void DrawMarkers(PixelCanvas canvas)
    {
        // Letters are collected per row before drawing so that several on one row can be set side
        // by side.
        var marks = new SortedDictionary<int, List<(char Letter, Rgb Colour)>>();
        void Mark(int row, char letter, Rgb colour)
        {
            if (!marks.TryGetValue(row, out var list)) marks[row] = list = new();
            // A row with the same tile in many lanes gets each cell outlined but its letter only
            // once.
            if (!list.Exists(m => m.Letter == letter)) list.Add((letter, colour));
        }

        ForEachFilledCell((row, lane, cell) =>
        {
            // Tiles other than these three give null and are left alone; the letter switch below
            // relies on that when it treats the remaining case as JE.
            Rgb? colour = cell.tile switch { ETile.GS => StartColour, ETile.GE => EndColour, ETile.JE => WinColour, _ => null };
            if (colour is not { } c) return;
            canvas.OutlineRect((int)LaneX(ColumnOf(row), lane), RowY(row), _s, _s, c, Math.Max(1, _s / 8));
            Mark(row, cell.tile switch { ETile.GS => 'S', ETile.GE => 'E', _ => 'W' }, c);
        });
        foreach (var note in CheckPoints)
        {
            // A note beyond the last NoteID gives -1 and is not drawn.
            int row = FirstRowReaching(note);
            if (row < 0) continue;
            canvas.FillRect(TrackLeft(ColumnOf(row)), RowY(row) + _s - 1, GameConstance.NumOfHorizontalLine * _s, 1, CheckPointColour);
            Mark(row, 'C', CheckPointColour);
        }

        foreach (var (row, list) in marks)
        {
            int x = TrackLeft(ColumnOf(row)) + GameConstance.NumOfHorizontalLine * _s + 3;
            int y = RowY(row) + (_s - PixelFont.Height) / 2;
            // Text returns where the next letter starts, so the letters follow one another.
            foreach (var (letter, colour) in list) x = canvas.Text(x, y, letter.ToString(), colour);
        }
    }

    private void DrawLegend(PixelCanvas canvas, int x, int y)
    {
        canvas.Text(x, y, "LEGEND", White);
        y += LegendLine + 4;
        foreach (var family in TileFamily.All)
        {
            canvas.FillRect(x, y, 10, PixelFont.Height + 1, family.Colour);
            canvas.Text(x + 16, y, family.Name, LabelColour);
            y += LegendLine;
        }
        y += LegendLine / 2;
        // Entry and Letter both advance the captured y, so the order of the calls below is the
        // order on the page.
        void Entry(Action<double, double> glyph, string text)
        {
            // Glyphs sit on a floor-coloured patch, as they do on the track.
            canvas.FillRect(x, y - 2, 11, 11, TileFamily.Floor.Colour);
            glyph(x + 5, y + PixelFont.Height / 2.0);
            canvas.Text(x + 16, y, text, LabelColour);
            y += LegendLine;
        }
        void Letter(char letter, Rgb colour, string text)
        {
            canvas.Text(x + 2, y, letter.ToString(), colour);
            canvas.Text(x + 16, y, text, LabelColour);
            y += LegendLine;
        }
        Letter('S', StartColour, "START (GS)");
        Letter('E', EndColour, "END OF ROAD (GE)");
        Letter('W', WinColour, "WIN JUMP (JE)");
        Letter('C', CheckPointColour, "CHECKPOINT");
        y += LegendLine / 2;
        // The -2 is only a filler: with legend set, DrawPiece does not print the index.
        Entry((gx, gy) => DrawPiece(canvas, gx, gy, 0, false, -2, legend: true), "FLOOR PIECE, TICK = TURN");
        Entry((gx, gy) => DrawPiece(canvas, gx, gy, 90, true, -2, legend: true), "DARK FLOOR PIECE");
        Entry((gx, gy) => DrawNoFloor(canvas, gx, gy), "NO FLOOR");
        Entry((gx, gy) => canvas.FillRect((int)gx - 5, (int)gy - 1, 10, 3, WallColour), "WALL SEGMENT");
        Entry((gx, gy) => DrawCross(canvas, (gx, gy), White, legend: true), "HAMMER STRIKE CENTRE");
        Entry((gx, gy) => DrawRing(canvas, (gx, gy), White, legend: true), "HAMMER SWING CENTRE");
        Entry((gx, gy) => DrawDiamond(canvas, (gx, gy), LaserMark, legend: true), "LASER CENTRE");
        Entry((gx, gy) => canvas.SmallNumber((int)gx - 1, (int)gy - 2, "1", PortalLine), "PORTAL PAIR");
        y += LegendLine / 2;
        canvas.Text(x, y, "ROWS RUN UP THE PAGE;", LabelColour);
        y += LegendLine;
        canvas.Text(x, y, "ROW INDEX EVERY 10 ROWS", LabelColour);
    }

    // ---- glyphs -----------------------------------------------------------------------------------

    private void DrawPiece(PixelCanvas canvas, double x, double y, float turnDegrees, bool dark, int idx, bool legend = false)
    {
        // Legend glyphs use the default cell size, so they fit their patch whatever cell size the
        // track has.
        int s = legend ? DefaultCellSize : _s;
        int dot = Math.Max(2, s / 5);
        var colour = dark ? Black : White;
        double a = turnDegrees * Math.PI / 180.0;
        // At 12 pixels the tick is 4.56 long, which keeps it inside the cell when it starts from
        // the centre. A turn of 90 points it left.
        double length = s * 0.38;
        // Turn 0 points forward (up); positive turns go anticlockwise.
        canvas.Line(x, y, x - Math.Sin(a) * length, y - Math.Cos(a) * length, colour);
        canvas.FillRect((int)Math.Round(x - dot / 2.0), (int)Math.Round(y - dot / 2.0), dot, dot, colour);
        // Indices need cells of at least 20 pixels to be legible; negative ones are not printed.
        if (!legend && _s >= 20 && idx >= 0)
            canvas.SmallNumber((int)x + 2, (int)y + 2, idx.ToString(CultureInfo.InvariantCulture), colour);
    }

    private void DrawNoFloor(PixelCanvas canvas, double x, double y)
    {
        // The arm is a fifth of a cell, but never under 2 pixels, so the cross still shows in tiny
        // cells.
        double h = Math.Max(2, _s * 0.2);
        canvas.Line(x - h, y - h, x + h, y + h, NoFloorColour);
        canvas.Line(x - h, y + h, x + h, y - h, NoFloorColour);
    }

    private void DrawCross(PixelCanvas canvas, (double X, double Y) at, Rgb colour, bool legend = false)
    {
        double h = (legend ? DefaultCellSize : _s) * 0.35;
        // The pen doubles from 16-pixel cells on, except in the legend.
        int pen = !legend && _s >= 16 ? 2 : 1;
        canvas.Line(at.X - h, at.Y - h, at.X + h, at.Y + h, colour, pen);
        canvas.Line(at.X - h, at.Y + h, at.X + h, at.Y - h, colour, pen);
    }

    private void DrawRing(PixelCanvas canvas, (double X, double Y) at, Rgb colour, bool legend = false)
        => canvas.Circle(at.X, at.Y, (legend ? DefaultCellSize : _s) * 0.35, colour);

    private void DrawDiamond(PixelCanvas canvas, (double X, double Y) at, Rgb colour, bool legend = false)
    {
        double h = (legend ? DefaultCellSize : _s) * 0.38;
        // Four strokes run clockwise from the top corner and close the shape.
        canvas.Line(at.X, at.Y - h, at.X + h, at.Y, colour);
        canvas.Line(at.X + h, at.Y, at.X, at.Y + h, colour);
        canvas.Line(at.X, at.Y + h, at.X - h, at.Y, colour);
        canvas.Line(at.X - h, at.Y, at.X, at.Y - h, colour);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private bool OnTrack(int row, int lane)
        => row >= 0 && row < _pdm.RowCount && lane >= GameConstance.FirstLane && lane <= GameConstance.LastLane;

    /// <summary>
    /// Visits cells by ascending row, then lane, passing over null and empty ones, so callbacks can
    /// use the cell without checking it.
    /// </summary>
    private void ForEachFilledCell(Action<int, int, MapAttribute> visit)
    {
        for (int row = 0; row < _pdm.RowCount; row++)
        {
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var cell = _pdm.GetBlockAtttribute(row, lane);
                if (cell is { isEmpty: false }) visit(row, lane, cell);
            }
        }
    }

    private int FirstRowReaching(int note)
    {
        // Takes the first match in file order, so it needs no sorted notes: for notes 0, 4, 8, a
        // checkpoint at 5 lands on the row of note 8.
        for (int row = 0; row < _rows.Count; row++)
            if (_rows[row].NoteID >= note) return row;
        return -1;
    }
}

using System.Globalization;
using System.Text;
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

/// <summary>
/// Small levels for the compiler tests, drawn as pictures and turned into real level text (header
/// NoteID, M1 … M20, Effect; one line per row) that goes through the table reader. A picture line is one
/// row, the first line row 0; its first character is lane <c>firstLane</c>, the next one lane + 1, and so
/// on. Lanes the picture does not reach are empty.
/// </summary>
internal static class MapFixture
{
    /// <summary>What each picture character stands for. Spaces in a picture are ignored (they only help the eye).</summary>
    public static readonly IReadOnlyDictionary<char, string> Legend = new Dictionary<char, string>
    {
        ['.'] = "E",
        ['F'] = "FL,ST,NM,R0,NA,FA",     // plain floor
        ['S'] = "AS,ST,NM,R0,NA,GA",     // static arrow: plain floor whatever its code
        ['*'] = "ST,ST,NM,R0,NA,GA",     // star: plain floor too
        ['J'] = "JT,ST,NM,R0,NA,FA",     // jump tile on plain floor
        ['a'] = "FL,ST,NM,R0,NA,GA",
        ['b'] = "FL,ST,NM,R0,NA,GB",
        ['c'] = "FL,ST,NM,R0,NA,GC",
        ['d'] = "FL,ST,NM,R0,NA,GD",
        ['h'] = "FL,ST,NM,R0,NA,HA",
        ['4'] = "A4,ST,NM,R0,NA,GC",     // passive arrows leading family G
        ['3'] = "A3,ST,NM,R0,NA,GC",
        ['6'] = "A6,ST,NM,R0,NA,GC",
        ['5'] = "A5,ST,NM,R0,NA,GC",
        ['T'] = "AF,ST,NM,R0,NA,G1",     // active arrow (a trigger)
    };

    /// <summary>The level text of a picture.</summary>
    public static string LevelText(int firstLane, IReadOnlyList<string> picture, IReadOnlyDictionary<char, string>? legend = null)
    {
        var text = new StringBuilder("NoteID");
        for (int m = 1; m <= GameConstance.NumOfHorizontalLine; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        for (int r = 0; r < picture.Count; r++)
        {
            var codes = Enumerable.Repeat("E", GameConstance.NumOfHorizontalLine).ToArray();
            int lane = firstLane;
            foreach (char c in picture[r])
            {
                if (c == ' ') continue;
                string code = legend is not null && legend.TryGetValue(c, out var own) ? own
                    : Legend.TryGetValue(c, out var common) ? common
                    : throw new ArgumentException($"picture row {r}: no code for '{c}'");
                if (lane < GameConstance.FirstLane || lane > GameConstance.LastLane)
                    throw new ArgumentException($"picture row {r} reaches lane {lane}, beyond the track");
                codes[lane - GameConstance.FirstLane] = code;
                lane++;
            }
            // NoteIDs are deliberately not the row indices: the compiler must key cells by row position.
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{100 + r * 3}\t{string.Join('\t', codes)}\t0\n"));
        }
        return text.ToString();
    }

    public static List<ConfigMapItems> Rows(int firstLane, IReadOnlyList<string> picture, IReadOnlyDictionary<char, string>? legend = null)
    {
        var table = new GConfigDataTable<ConfigMapItems>("TestMap");
        table.LoadFromString(LevelText(firstLane, picture, legend));
        return table.records;
    }

    /// <summary>Compiles the picture with the full compiler.</summary>
    public static ParseDataManager Compile(int firstLane, params string[] picture) => Compile(firstLane, null, picture);

    public static ParseDataManager Compile(int firstLane, IReadOnlyDictionary<char, string>? legend, params string[] picture)
    {
        var compiler = new ParseDataManager();
        compiler.Parse(Rows(firstLane, picture, legend));
        return compiler;
    }

    /// <summary>
    /// Compiles the picture and then lays the floor again with the given multi-relationship trees in
    /// place, so floor rules that depend on a leading arrow can be checked on their own.
    /// </summary>
    public static ParseDataManager CompileFloorWithTrees(int firstLane, Func<ParseDataManager, Dictionary<BlockInfo, MapAttributeInfo>> trees, params string[] picture)
    {
        var compiler = Compile(firstLane, picture);
        compiler.dicBounds = new();
        compiler.dicTiles = new();
        compiler.ParseTiles();
        compiler.dicMutiRelationship = trees(compiler);
        compiler.ParseTilesGameobject();
        return compiler;
    }

    /// <summary>One root per trigger cell; under it one first-level node per leader cell, holding every follower cell.</summary>
    public static Dictionary<BlockInfo, MapAttributeInfo> Tree(ParseDataManager compiler, (int r, int l) trigger, (int r, int l) leader, params (int r, int l)[] followers)
    {
        MapAttribute At((int r, int l) c) => compiler.GetBlockAtttribute(c.r, c.l) ?? throw new ArgumentException($"no cell {c}");
        var root = new MapAttributeInfo(At(trigger));
        var lead = new MapAttributeInfo(At(leader));
        foreach (var f in followers) lead.listChilds.Add(new MapAttributeInfo(At(f)));
        root.listChilds.Add(lead);
        return new Dictionary<BlockInfo, MapAttributeInfo> { [new BlockInfo(trigger.r, trigger.l)] = root };
    }

    /// <summary>"Front,Back,Right,Left"; "-" when the cell has no list.</summary>
    public static string BoundsText(ParseDataManager compiler, string key)
        => compiler.dicBounds.TryGetValue(key, out var list) ? string.Join(",", list) : "-";

    /// <summary>
    /// A cell's pieces as "n@x,y/rz" joined by " | "; a trailing "d" marks a dark body, a z other than
    /// 0.28 is written as a third coordinate, and the no-floor marker is "-1". "-" when the cell has no list.
    /// </summary>
    public static string TilesText(ParseDataManager compiler, string key)
        => compiler.dicTiles.TryGetValue(key, out var list) ? string.Join(" | ", list.Select(PieceText)) : "-";

    public static string PieceText(TileInfo t)
    {
        if (t.idx == TileInfo.NoFloor && t.pos == default && t.euler == default && !t.isBodyBlack) return "-1";
        static string N(float v) => Math.Round(v, 4).ToString(CultureInfo.InvariantCulture);
        var pos = Math.Abs(t.pos.Z - 0.28f) < 1e-6 ? $"{N(t.pos.X)},{N(t.pos.Y)}" : $"{N(t.pos.X)},{N(t.pos.Y)},{N(t.pos.Z)}";
        var turn = t.euler.X == 0 && t.euler.Y == 180 ? N(t.euler.Z) : $"({N(t.euler.X)},{N(t.euler.Y)},{N(t.euler.Z)})";
        return $"{t.idx}@{pos}/{turn}{(t.isBodyBlack ? "d" : "")}";
    }

    /// <summary>
    /// Checks "key=value" pairs separated by ";" against a rendering of the compiler's table, and reports
    /// every mismatch at once.
    /// </summary>
    public static void AssertCells(ParseDataManager compiler, string expected, Func<ParseDataManager, string, string> render, string because = "")
    {
        var wrong = new List<string>();
        foreach (var pair in expected.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            string key = pair[..eq].Trim(), want = pair[(eq + 1)..].Trim();
            string got = render(compiler, key);
            if (got != want) wrong.Add($"{key}: expected [{want}] got [{got}]");
        }
        Assert.True(wrong.Count == 0, because + "\n" + string.Join("\n", wrong));
    }
}

/*
 * Runs the level tool's compile, lint and render commands in-process on small tables, and also
 * drives the JSON dump and the picture renderer directly on a compiler whose tables are partly
 * filled by hand. The command tests build rows as text, save them under a temporary directory, and
 * judge the exit code together with the captured output. Expected messages carry exact line and
 * column positions, so they depend on how the helpers lay out a table. Engine state is static and
 * is reset before each test.
 */
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.LevelTool;

namespace Vexibeat.Tests.LevelTool;

public sealed class LevelToolTests : IDisposable
{
    private static readonly string SmallLevel = Path.Combine(AppContext.BaseDirectory, "LevelTool", "Fixtures", "small.tsv");

    /// <summary>
    /// A table line has 22 tab-separated fields: the note number, M1 to M20 for lanes -10 to 9, and
    /// Effect. Row must produce the same number of fields in the same order.
    /// </summary>
    private static readonly string Header = string.Join('\t', new[] { "NoteID" }.Concat(Enumerable.Range(1, 20).Select(i => $"M{i}")).Append("Effect"));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a directory
    /// of its own and Dispose removes it with whatever the case wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-leveltool").FullName;

    public LevelToolTests()
    {
        // World and Log are static and outlive a test, so objects left by an earlier test would
        // otherwise still be there when this one creates its own.
        World.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Calls the command as a plain delegate with string writers in place of the console, so no
    /// process is started and the exit code is simply the return value.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(Func<IReadOnlyList<string>, TextWriter, TextWriter, int> command, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = command(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>One table line: the note number and the codes of the given lanes.</summary>
    private static string Row(int note, params (int Lane, string Code)[] cells)
    {
        // Index 0 is M1, so lane + 10 maps lane -10 to M1, lane 0 to M11 and lane 9 to M20; a lane
        // outside that range throws. Lanes not given stay empty, and a lane given twice keeps its
        // last code.
        var codes = new string[20];
        Array.Fill(codes, string.Empty);
        foreach (var (lane, code) in cells) codes[lane + 10] = code;
        return string.Join('\t', new[] { note.ToString() }.Concat(codes).Append("0"));
    }

    private string WriteLevel(params string[] rows)
    {
        var path = Path.Combine(_dir, "lint.tsv");
        File.WriteAllText(path, Header + "\n" + string.Join("\n", rows) + "\n");
        return path;
    }

    private const string Floor = "FL,ST,NM,R0,NA,FA";

    [Fact]
    public void Compile_json_lists_the_filled_cells_by_row_then_lane_and_every_table()
    {
        var (exit, json, _) = Run(CompileCommand.Run, SmallLevel, "--json");

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(
            new[] { "rows", "cells", "bounds", "tiles", "multi", "single", "arrowsPassive", "jumpGroups", "walls",
                "hammerStrike", "hammerSwing", "lasers", "portalSides", "portalSetup", "portal" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(6, root.GetProperty("rows").GetInt32());
        var cells = root.GetProperty("cells").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToList();
        // Keys are row_lane with the row counted from 0. Lanes sort as numbers, so -1 comes before
        // 0, and empty cells get no entry.
        Assert.Equal(
            new[]
            {
                ("0_-1", Floor), ("0_0", "GS,ST,NM,R0,NA,FA"), ("0_1", Floor),
                ("1_-1", Floor), ("1_0", Floor), ("1_1", Floor), ("1_2", "200,ST,NM,R0,NA,FA"),
                ("2_0", "JT,ST,NM,R0,NA,FA"), ("2_1", "WR,ST,NM,R0,NA,FA"),
                ("3_0", "AF,ST,NM,R0,NA,G1"), ("4_0", "FL,ST,RL,R7,AB,GC"), ("5_0", "GE,ST,NM,R0,NA,FA"),
            },
            cells);
    }

    [Fact]
    public void Compile_json_of_a_table_that_does_not_read_prints_every_error_and_exits_2()
    {
        var path = WriteLevel(Row(1, (0, Floor)), "x" + Row(2, (0, Floor)), Row(3, (0, Floor)), "4\tonly two fields");

        var (exit, json, _) = Run(CompileCommand.Run, path, "--json");

        Assert.Equal(2, exit);
        using var doc = JsonDocument.Parse(json);
        var errors = doc.RootElement.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith(path + ":3:1: error: NoteID: ", errors[0]);
        Assert.StartsWith(path + ":5: error: ", errors[1]);
    }

    [Fact]
    public void Dump_writes_the_compiler_tables_sorted_by_cell_with_rounded_floats()
    {
        var pdm = new GameObject("compiler").AddComponent<ParseDataManager>();
        pdm.Parse(new List<ConfigMapItems>());
        // Row 10 is added before row 9 on purpose: insertion order and plain text order would both
        // put "10_2" first, so only a numeric sort by row passes.
        pdm.dicTiles["10_2"] = new() { new TileInfo { idx = 2, pos = new Vector3(0, 0, 0.28f), euler = new Vector3(0, 180, 270), isBodyBlack = true } };
        pdm.dicTiles["9_-3"] = new() { new TileInfo { idx = TileInfo.NoFloor } };
        pdm.dicWallStatic["5_0"] = new WallItemData { type = EWallType.Start, dir = EWallDirection.Horizontal, leght = 2 };
        pdm.dicHammerStrike["7_-3"] = -2.5f;
        pdm.dicArrowsPassive["7_0"] = new Vector3(1, 0, -1f / 3);
        pdm.dicPortal["10_0"] = "70_1";

        using var doc = JsonDocument.Parse(LevelDump.ToJson(pdm));
        var root = doc.RootElement;

        Assert.Equal(new[] { "9_-3", "10_2" }, root.GetProperty("tiles").EnumerateObject().Select(p => p.Name));
        // The float 0.28f widens to a double slightly off 0.28, so this text matches only if the
        // dump rounds. The closing 1 is isBodyBlack.
        Assert.Equal("[[2,0,0,0.28,0,180,270,1]]", Compact(root.GetProperty("tiles").GetProperty("10_2")));
        Assert.Equal("[\"Start\",\"Horizontal\",2]", Compact(root.GetProperty("walls").GetProperty("5_0")));
        Assert.Equal(-2.5, root.GetProperty("hammerStrike").GetProperty("7_-3").GetDouble());
        Assert.Equal("[1,0,-0.3333]", Compact(root.GetProperty("arrowsPassive").GetProperty("7_0")));
        Assert.Equal("70_1", root.GetProperty("portal").GetProperty("10_0").GetString());
    }

    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    /// <summary>
    /// The column in a message is the field number, not a character offset: NoteID is 1, M1 is 2,
    /// M11 is 12 and M20 is 21. Lower-case codes and a bare "E" must pass without errors, and a
    /// warning alone leaves the exit code at 0. A null expectation means only that no error may
    /// appear.
    /// </summary>
    public static TheoryData<string[], int, string?> LintCases => new()
    {
        { new[] { Row(1, (0, Floor)), Row(2, (0, "jt,st,nm,r0,na,fa"), (1, "E")) }, 0, null },
        { new[] { Row(1, (0, Floor)), Row(2, (0, "XX,ST,NM,R0,NA,FA")) }, 1, ":3:12: error: M11 (lane 0): tile \"XX\" is not a tile name; the game reads it as FL" },
        { new[] { Row(1, (-10, "FL,ST,NM,R0,QQ,FA")) }, 1, ":2:2: error: M1 (lane -10): acceleration \"QQ\" is not an acceleration name; the game reads it as NA" },
        { new[] { Row(1, (9, "FL,ST,NM,R0,NA,G")) }, 1, ":2:21: error: M20 (lane 9): relationship code \"G\" is shorter than two characters" },
        { new[] { Row(5, (0, Floor)), Row(3, (0, Floor)) }, 1, ":3:1: error: NoteID 3 comes after NoteID 5 (line 2)" },
        { new[] { Row(1, (0, "FL,ST,NM")) }, 1, ":2:12: error: M11 (lane 0): \"FL,ST,NM\" has 3 parts" },
        { new[] { "one\t" + Row(1, (0, Floor)) }, 1, ":2:1: error: NoteID: " },
        { new[] { Row(1, (0, "7,ST,NM,99,NA,FA")) }, 0, ":2:12: warning: M11 (lane 0): range code 99 has no name" },
    };

    [Theory]
    [MemberData(nameof(LintCases))]
    public void Lint_reports_each_fault_at_its_line_and_column_and_fails_on_errors(string[] rows, int expectedExit, string? expected)
    {
        var path = WriteLevel(rows);

        var (exit, output, _) = Run(LintCommand.Run, path);

        Assert.Equal(expectedExit, exit);
        if (expected is not null) Assert.Contains(path + expected, output);
        if (expectedExit == 0) Assert.DoesNotContain(": error: ", output);
    }

    /// <summary>Rows of floor on lanes <paramref name="first"/> … <paramref name="last"/> for notes <paramref name="from"/> … <paramref name="to"/>.</summary>
    private static IEnumerable<string> Road(int from, int to, int first, int last)
        => Enumerable.Range(from, to - from + 1).Select(n => Row(n, Enumerable.Range(first, last - first + 1).Select(l => (l, Floor)).ToArray()));

    public static TheoryData<string[], string?> FinaleCases => new()
    {
        // The road steps aside and the last notes have no floor on the centre line.
        { Road(0, 24, -2, 2).Concat(Road(25, 29, -7, -1)).Concat(Road(30, 39, -7, -3)).ToArray(),
            ":35: warning: finale: notes 33-39 (lines 35-41) have no floor on the centre line" },
        // The road stops during the win.
        { Road(0, 35, -2, 2).Concat(Enumerable.Range(36, 4).Select(n => Row(n))).ToArray(),
            ":38: warning: finale: notes 36-39 (lines 38-41) have no floor at all" },
        // A jump over a gap in the last notes, and a centre line on one of its two lanes only: nothing to say.
        { Road(0, 34, -2, 2).Append(Row(35, (-1, "J08,ST,NM,R0,NA,FA"), (0, "J08,ST,NM,R0,NA,FA"))).Append(Row(36)).Append(Row(37))
            .Concat(Road(38, 40, 0, 3)).ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(FinaleCases))]
    public void Lint_warns_of_a_finale_the_win_cannot_glide_along(string[] rows, string? expected)
    {
        var path = WriteLevel(rows);

        var (exit, output, _) = Run(LintCommand.Run, path);

        Assert.Equal(0, exit);
        if (expected is null) Assert.DoesNotContain("finale", output);
        else Assert.Contains(path + expected, output);
    }

    [Fact]
    public void Lint_keeps_checking_the_rows_after_a_line_that_does_not_read()
    {
        var path = WriteLevel("bad\t" + Row(1, (0, Floor)), Row(2, (0, "XX,ST,NM,R0,NA,FA")));

        var (exit, output, _) = Run(LintCommand.Run, path);

        Assert.Equal(1, exit);
        Assert.Contains(path + ":2:1: error: ", output);
        Assert.Contains(path + ":3:12: error: M11 (lane 0): tile \"XX\"", output);
    }

    [Fact]
    public void Render_draws_a_picture_and_writes_nothing_for_a_table_that_does_not_read()
    {
        var png = Path.Combine(_dir, "map.png");
        var (exit, _, _) = Run(RenderCommand.Run, SmallLevel, "-o", png, "--checkpoints", "4");
        Assert.Equal(0, exit);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // The level is 20 lanes by 6 rows; the strict comparison requires the picture to be larger
        // than the bare grid of cells in both directions.
        Assert.True(image.Width > 20 * LevelRenderer.DefaultCellSize && image.Height > 6 * LevelRenderer.DefaultCellSize);

        // A separate file name is needed, since map.png already exists from the successful run and
        // would hide whether the failed one wrote anything.
        var badPng = Path.Combine(_dir, "bad.png");
        (exit, _, var err) = Run(RenderCommand.Run, WriteLevel("x\t" + Row(1)), "-o", badPng);
        Assert.Equal(2, exit);
        Assert.Contains("nothing written", err);
        Assert.False(File.Exists(badPng));
    }

    [Fact]
    public void A_long_level_with_every_overlay_splits_into_columns_and_stays_inside_the_picture()
    {
        // M1 and M20 are lanes -10 and 9, so both outer edges of the track are occupied on all 450
        // rows.
        var rows = Enumerable.Range(0, 450).Select(i => new ConfigMapItems { NoteID = i, M11 = Floor, M1 = "GS,ST,NM,R0,NA,FA", M20 = "JE,ST,NM,R0,NA,FA" }).ToList();
        var pdm = new GameObject("compiler").AddComponent<ParseDataManager>();
        pdm.Parse(rows);
        // Overlays at the edges of the track and across column breaks must clip, not throw.
        pdm.dicTiles["0_-10"] = new() { new TileInfo { idx = 44, pos = new Vector3(-1, -0.5f, 0.28f), euler = new Vector3(0, 180, 90) } };
        pdm.dicTiles["449_9"] = new() { new TileInfo { idx = TileInfo.NoFloor } };
        pdm.dicWallStatic["195_0"] = new WallItemData { type = EWallType.Start, dir = EWallDirection.Vertical, leght = 10 };
        pdm.dicWallStatic["300_8"] = new WallItemData { type = EWallType.Start, dir = EWallDirection.Horizontal, leght = 5 };
        pdm.dicHammerSwing["10_9"] = 9;
        pdm.dicLasers["20_-10"] = -9.5f;
        pdm.dicPortal["190_0"] = "250_0";

        // Checkpoint 1000 lies far beyond the last note, 449, and must not make the renderer
        // throw.
        var renderer = new LevelRenderer(pdm, rows) { CheckPoints = new[] { 100, 1000 }, Title = "long" };
        var canvas = renderer.Render();

        Assert.Equal(3, renderer.Columns);
        Assert.Equal(renderer.Width, canvas.Width);
        Assert.True(StbImageWriteRoundTrips(canvas));
    }

    /// <summary>
    /// PNG is lossless, so the decoded bytes must equal the canvas exactly. Decoding to RGB gives
    /// three bytes per pixel, which is the layout the canvas pixels must have for the comparison to
    /// hold.
    /// </summary>
    private static bool StbImageWriteRoundTrips(PixelCanvas canvas)
    {
        var image = ImageResult.FromMemory(RenderCommand.EncodePng(canvas), ColorComponents.RedGreenBlue);
        return image.Width == canvas.Width && image.Height == canvas.Height && image.Data.AsSpan().SequenceEqual(canvas.Pixels);
    }
}

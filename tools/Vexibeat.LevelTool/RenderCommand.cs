/*
 * Draws a compiled level as a PNG file. Run parses the arguments, loads the level, compiles its
 * rows, has a LevelRenderer paint them on a canvas, and writes the encoded bytes to the output
 * path. Each stage needs the result of the one before, and bad arguments or a level that can't be
 * read stop the run before anything is drawn. Run returns 0 after writing the picture and 2 for
 * the failures it reports on stderr.
 */
using System.Globalization;
using StbImageWriteSharp;
using Vexibeat.Engine;

namespace Vexibeat.LevelTool;

/// <summary>render LEVEL -o FILE.png: draws the compiled level from above.</summary>
public static class RenderCommand
{
    /// <summary>
    /// ToolArguments.Parse rejects options outside this set, so --json is an error for this
    /// command. The comparison is ordinal, which makes case count.
    /// </summary>
    private static readonly HashSet<string> Options = new(StringComparer.Ordinal)
    {
        "-o", "--output", "--song", "--resources", "--cell", "--rows-per-column", "--checkpoints",
    };

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var a = ToolArguments.Parse(args, Options, out var usage);
        // The parser doesn't require an output, so that rule is kept here. When parsing itself
        // failed, a is null and the parser's own message in usage is left alone.
        if (a is not null && a.Output is null) usage = "give the picture's file with -o FILE.png";
        if (a is null || a.Output is null)
        {
            stderr.WriteLine("render: " + usage);
            return 2;
        }
        var level = LevelLoader.Load(a, out var error);
        // A level can be loaded and still hold unreadable lines. Each of those is listed, and the
        // level is not compiled, so no picture of a partly read level is made.
        if (level is null || level.HasParseErrors)
        {
            if (level is null) stderr.WriteLine(error);
            else foreach (var d in level.ParseErrors) stderr.WriteLine(d.Format(level.Name));
            stderr.WriteLine($"render: nothing written to {a.Output}");
            return 2;
        }

        var compiled = CompiledLevel.Compile(level.Rows);
        // A null cell size or row count means the option was not given, and the renderer's default
        // takes its place.
        var renderer = new LevelRenderer(compiled.Compiler, level.Rows,
            a.CellSize ?? LevelRenderer.DefaultCellSize, a.RowsPerColumn ?? LevelRenderer.DefaultRowsPerColumn)
        {
            CheckPoints = level.CheckPoints,
            Title = string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(level.Name)}  {compiled.Compiler.RowCount} ROWS"),
        };
        try
        {
            var canvas = renderer.Render();
            // EncodePng finishes before WriteAllBytes is called, so a failure while drawing or
            // encoding leaves the output path untouched.
            AtomicFile.WriteAllBytes(a.Output, EncodePng(canvas));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wrote {a.Output} ({canvas.Width} x {canvas.Height} px, {compiled.Compiler.RowCount} rows in {renderer.Columns} column{(renderer.Columns == 1 ? "" : "s")})"));
            return 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"render: {a.Output}: {ex.Message}");
            return 2;
        }
    }

    /// <summary>
    /// The canvas must supply three bytes per pixel in red, green, blue order, as the colour
    /// components passed to the writer demand: a 10 x 10 canvas needs 300 bytes.
    /// </summary>
    public static byte[] EncodePng(PixelCanvas canvas)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, buffer);
        return buffer.ToArray();
    }
}

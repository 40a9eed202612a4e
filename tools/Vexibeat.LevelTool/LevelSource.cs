using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.LevelTool;

/// <summary>
/// A level table read for the tool: its rows, the source line of every row, and every line that does not
/// fit the row format. Unlike the game, which drops a whole table at its first bad line, the tool reads on
/// past bad lines so an author sees all of them at once.
/// </summary>
public sealed class LevelSource
{
    private const int MostErrors = 200;

    private LevelSource(string name)
    {
        Name = name;
    }

    /// <summary>The file path or resource path shown in messages.</summary>
    public string Name { get; }

    /// <summary>The rows that read cleanly, in file order.</summary>
    public List<ConfigMapItems> Rows { get; private set; } = new();

    /// <summary>The 1-based source line of each entry of <see cref="Rows"/>.</summary>
    public List<int> RowLines { get; private set; } = new();

    /// <summary>Lines that do not fit the row format (the game would refuse the whole table for any one of them).</summary>
    public List<Diagnostic> ParseErrors { get; } = new();

    /// <summary>Checkpoint note numbers, when the level came from a song or they were given.</summary>
    public List<int> CheckPoints { get; } = new();

    public bool HasParseErrors => ParseErrors.Count > 0;

    public static LevelSource FromText(string name, string text)
    {
        var source = new LevelSource(name);
        source.Read(text);
        return source;
    }

    /// <summary>Adds the numbers of a comma-separated checkpoint list; pieces that are not integers are skipped, as the game does.</summary>
    public void AddCheckPoints(string? list)
    {
        if (string.IsNullOrEmpty(list)) return;
        foreach (var piece in list.Split(','))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int note)) CheckPoints.Add(note);
        }
    }

    private void Read(string text)
    {
        if (text.Length == 0)
        {
            ParseErrors.Add(new Diagnostic(Severity.Error, 0, 0, "the file is empty; a level table needs at least its header line"));
            return;
        }
        var lines = SplitLines(text);
        while (true)
        {
            var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
            try
            {
                table.LoadFromAsset(new TextAsset(string.Join('\n', lines)) { Name = Name, Path = Name });
                Rows = table.records;
                RowLines = RecordLines(lines);
                return;
            }
            catch (ConfigTableFormatException ex) when (ex.Line >= 1 && ex.Line <= lines.Length && ParseErrors.Count < MostErrors)
            {
                ParseErrors.Add(new Diagnostic(Severity.Error, ex.Line, ex.Field, Problem(ex)));
                // Read on without the bad line: it becomes blank, so every other line keeps its number.
                lines[ex.Line - 1] = string.Empty;
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                ParseErrors.Add(new Diagnostic(Severity.Error, 0, 0, ex.Message));
                return;
            }
        }
    }

    // Line breaks are LF, CR LF or CR, as the table reader takes them.
    private static string[] SplitLines(string text)
        => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');

    /// <summary>The lines the reader turns into rows: not the header, not blank, not a "//" comment.</summary>
    private static List<int> RecordLines(string[] lines)
    {
        var result = new List<int>();
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].AsSpan();
            if (line.IsWhiteSpace() || line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            result.Add(i + 1);
        }
        return result;
    }

    // The reader's message leads with the table and the place ("ConfigMap (x.tsv): line 3, field 2 (M1): …");
    // the diagnostic carries the place itself, so keep the column name and the problem.
    private static string Problem(ConfigTableFormatException ex)
    {
        var m = ex.Message;
        string marker = string.Create(CultureInfo.InvariantCulture, $": line {ex.Line}");
        int at = m.IndexOf(marker, StringComparison.Ordinal);
        int cut = at < 0 ? -1 : m.IndexOf(": ", at + marker.Length, StringComparison.Ordinal);
        if (cut < 0) return m;
        var problem = m[(cut + 2)..];
        return ex.Column is null ? problem : ex.Column + ": " + problem;
    }
}

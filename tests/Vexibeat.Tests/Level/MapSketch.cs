using System.Globalization;
using System.Text;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

/// <summary>
/// Small levels written the way authors write them, then read through the real map table reader and
/// compiled. A sketch line names a row and the cells it holds: "7: -2=A4/GA -1=A4/GA 0=A4,ST,NM,R0,NA,GA".
/// A cell is a full six-part code, or TILE/CODE for a plain cell of that tile and relationship code
/// (TILE,ST,NM,R0,NA,CODE). Every other cell of the table is "E".
/// </summary>
internal static class MapSketch
{
    /// <summary>Note numbers start here so a test can tell a row's NoteID from its index.</summary>
    public const int FirstNoteId = 100;

    public static string Table(int rows, params string[] lines)
    {
        var cells = new string[rows, GameConstance.NumOfHorizontalLine];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < GameConstance.NumOfHorizontalLine; c++) cells[r, c] = "E";

        foreach (var line in lines)
        {
            int colon = line.IndexOf(':');
            int row = int.Parse(line[..colon], CultureInfo.InvariantCulture);
            foreach (var part in line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                int lane = int.Parse(part[..eq], CultureInfo.InvariantCulture);
                cells[row, lane - GameConstance.FirstLane] = Expand(part[(eq + 1)..]);
            }
        }

        var text = new StringBuilder("NoteID");
        for (int m = 1; m <= GameConstance.NumOfHorizontalLine; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        for (int r = 0; r < rows; r++)
        {
            text.Append(FirstNoteId + r);
            for (int c = 0; c < GameConstance.NumOfHorizontalLine; c++) text.Append('\t').Append(cells[r, c]);
            text.Append("\t0\n");
        }
        return text.ToString();
    }

    public static ParseDataManager Compile(int rows, params string[] lines) => CompileText(Table(rows, lines));

    public static ParseDataManager CompileText(string tableText, Action<ParseDataManager>? beforeParse = null)
    {
        World.Reset();
        Log.ToConsole = false;
        // Passive arrow spacing follows the row length a song's tempo sets; other tests leave theirs behind.
        GameConstance.ResetTempo();
        var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        table.LoadFromString(tableText);
        var compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();
        beforeParse?.Invoke(compiler);
        compiler.Parse(table.records);
        return compiler;
    }

    /// <summary>A column of one cell code: "r: lane=code" for rows first … first + count - 1.</summary>
    public static string[] Column(int firstRow, int count, int lane, string code)
        => Enumerable.Range(firstRow, count).Select(r => $"{r}: {lane}={code}").ToArray();

    /// <summary>Entries in row, then lane order: "5_0=value 5_2=value".</summary>
    public static string Dump<T>(IReadOnlyDictionary<string, T> entries, Func<T, string>? show = null)
    {
        show ??= v => Convert.ToString(v, CultureInfo.InvariantCulture)!;
        return string.Join(" ", entries.OrderBy(e => RowOf(e.Key)).ThenBy(e => LaneOf(e.Key)).Select(e => e.Key + "=" + show(e.Value)));
    }

    /// <summary>Trees in the dictionary's order: "2_0[5_1[6_1] 3_0]" per root, roots joined by " | ".</summary>
    public static string Trees(IReadOnlyDictionary<BlockInfo, MapAttributeInfo> roots)
        => string.Join(" | ", roots.Select(r => r.Key + Children(r.Value)));

    public static string Tree(MapAttributeInfo node) => Key(node.attribute) + Children(node);

    private static string Children(MapAttributeInfo node)
        => node.listChilds.Count == 0 ? "" : "[" + string.Join(" ", node.listChilds.Select(Tree)) + "]";

    public static string Key(MapAttribute cell) => MapCellKey.Of(cell.indexNode, cell.indexOfBlock);

    private static string Expand(string cell)
    {
        int slash = cell.IndexOf('/');
        return slash < 0 ? cell : $"{cell[..slash]},ST,NM,R0,NA,{cell[(slash + 1)..]}";
    }

    private static int RowOf(string key) => int.Parse(key[..key.IndexOf('_')], CultureInfo.InvariantCulture);
    private static int LaneOf(string key) => int.Parse(key[(key.IndexOf('_') + 1)..], CultureInfo.InvariantCulture);
}

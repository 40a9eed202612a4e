/*
 * Gathers everything questionable about a level into one list of Diagnostics ordered by position.
 * Lint starts from the table's read errors, adds its own checks on the raw cell text and note
 * order, then those of FinaleCheck, and last what the compiler recorded. The checks append to one
 * shared list in whatever order they run, because Lint sorts it at the end. CheckCells splits a
 * code into parts, and CheckPart judges one part through tables that share an index.
 */
using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.LevelTool;

/// <summary>
/// Finds what an author most likely did not mean: lines that do not read, cell codes the game silently reads
/// as something else, relationship codes too short to mean anything, rows out of note order, a finale the win cannot glide along, and whatever
/// the compiler itself complains about.
/// </summary>
public static class LevelLinter
{
    /// <summary>
    /// Parts in a full cell code. Only the first five are looked up as enum names; the sixth, the
    /// relationship, is covered by the compiler's own list in Lint.
    /// </summary>
    private const int PartCount = 6;

    /// <summary>
    /// PartNames, KnownNames and PartTypes are all indexed by the part's position in the cell code,
    /// so their orders must stay the same.
    /// </summary>
    private static readonly string[] PartNames = { "tile", "status", "movement", "range", "acceleration" };

    /// <summary>
    /// Lookup is case-sensitive against text that CheckCells has upper-cased, so "gs" matches GS,
    /// and the enum names themselves have to be upper case.
    /// </summary>
    private static readonly HashSet<string>[] KnownNames =
    {
        NamesOf<ETile>(), NamesOf<EStatus>(), NamesOf<EMovement>(), NamesOf<ERange>(), NamesOf<EAcceleration>(),
    };

    private static readonly Type[] PartTypes = { typeof(ETile), typeof(EStatus), typeof(EMovement), typeof(ERange), typeof(EAcceleration) };

    public static List<Diagnostic> Lint(LevelSource level, CompiledLevel compiled)
    {
        // Copies the read errors, so adding findings does not grow the level's own list.
        var found = new List<Diagnostic>(level.ParseErrors);
        CheckCells(level, found);
        CheckNoteOrder(level, found);
        FinaleCheck.Check(level, compiled, found);

        foreach (var cell in compiled.Compiler.lstShortRelationShip)
        {
            found.Add(new Diagnostic(Severity.Error, LineOf(level, cell.indexNode), ColumnOf(cell.indexOfBlock),
                $"{ColumnName(cell.indexOfBlock)}: relationship code \"{RelationOf(cell.code)}\" is shorter than two characters; the game reads it as {RelationShip.None}"));
        }
        foreach (var entry in compiled.Messages.Where(m => m.Level == LogLevel.Error))
            found.Add(new Diagnostic(Severity.Error, 0, 0, "compiler: " + entry.Message));
        foreach (var warning in compiled.CompileWarnings())
            found.Add(new Diagnostic(Severity.Warning, 0, 0, "compiler: " + warning));

        return found.OrderBy(d => d.Line == 0 ? int.MaxValue : d.Line).ThenBy(d => d.Column).ToList();
    }

    private static void CheckCells(LevelSource level, List<Diagnostic> found)
    {
        for (int r = 0; r < level.Rows.Count; r++)
        {
            var row = level.Rows[r];
            int line = LineOf(level, r);
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var code = row.GetLaneCode(lane);
                // No comma at all is a placeholder ("", "E"): an empty cell on purpose.
                if (string.IsNullOrEmpty(code) || !code.Contains(',')) continue;
                int column = ColumnOf(lane);
                var parts = code.ToUpperInvariant().Split(',');
                if (parts.Length != PartCount)
                {
                    found.Add(new Diagnostic(Severity.Error, line, column,
                        $"{ColumnName(lane)}: \"{code}\" has {parts.Length} parts; a cell needs six (tile,status,movement,range,acceleration,relationship), so the game leaves it empty"));
                    continue;
                }
                for (int p = 0; p < PartTypes.Length; p++) CheckPart(parts[p].Trim(), p, lane, line, column, found);
            }
        }
    }

    /// <summary>
    /// A known name passes silently, and so does a number the enum defines. An undefined number is
    /// only a warning; anything else is an error.
    /// </summary>
    private static void CheckPart(string part, int p, int lane, int line, int column, List<Diagnostic> found)
    {
        if (KnownNames[p].Contains(part)) return;
        // Digits too long for an int fail TryParse and fall through to the error below, like any
        // unknown word.
        if (IsSignedDigits(part) && int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            // Enum.IsDefined throws when the number's type differs from the enum's underlying
            // type, so passing an int requires int-based enums.
            if (!Enum.IsDefined(PartTypes[p], number))
                found.Add(new Diagnostic(Severity.Warning, line, column, $"{ColumnName(lane)}: {PartNames[p]} code {number} has no name"));
            return;
        }
        // The name reported as the game's reading is the member with value 0, so each of these
        // enums needs one.
        string fallback = Enum.GetName(PartTypes[p], 0)!;
        string shown = part.Length == 0 ? "an empty " + PartNames[p] : $"{PartNames[p]} \"{part}\"";
        found.Add(new Diagnostic(Severity.Error, line, column,
            $"{ColumnName(lane)}: {shown} is not {Article(PartNames[p])} {PartNames[p]} name; the game reads it as {fallback}"));
    }

    private static void CheckNoteOrder(LevelSource level, List<Diagnostic> found)
    {
        // Only neighbours are compared: notes 5, 3, 4 give one finding, at the 3. Equal notes
        // pass.
        for (int r = 1; r < level.Rows.Count; r++)
        {
            int previous = level.Rows[r - 1].NoteID, current = level.Rows[r].NoteID;
            if (current >= previous) continue;
            found.Add(new Diagnostic(Severity.Error, LineOf(level, r), 1,
                string.Create(CultureInfo.InvariantCulture,
                    $"NoteID {current} comes after NoteID {previous} (line {LineOf(level, r - 1)}); rows play in file order, so checkpoints and progress would run backwards")));
        }
    }

    /// <summary>
    /// A row without a recorded line yields 0, which Diagnostic prints without a position.
    /// </summary>
    private static int LineOf(LevelSource level, int row) => row >= 0 && row < level.RowLines.Count ? level.RowLines[row] : 0;

    // Field 1 is NoteID; lane -10 (M1) is field 2.
    private static int ColumnOf(int lane) => lane - GameConstance.FirstLane + 2;

    /// <summary>
    /// Lane -10 becomes M1 and lane 9 becomes M20.
    /// </summary>
    private static string ColumnName(int lane) => string.Create(CultureInfo.InvariantCulture, $"M{lane - GameConstance.FirstLane + 1} (lane {lane})");

    /// <summary>
    /// Takes the text after the last comma, or the whole code when it has none.
    /// </summary>
    private static string RelationOf(string code)
    {
        int cut = code.LastIndexOf(',');
        return cut < 0 ? code : code[(cut + 1)..];
    }

    private static string Article(string word) => "aeiou".Contains(word[0]) ? "an" : "a";

    /// <summary>
    /// Accepts one optional sign followed by ASCII digits; an empty string or a lone sign is
    /// refused.
    /// </summary>
    private static bool IsSignedDigits(string s)
    {
        int i = s.Length > 0 && (s[0] == '+' || s[0] == '-') ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    private static HashSet<string> NamesOf<TEnum>() where TEnum : struct, Enum => new(Enum.GetNames<TEnum>(), StringComparer.Ordinal);
}

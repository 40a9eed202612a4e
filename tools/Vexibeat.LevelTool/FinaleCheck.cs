using System.Globalization;
using Vexibeat.Level;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Vexibeat.LevelTool;

/// <summary>
/// The win starts <see cref="PlayerController.WinLeadNotes"/> notes before the last one: the player's controls
/// go off and the ball glides to the centre line (lanes -1 and 0) and rolls on to the end tile of the end
/// lines. Last notes without floor there are worth a warning: the game then steers the ball along the floor
/// beside the line, and where that floor breaks off too the ball drops and takes its final flight early.
/// </summary>
public static class FinaleCheck
{
    /// <summary>The two lanes whose seam is the centre line the win glides to.</summary>
    private const int CentreLaneLow = -1, CentreLaneHigh = 0;

    public static void Check(LevelSource level, CompiledLevel compiled, List<Diagnostic> found)
    {
        var rows = level.Rows;
        if (rows.Count == 0) return;
        int lastNote = rows[^1].NoteID;
        if (lastNote <= 0) return;
        int first = rows.FindIndex(r => r.NoteID >= 0 && r.NoteID + PlayerController.WinLeadNotes >= lastNote);
        if (first < 0) return;

        var offCentre = new List<int>();
        var noFloor = new List<int>();
        int airborneUntil = -1;
        for (int r = first; r < rows.Count; r++)
        {
            var lanes = compiled.Compiler.RowOf(r);
            bool airborne = r <= airborneUntil;
            bool any = false, centre = false;
            if (lanes is not null)
            {
                foreach (var (lane, cell) in lanes)
                {
                    if (cell.isEmpty || !PlayerBot.DefaultStandable(cell.tile)) continue;
                    any = true;
                    if (lane is CentreLaneLow or CentreLaneHigh) centre = true;
                    if (FlightRows(cell.tile) is > 0 and var flight) airborneUntil = Math.Max(airborneUntil, r + flight);
                }
            }
            if (airborne) continue;
            if (!any) noFloor.Add(r);
            else if (!centre) offCentre.Add(r);
        }

        if (offCentre.Count > 0)
            found.Add(new Diagnostic(Severity.Warning, LineOf(level, offCentre[0]), 0, string.Create(CultureInfo.InvariantCulture,
                $"finale: {Notes(level, offCentre)} {(offCentre.Count == 1 ? "has" : "have")} no floor on the centre line (M10 and M11, lanes -1 and 0); the win glides the ball there from note {rows[first].NoteID} on, so it follows the floor beside the line instead")));
        if (noFloor.Count > 0)
            found.Add(new Diagnostic(Severity.Warning, LineOf(level, noFloor[0]), 0, string.Create(CultureInfo.InvariantCulture,
                $"finale: {Notes(level, noFloor)} {(noFloor.Count == 1 ? "has" : "have")} no floor at all and no jump over {(noFloor.Count == 1 ? "it" : "them")}; the ball drops there during the win and flies off to the end early")));
    }

    /// <summary>Rows a jump tile's flight passes over: a jump of n half-rows flies n / 2 rows (J08 four); 0 for other tiles.</summary>
    private static int FlightRows(ETile tile)
    {
        int halfRows = tile switch
        {
            ETile.JT => 1,
            ETile.JS => 2,
            ETile.JM => 3,
            ETile.JD => 4,
            ETile.JL => 8,
            >= ETile.J01 and <= ETile.J64 when int.TryParse(tile.ToString().AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) => n,
            _ => 0,
        };
        return (halfRows + 1) / 2;
    }

    /// <summary>"note 36 (line 38)" or "notes 34-39 (lines 36-41)", the stretch from the first row to the last listed.</summary>
    private static string Notes(LevelSource level, List<int> rows)
    {
        int a = rows[0], b = rows[^1];
        if (a == b) return string.Create(CultureInfo.InvariantCulture, $"note {level.Rows[a].NoteID} (line {LineOf(level, a)})");
        string stretch = rows.Count == b - a + 1 ? "" : string.Create(CultureInfo.InvariantCulture, $", {rows.Count} rows");
        return string.Create(CultureInfo.InvariantCulture,
            $"notes {level.Rows[a].NoteID}-{level.Rows[b].NoteID} (lines {LineOf(level, a)}-{LineOf(level, b)}{stretch})");
    }

    private static int LineOf(LevelSource level, int row) => row >= 0 && row < level.RowLines.Count ? level.RowLines[row] : 0;
}

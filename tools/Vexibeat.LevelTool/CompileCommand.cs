/*
 * Loads a level, compiles its rows with the game's compiler and prints either a one-line summary
 * of counts or the full result as JSON. Bad arguments and level errors both end with exit code 2
 * before anything is compiled.
 */
using System.Globalization;

namespace Vexibeat.LevelTool;

/// <summary>compile LEVEL [--json]: runs the game's map compiler and prints what it made.</summary>
public static class CompileCommand
{
    private static readonly HashSet<string> Options = new(StringComparer.Ordinal) { "--json", "--song", "--resources" };

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var a = ToolArguments.Parse(args, Options, out var usage);
        if (a is null)
        {
            stderr.WriteLine("compile: " + usage);
            return 2;
        }
        var level = LevelLoader.Load(a, out var error);
        // A level that could not be loaded gives exactly one error, so the list is empty only when
        // a level exists; the level! below relies on this.
        var errors = level is null ? new List<string> { error! } : level.ParseErrors.Select(d => d.Format(level.Name)).ToList();
        if (errors.Count > 0)
        {
            // With --json the errors go to standard output, where a calling program reads its
            // result; plain errors go to standard error.
            if (a.Json) stdout.WriteLine(LevelDump.ErrorsJson(errors));
            else foreach (var e in errors) stderr.WriteLine(e);
            return 2;
        }

        var compiled = CompiledLevel.Compile(level!.Rows);
        if (a.Json)
        {
            stdout.WriteLine(LevelDump.ToJson(compiled.Compiler));
            return 0;
        }
        var p = compiled.Compiler;
        // Each row holds its own dictionary of lanes, so the count adds up the non-empty cells row
        // by row.
        int filled = p.dicNodes.Values.Sum(lanes => lanes.Values.Count(c => !c.isEmpty));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level.Name}: {p.RowCount} rows, {filled} filled cells; {p.dicBounds.Count} bounded cells, {p.dicTiles.Count} cells with floor pieces, " +
            $"{p.dicMutiRelationship.Count} trigger trees, {p.dicSingleRelationship.Count} single trees, {p.dicArrowsPassive.Count} passive arrow groups, " +
            $"{p.dicJumpGroup.Count} jump cells, {p.dicWallStatic.Count} wall ends, {p.dicHammerStrike.Count + p.dicHammerSwing.Count} hammers, " +
            $"{p.dicLasers.Count} lasers, {p.dicPortalSidesSetupMap.Count} portal-side columns, {p.dicPortal.Count} portal pairs"));
        return 0;
    }
}

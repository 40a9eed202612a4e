using System.Globalization;

namespace Vexibeat.LevelTool;

/// <summary>lint LEVEL: reports what in a level table the author most likely did not mean; exit 1 on errors.</summary>
public static class LintCommand
{
    private static readonly HashSet<string> Options = new(StringComparer.Ordinal) { "--song", "--resources" };

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var a = ToolArguments.Parse(args, Options, out var usage);
        if (a is null)
        {
            stderr.WriteLine("lint: " + usage);
            return 2;
        }
        var level = LevelLoader.Load(a, out var error);
        if (level is null)
        {
            stderr.WriteLine(error);
            return 2;
        }
        // The rows that did read are still worth checking: one bad line should not hide the others' faults.
        var findings = LevelLinter.Lint(level, CompiledLevel.Compile(level.Rows));
        foreach (var d in findings) stdout.WriteLine(d.Format(level.Name));
        int errors = findings.Count(d => d.Severity == Severity.Error);
        int warnings = findings.Count - errors;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level.Name}: {level.Rows.Count} rows, {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}"));
        return errors > 0 ? 1 : 0;
    }
}

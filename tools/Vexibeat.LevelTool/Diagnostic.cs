using System.Globalization;

namespace Vexibeat.LevelTool;

/// <summary>One finding about a level file: where (1-based line and field; 0 when unknown) and what.</summary>
public sealed record Diagnostic(Severity Severity, int Line, int Column, string Message)
{
    /// <summary>Compiler style: "file:line:column: error: message".</summary>
    public string Format(string source)
    {
        string where = Line <= 0 ? source
            : Column <= 0 ? string.Create(CultureInfo.InvariantCulture, $"{source}:{Line}")
            : string.Create(CultureInfo.InvariantCulture, $"{source}:{Line}:{Column}");
        return $"{where}: {(Severity == Severity.Error ? "error" : "warning")}: {Message}";
    }
}

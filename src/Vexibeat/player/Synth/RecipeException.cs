namespace Vexibeat.Player.Synth;

/// <summary>A recipe that cannot be rendered; the message names the file, the line and the field.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string file, int line, string field, string problem)
        : base($"{file}: line {line}: {(field.Length > 0 ? field + ": " : "")}{problem}")
    {
        File = file;
        Line = line;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Field { get; }
    public string Problem { get; }
}

namespace Vexibeat.Level;

/// <summary>
/// A table text that does not fit its record type. The message names the table (and the resource it came
/// from, when known), the line and the field, so the author can go straight to it.
/// </summary>
public sealed class ConfigTableFormatException : FormatException
{
    public ConfigTableFormatException(string message, string table, string? resource, int line, int field, string? column)
        : base(message)
    {
        Table = table;
        Resource = resource;
        Line = line;
        Field = field;
        Column = column;
    }

    /// <summary>The table's display name.</summary>
    public string Table { get; }

    /// <summary>The resource path or bundle the text came from; null for a text given directly.</summary>
    public string? Resource { get; }

    /// <summary>1-based line of the text (the header is line 1).</summary>
    public int Line { get; }

    /// <summary>1-based field of the line; 0 when the line as a whole is at fault.</summary>
    public int Field { get; }

    /// <summary>The record column the field fills, if any.</summary>
    public string? Column { get; }
}

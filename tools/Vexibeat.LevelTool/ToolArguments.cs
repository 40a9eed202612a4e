/*
 * Reads a command's arguments into one object. Parse walks the list once, taking bare words as the
 * level path and options against the set its caller allows, then checks that exactly one source
 * for the level was given. It stops at the first problem and returns null with a message; on
 * success the message is null. The setters are private, so callers can only read the result.
 */
using System.Globalization;

namespace Vexibeat.LevelTool;

/// <summary>The arguments of one command: the level (a file, or a song of the catalogue) and the options.</summary>
public sealed class ToolArguments
{
    public string? LevelPath { get; private set; }
    public string? SongId { get; private set; }
    public string? ResourcesFolder { get; private set; }
    public string? Output { get; private set; }
    /// <summary>
    /// Kept as raw text; Parse does not check its form.
    /// </summary>
    public string? CheckPoints { get; private set; }
    public bool Json { get; private set; }
    /// <summary>
    /// Null means the option was absent, which leaves the default to the caller.
    /// </summary>
    public int? CellSize { get; private set; }
    public int? RowsPerColumn { get; private set; }

    /// <summary>Reads <paramref name="args"/>; null and a message in <paramref name="error"/> when they do not make sense.</summary>
    public static ToolArguments? Parse(IReadOnlyList<string> args, ISet<string> allowed, out string? error)
    {
        var a = new ToolArguments();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A lone "-" counts as a level path, not as an option.
            if (!arg.StartsWith('-') || arg == "-")
            {
                if (a.LevelPath is not null) { error = $"only one level file, please ('{a.LevelPath}' and '{arg}')"; return null; }
                a.LevelPath = arg;
                continue;
            }
            if (!allowed.Contains(arg)) { error = $"unknown option '{arg}'"; return null; }
            // Handled before the value check because it is a plain switch and must not swallow the
            // next argument.
            if (arg == "--json") { a.Json = true; continue; }
            if (i + 1 >= args.Count) { error = $"{arg} needs a value"; return null; }
            // Moves the index past the value, so the loop doesn't read it again as a level path.
            // The value is taken as it is, even with a leading dash. A repeated option overwrites
            // the earlier value.
            string value = args[++i];
            // An option added to a caller's allowed set needs a case here too, or its value is
            // read and dropped.
            switch (arg)
            {
                case "--song": a.SongId = value; break;
                case "--resources": a.ResourcesFolder = value; break;
                case "-o" or "--output": a.Output = value; break;
                case "--checkpoints": a.CheckPoints = value; break;
                case "--cell":
                    if (!TryInt(value, 4, 64, out int cell)) { error = $"--cell takes a whole number of pixels from 4 to 64, not '{value}'"; return null; }
                    a.CellSize = cell;
                    break;
                case "--rows-per-column":
                    if (!TryInt(value, 10, 100_000, out int rows)) { error = $"--rows-per-column takes a whole number from 10 on, not '{value}'"; return null; }
                    a.RowsPerColumn = rows;
                    break;
            }
        }
        if (a.LevelPath is null && a.SongId is null) { error = "give a level file or --song ID"; return null; }
        if (a.LevelPath is not null && a.SongId is not null) { error = "give a level file or --song ID, not both"; return null; }
        return a;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+8", " 8" and "8.0" fail, as does a number too big
    /// for an int. Both bounds are included: with 4 and 64, "64" passes and "65" fails, though
    /// value then still holds 65, so callers use it only when the result is true.
    /// </summary>
    private static bool TryInt(string s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}

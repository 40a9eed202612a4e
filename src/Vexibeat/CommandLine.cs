using System.Globalization;

namespace Vexibeat;

/// <summary>The game's command line. Unknown options are refused with a message and status 2.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public double? QuitAfterSeconds { get; private set; }
    public string? DataDir { get; private set; }
    public bool Windowed { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>The song the play scene loads (a catalogue ID, "Test" or "Test2"); null: the tutorial.</summary>
    public string? SongId { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>Where the play trace goes (one JSON object per line per play event); null: no trace.</summary>
    public string? TracePath { get; private set; }
    /// <summary>The console shows every log line, the game's developer notes included (the log file always has them).</summary>
    public bool Verbose { get; private set; }
    /// <summary>The drawing quality level for the whole run (0 low, 1 medium, 2 high); null: chosen from the machine and adapted.</summary>
    public int? Quality { get; private set; }
    /// <summary>A level table on disk to play in place of a catalogue level; null: none.</summary>
    public string? LevelPath { get; private set; }
    /// <summary>The tempo a --level file plays at; null: the song's (with --song) or the showcase tempo.</summary>
    public float? Bpm { get; private set; }
    /// <summary>Frames per second the window is held to at most (to try the game on a slow machine); null: the display's pace.</summary>
    public int? FpsCap { get; private set; }
    public const int MaxFpsCap = 1000;

    public const string Usage = """
        Usage: Vexibeat [options]

          --headless            run without a window on a fake clock, as fast as possible
          --screenshot FILE     write the last frame to FILE (PNG) before quitting
          --quit-after SECONDS  quit after SECONDS (game time when headless, wall time in the window)
          --data-dir DIR        keep settings, saves and logs in DIR instead of the user data folder
          --song ID             play the song ID of the catalogue (e.g. UP00SI00_S, the tutorial),
                                or the tile showcases Test and Test2
          --autoplay            the bot plays; in the window a demo that goes on through the result
                                dialog's countdown like a player,
                                with --headless it plays to the end as fast as it can, prints one
                                summary line and exits 0 on the win, 1 on a death
          --level FILE.tsv      play a level table from disk (the NoteID, M1…M20, Effect columns),
                                without music unless --song names a song to take it from
          --bpm N               the tempo of a --level file (default: the song's, or 123)
          --trace FILE          write the play trace to FILE: one JSON object per line for
                                every play event (rows, jumps, moves, deaths, the win)
          --fps-cap N           hold the window to at most N frames per second (1 to 1000)
          --windowed            start in a window (the default)
          --fullscreen          start full screen (F11 or Alt+Enter toggles)
          --verbose             show every log line on the console (normally only warnings
                                and errors that matter to the player; the log file has all)
          --quality LEVEL       draw at LEVEL for the whole run: low (3D at 3/4 size, plain
                                surfaces), medium (3D at the window's size) or high (twice
                                the size, averaged down); without it the game picks one
          --help                show this help
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // An empty value (--data-dir "") counts as a missing one: an empty name is never a file or folder.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    string v = args[++i];
                    return string.IsNullOrWhiteSpace(v) ? null : v;
                }
                return null;
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--windowed": cl.Windowed = true; cl.Fullscreen = false; break;
                case "--fullscreen": cl.Fullscreen = true; cl.Windowed = false; break;
                case "--help" or "-h": cl.ShowHelp = true; break;
                case "--verbose": cl.Verbose = true; break;
                case "--screenshot":
                    cl.ScreenshotPath = Value();
                    if (cl.ScreenshotPath is null) { error = "--screenshot needs a file name, e.g. --screenshot shot.png"; return null; }
                    break;
                case "--autoplay": cl.Autoplay = true; break;
                case "--song":
                    cl.SongId = Value();
                    if (cl.SongId is null) { error = "--song needs a song ID, e.g. --song UP00SI00_S (or Test, Test2)"; return null; }
                    break;
                case "--trace":
                    cl.TracePath = Value();
                    if (cl.TracePath is null) { error = "--trace needs a file name, e.g. --trace play.jsonl"; return null; }
                    break;
                case "--level":
                    cl.LevelPath = Value();
                    if (cl.LevelPath is null) { error = "--level needs a level table file, e.g. --level mylevel.tsv"; return null; }
                    break;
                case "--bpm":
                    var b = Value();
                    if (b is null || !float.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out var bpm) || !(bpm > 0f) || !float.IsFinite(bpm))
                    {
                        error = $"--bpm needs a tempo in beats per minute above 0 (got '{b ?? ""}')";
                        return null;
                    }
                    cl.Bpm = bpm;
                    break;
                case "--data-dir":
                    cl.DataDir = Value();
                    if (cl.DataDir is null) { error = "--data-dir needs a folder name, e.g. --data-dir /tmp/vexibeat-data"; return null; }
                    break;
                case "--quality":
                    var q = Value();
                    int? level = q?.ToLowerInvariant() switch { "low" or "0" => 0, "medium" or "1" => 1, "high" or "2" => 2, _ => null };
                    if (level is null) { error = $"--quality needs low, medium or high (got '{q ?? ""}')"; return null; }
                    cl.Quality = level;
                    break;
                case "--fps-cap":
                    var f = Value();
                    if (f is null || !int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 1 || fps > MaxFpsCap)
                    {
                        error = $"--fps-cap needs a whole number of frames per second from 1 to {MaxFpsCap} (got '{f ?? ""}')";
                        return null;
                    }
                    cl.FpsCap = fps;
                    break;
                case "--quit-after":
                    var v = Value();
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsNaN(s) || double.IsInfinity(s))
                    {
                        error = $"--quit-after needs a number of seconds (got '{v ?? ""}')";
                        return null;
                    }
                    cl.QuitAfterSeconds = s;
                    break;
                default:
                    error = $"Unknown option '{a}'. Try --help.";
                    return null;
            }
        }
        return cl;
    }
}

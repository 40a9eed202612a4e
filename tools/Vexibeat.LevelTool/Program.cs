/*
 * Turns a command line into one command run and an exit code. Main sets up console logging,
 * answers calls for help itself, and otherwise picks a command by the first argument and hands it
 * the remaining ones. The number that command returns becomes the process exit code unchanged. A
 * missing or unknown command ends with code 2 and the usage text, so a script can tell a bad call
 * from a run that ended with 0.
 */
using Vexibeat.Engine;

namespace Vexibeat.LevelTool;

/// <summary>The level authors' command line. Runs without a window and without the native library.</summary>
public static class Program
{
    /// <summary>
    /// Printed as it stands for help, for an empty command line and for an unknown command. Nothing
    /// derives it from the switch in Main or from the option sets, so a new command or option has
    /// to be added here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Vexibeat.LevelTool <command> [arguments]

          compile LEVEL.tsv [--json]      compile a level; --json prints every table the compiler made
          lint LEVEL.tsv                  report unreadable lines, codes the game would misread, rows out of
                                          note order and the compiler's own complaints; exit 1 on errors
          render LEVEL.tsv -o MAP.png     draw the compiled level from above
                 [--cell PIXELS] [--rows-per-column N] [--checkpoints 120,240]
          check-image FILE.png            fail when the picture is missing, unreadable or one flat colour
          record-audio --device SOURCE -o FILE.raw --seconds N
                                          record a sound server's source (parec) with wall-clock stamps
          render-audio --song ID --cache DIR
                                          render a song's music into a game's render cache (DATA/cache/audio)
          check-audio --recording FILE.raw --song ID [--trace FILE] [--cache DIR] [--min-song S] [--max-phase-ms MS]
                                          compare a recording with the song's render and the play trace:
                                          dropouts, skips, playback rate, the game's phase; exit 1 on faults

        Instead of LEVEL.tsv, --song ID takes a shipped song's level through the catalogue
        (--resources DIR reads the content from DIR instead of the game's own Resources folder).
        """;

    public static int Main(string[] args)
    {
        // Both log settings come before the dispatch, so they already hold when a command runs.
        Log.ToConsole = true;
        Log.ConsoleLevel = LogLevel.Warning;
        // The length test must stay first, because it keeps args[0] from being read on an empty
        // array.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            // Asking for help succeeds with 0, while giving no command at all counts as wrong use
            // and returns 2.
            return args.Length == 0 ? 2 : 0;
        }
        // Drops the command name, so "lint a.tsv" hands the lint command just "a.tsv".
        var rest = args.Skip(1).ToArray();
        // Names match exactly and by case: "Lint" falls through to Unknown.
        return args[0] switch
        {
            "compile" => CompileCommand.Run(rest, Console.Out, Console.Error),
            "lint" => LintCommand.Run(rest, Console.Out, Console.Error),
            "render" => RenderCommand.Run(rest, Console.Out, Console.Error),
            "check-image" => ImageCheck.Run(rest),
            "record-audio" => AudioCheckCommand.Record(rest, Console.Out, Console.Error),
            "check-audio" => AudioCheckCommand.Check(rest, Console.Out, Console.Error),
            "render-audio" => AudioCheckCommand.Prepare(rest, Console.Out, Console.Error),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"Unknown command '{command}'.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

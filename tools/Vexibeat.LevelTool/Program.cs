using Vexibeat.Engine;

namespace Vexibeat.LevelTool;

/// <summary>The level authors' command line. Runs without a window and without the native library.</summary>
public static class Program
{
    public const string Usage = """
        Usage: Vexibeat.LevelTool <command> [arguments]

          check-image FILE.png   fail when the picture is missing, unreadable or one flat colour
        """;

    public static int Main(string[] args)
    {
        Log.ToConsole = true;
        Log.ConsoleLevel = LogLevel.Warning;
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        return args[0] switch
        {
            "check-image" => ImageCheck.Run(args.Skip(1).ToArray()),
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

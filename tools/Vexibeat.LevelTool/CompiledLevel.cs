using System.Collections;
using System.Reflection;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.LevelTool;

/// <summary>A level run through the game's own map compiler, with what the compiler said while it worked.</summary>
public sealed class CompiledLevel
{
    private CompiledLevel(ParseDataManager compiler, List<LogEntry> messages)
    {
        Compiler = compiler;
        Messages = messages;
    }

    public ParseDataManager Compiler { get; }

    /// <summary>Log lines the compiler wrote during the parse.</summary>
    public List<LogEntry> Messages { get; }

    /// <summary>Compiles <paramref name="rows"/> on a fresh object of the current world, quietly.</summary>
    public static CompiledLevel Compile(IReadOnlyList<ConfigMapItems> rows)
    {
        var compiler = new GameObject(nameof(ParseDataManager)).AddComponent<ParseDataManager>();
        var messages = new List<LogEntry>();
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.MessageLogged += messages.Add;
        try
        {
            compiler.Parse(rows);
        }
        finally
        {
            Log.MessageLogged -= messages.Add;
            Log.ToConsole = console;
        }
        return new CompiledLevel(compiler, messages);
    }

    /// <summary>
    /// The compiler's own warnings about the level, when it keeps a list of them (a public field or property
    /// named compileWarnings); looked up by name so the tool works with compilers that have none.
    /// </summary>
    public IEnumerable<string> CompileWarnings()
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var type = Compiler.GetType();
        object? list = type.GetField("compileWarnings", Public)?.GetValue(Compiler)
            ?? type.GetProperty("compileWarnings", Public)?.GetValue(Compiler);
        if (list is not IEnumerable items || list is string) yield break;
        foreach (var item in items)
        {
            var text = item?.ToString();
            if (!string.IsNullOrEmpty(text)) yield return text;
        }
    }
}

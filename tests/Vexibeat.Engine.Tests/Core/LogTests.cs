/*
 * Checks where a log message ends up: in the log file, on the standard or error console, and with
 * MessageLogged listeners. Log and Console are static, so the constructor points the console at
 * string writers, and Dispose puts the streams back and sets the Log options to fixed values after
 * each test. Each test sets its own console level, logs, and reads the captured text.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the streams from before
    /// the redirection.
    /// </summary>
    private readonly TextWriter _out = Console.Out, _err = Console.Error;
    private readonly StringWriter _console = new(), _consoleErr = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-log-").FullName;

    public LogTests()
    {
        Console.SetOut(_console);
        Console.SetError(_consoleErr);
        Log.ToConsole = true;
    }

    public void Dispose()
    {
        // Also runs after tests that closed the file themselves or never opened one, so a repeated
        // close must do no harm. It comes before the directory is deleted, as some platforms
        // refuse to delete an open file.
        Log.CloseFile();
        Console.SetOut(_out);
        Console.SetError(_err);
        Log.ToConsole = false;
        Log.ConsoleLevel = LogLevel.Info;
        Log.ConsoleShowsDeveloperNotes = true;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Developer_notes_keep_their_level_and_text_in_the_file_but_stay_off_a_quiet_console()
    {
        string path = Path.Combine(_dir, "game.log");
        Log.OpenFile(path);
        // The level alone would let the developer error and warning through; the switch on the
        // next line is what holds them back.
        Log.ConsoleLevel = LogLevel.Warning;
        Log.ConsoleShowsDeveloperNotes = false;
        var heard = new List<LogEntry>();
        Log.MessageLogged += heard.Add;
        try
        {
            Log.Dev.Error("SetupUICheckPoint: 120 $ 239 $ 128.0");
            Log.Dev.Warning("log data config");
            Log.Info("starting");
            Log.Warning("No sound device could be opened");
            Log.Error("The level cannot be loaded");
        }
        finally { Log.MessageLogged -= heard.Add; }
        Log.CloseFile();

        Assert.Equal("", _console.ToString());
        // Warnings and errors go to the error stream, which is why standard output stays empty.
        Assert.Equal(new[] { "[warning] No sound device could be opened", "[error] The level cannot be loaded" },
            _consoleErr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        var file = File.ReadAllLines(path);
        // The console settings do not touch the file: it takes all five messages, with a prefix
        // before the level that EndsWith skips.
        Assert.Equal(5, file.Length);
        Assert.EndsWith(" [error] SetupUICheckPoint: 120 $ 239 $ 128.0", file[0]);
        Assert.EndsWith(" [warning] log data config", file[1]);
        Assert.EndsWith(" [info] starting", file[2]);

        Assert.Equal(new[] { true, true, false, false, false }, heard.Select(e => e.IsDeveloperNote));
        Assert.Equal(LogLevel.Error, heard[0].Level);
    }

    [Fact]
    public void A_verbose_console_shows_developer_notes_and_information()
    {
        Log.ConsoleLevel = LogLevel.Info;
        Log.ConsoleShowsDeveloperNotes = true;
        Log.Dev.Error("CheckShowTutorialPortal: 0");
        Log.Info("starting");
        Assert.Contains("[error] CheckShowTutorialPortal: 0", _consoleErr.ToString());
        Assert.Contains("[info] starting", _console.ToString());
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_warning_and_closes_without_throwing()
    {
        Log.OpenStream(new FullDiskStream(), "/full/vexibeat.log");
        // Info messages cannot pass this level, so the error console holds nothing but the notice
        // about the file.
        Log.ConsoleLevel = LogLevel.Error;
        Log.Info("one");
        Log.Info("two");
        Log.Info("three");

        Assert.True(Log.FileFailed);
        var lines = _consoleErr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var warning = Assert.Single(lines);
        Assert.Contains("/full/vexibeat.log cannot be written", warning);
        Assert.Contains("No space left on device", warning);
        Log.CloseFile();
    }

    /// <summary>Takes the bytes into its buffer like a file stream and fails every flush, as a full disk does.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        public override void Flush()
        {
            // An empty stream flushes without trouble. Once bytes are in, Length stays above zero
            // and later flushes fail too.
            if (Length > 0) throw new IOException("No space left on device");
        }
    }
}

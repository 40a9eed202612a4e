namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// The console of a normal run stays quiet: the game's own tracing lines (many of them at error level) go to
/// the log file as they stand, and to the console only with --verbose.
/// </summary>
public sealed class ConsoleEndToEndTests : IDisposable
{
    private static readonly string[] DeveloperNotes = { "[warning] log data config", "[error] SetupUICheckPoint: ", "[error] CheckShowTutorialPortal: ", "[warning] Muti - Relationship: " };

    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-console-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_normal_run_prints_nothing_and_logs_every_developer_note_with_its_level()
    {
        string data = Path.Combine(_dir, "quiet");
        var r = GameProcess.Run(new[] { "--headless", "--quit-after", "3", "--data-dir", data });

        Assert.Equal(ExitStatus.Ok, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Equal("", r.Stderr);
        string log = File.ReadAllText(Path.Combine(data, "vexibeat.log"));
        Assert.All(DeveloperNotes, note => Assert.Contains(note, log));
    }

    [Fact]
    public void A_verbose_run_shows_them_on_the_console_too()
    {
        var r = GameProcess.Run(new[] { "--headless", "--quit-after", "3", "--verbose", "--data-dir", Path.Combine(_dir, "verbose") });

        Assert.Equal(ExitStatus.Ok, r.ExitCode);
        Assert.All(DeveloperNotes, note => Assert.Contains(note, r.Stderr));
        Assert.Contains("[info] Vexibeat ", r.Stdout);
    }
}

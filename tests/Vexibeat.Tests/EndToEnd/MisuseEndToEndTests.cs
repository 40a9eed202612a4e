/*
 * Each test launches the built game as its own process through GameProcess.Run, with a bad
 * argument or without a usable display, then checks the exit code and stderr. Where the text is
 * fixed, the whole list of lines is compared, so a single extra line such as a stack trace fails
 * the test.
 */
namespace Vexibeat.Tests.EndToEnd;

/// <summary>Misuse of the command line and a machine without a screen end in one clear line and a non-zero status, never a crash.</summary>
public sealed class MisuseEndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-misuse-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void An_empty_data_folder_name_is_refused_with_one_line()
    {
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", "" });
        Assert.Equal(ExitStatus.CannotDo, r.ExitCode);
        Assert.Equal(new[] { "--data-dir needs a folder name, e.g. --data-dir /tmp/vexibeat-data" }, r.StderrLines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":98765")]
    public void The_window_build_without_a_display_says_so_and_suggests_what_works(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null display removes DISPLAY from the child's environment, while ":98765" leaves it
        // set; both must end in the same status and message.
        var r = GameProcess.Run(new[] { "--quit-after", "2", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitStatus.NoDisplay, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("[error] No display was found", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("No display was found", File.ReadAllText(Path.Combine(_dir, "data", "vexibeat.log")));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_before_the_window_opens()
    {
        // _dir already exists as a folder, so it cannot be the picture file. The display variables
        // are removed too: a run that got as far as the window would end in NoDisplay, so CannotDo
        // shows that the path is checked first.
        var r = GameProcess.Run(new[] { "--screenshot", _dir, "--quit-after", "2", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitStatus.CannotDo, r.ExitCode);
        Assert.Equal(new[] { $"[error] --screenshot: {_dir} cannot be written: it is a folder" }, r.StderrLines);
    }
}

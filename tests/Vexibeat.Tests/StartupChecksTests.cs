/*
 * Tests the checks of the data folder, the screenshot file and the display, each of which returns
 * null when nothing is wrong and otherwise a message saying what is. The file checks work on real
 * paths below a temporary folder that Dispose deletes. The display probe gets its environment and
 * the X server's answer through delegates, so no display is needed.
 */
using Vexibeat.Engine;
using Vexibeat.Engine.Raylib;

namespace Vexibeat.Tests;

public sealed class StartupChecksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-checks-").FullName;

    public void Dispose()
    {
        // The override is static and would outlive this instance, so it is reset along with the
        // folder.
        DataPaths.Override(null);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_with_the_folder_that_refused_it()
    {
        // A plain file standing where a folder is expected makes folder creation fail without any
        // change of permissions.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");

        // Neither "new" nor "data" exists yet: Prepare makes both and returns null.
        Assert.Null(DataFolderCheck.Prepare(Path.Combine(_dir, "new", "data")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "new", "data")));

        Assert.Equal($"The data folder {file} cannot be used: it is a file, not a folder.", DataFolderCheck.Prepare(file));

        string under = DataFolderCheck.Prepare(Path.Combine(file, "data"))!;
        Assert.StartsWith($"The data folder {Path.Combine(file, "data")} does not exist and cannot be created: no new folder can be made in {file} (a file)", under);

        if (OperatingSystem.IsLinux())
        {
            // The system's own text here is "Could not find file '/proc/nope'", about neither folder.
            string proc = DataFolderCheck.Prepare("/proc/nope/data")!;
            Assert.StartsWith("The data folder /proc/nope/data does not exist and cannot be created: no new folder can be made in /proc (", proc);
        }
    }

    [Fact]
    public void A_screenshot_file_that_cannot_be_written_is_refused_before_the_run()
    {
        Assert.Null(OutputFileCheck.Problem(Path.Combine(_dir, "shots", "a.png")));
        // The check creates the missing parent folder but must leave no trial file in it.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "shots")));
        Assert.Equal($"{_dir} cannot be written: it is a folder", OutputFileCheck.Problem(_dir));

        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.StartsWith($"{Path.Combine(file, "a.png")} cannot be written: ", OutputFileCheck.Problem(Path.Combine(file, "a.png")));
    }

    [Theory]
    [InlineData(null, null, true, "No display was found: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", true, "No X display was found: DISPLAY is not set")]
    [InlineData(":5", null, false, "No display was found: the X display ':5' cannot be opened")]
    [InlineData(":5", null, null, "No display can be used: the X11 library (libX11.so.6) is not installed")]
    [InlineData(":5", null, true, null)]
    public void The_display_is_looked_for_before_a_window_is_opened(string? display, string? wayland, bool? xAnswers, string? problem)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The second delegate's answer has three values: true when the X display opens, false when
        // it does not, null when the X11 library is missing.
        string? found = DisplayProbe.FindProblem(name => env.GetValueOrDefault(name), () => xAnswers);
        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }
}

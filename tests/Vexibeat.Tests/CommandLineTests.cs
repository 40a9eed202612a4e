/*
 * Checks how command line arguments become options, and how a level file named by the player is
 * refused. CommandLine.Parse returns the options with a null error, or null with a message, so the
 * tests look at both results. The last test goes past parsing: it writes a small table to the
 * temporary folder and passes its path to LevelFilePlay.Install, which reports failure in the same
 * way.
 */
namespace Vexibeat.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Song_and_autoplay_are_read_with_the_other_options()
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--song", "Test2", "--autoplay", "--quit-after", "30", "--fps-cap", "10" }, out var error);
        Assert.Null(error);
        Assert.NotNull(cl);
        Assert.True(cl!.Headless);
        Assert.True(cl.Autoplay);
        Assert.Equal("Test2", cl.SongId);
        Assert.Equal(30, cl.QuitAfterSeconds);
        Assert.False(cl.Verbose);
        Assert.True(CommandLine.Parse(new[] { "--verbose" }, out _)!.Verbose);
        // Quality stays null when the option is absent, which keeps "not given" apart from 0, the
        // value for low. The name is accepted in lower case and with a capital.
        Assert.Null(cl.Quality);
        Assert.Equal(0, CommandLine.Parse(new[] { "--quality", "low" }, out _)!.Quality);
        Assert.Equal(2, CommandLine.Parse(new[] { "--quality", "High" }, out _)!.Quality);
        Assert.Equal(10, cl.FpsCap);
    }

    /// <summary>
    /// The messages are compared by their start only, so the text after it may vary. In the second
    /// case --autoplay is not swallowed as the song ID; empty and blank names count as missing, and
    /// a tempo or frame cap of 0 is refused like a word.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--song" }, "--song needs a song ID")]
    [InlineData(new[] { "--song", "--autoplay" }, "--song needs a song ID")]
    [InlineData(new[] { "--autoplay", "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--data-dir", "" }, "--data-dir needs a folder name")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot needs a file name")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality needs low, medium or high (got 'ultra')")]
    [InlineData(new[] { "--level" }, "--level needs a level table file")]
    [InlineData(new[] { "--level", "a.tsv", "--bpm", "0" }, "--bpm needs a tempo")]
    [InlineData(new[] { "--level", "a.tsv", "--bpm", "fast" }, "--bpm needs a tempo")]
    [InlineData(new[] { "--fps-cap", "0" }, "--fps-cap needs a whole number")]
    [InlineData(new[] { "--fps-cap", "ten" }, "--fps-cap needs a whole number")]
    public void A_bad_command_line_names_what_is_wrong(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_level_file_and_its_tempo_are_read()
    {
        var cl = CommandLine.Parse(new[] { "--level", "mine.tsv", "--bpm", "140.5" }, out var error);
        Assert.Null(error);
        Assert.Equal("mine.tsv", cl!.LevelPath);
        Assert.Equal(140.5f, cl.Bpm);
    }

    /// <summary>
    /// The first value is a label for the scenario, not the file's content; null means that no file
    /// is written.
    /// </summary>
    [Theory]
    // What is in the file (a bad note number on its third line, only the header, no file), and what the message must name.
    [InlineData("bad note", "line 3, field 1 (NoteID)")]
    [InlineData("header only", "holds no level rows")]
    [InlineData(null, "no such file")]
    public void A_level_file_that_cannot_be_played_is_refused_with_where_it_is_wrong(string? text, string message)
    {
        string path = Path.Combine(Path.GetTempPath(), "vexibeat-level-" + Guid.NewGuid().ToString("N") + ".tsv");
        // The header has 22 columns: NoteID, M1 to M20 and Effect.
        string header = "NoteID\t" + string.Join("\t", Enumerable.Range(1, 20).Select(i => "M" + i)) + "\tEffect\n";
        // Builds a row to match: the note, 20 empty fields and a 0, separated by 21 tabs. The
        // number of fields is therefore right and only the note can be at fault.
        string Row(string note) => note + new string('\t', 20) + "\t0\n";
        if (text == "bad note") File.WriteAllText(path, header + Row("0") + Row("x2"));
        else if (text is not null) File.WriteAllText(path, header);
        try
        {
            Assert.Null(Vexibeat.Shell.LevelFilePlay.Install(path, null, null, out var error));
            Assert.Contains(message, error);
            // The message has to name the file as well as the fault.
            Assert.Contains(path, error);
        }
        finally { File.Delete(path); }
    }
}

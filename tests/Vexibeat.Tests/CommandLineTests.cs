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
        Assert.Equal(10, cl.FpsCap);
    }

    [Theory]
    [InlineData(new[] { "--song" }, "--song needs a song ID")]
    [InlineData(new[] { "--song", "--autoplay" }, "--song needs a song ID")]
    [InlineData(new[] { "--autoplay", "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--data-dir", "" }, "--data-dir needs a folder name")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot needs a file name")]
    [InlineData(new[] { "--fps-cap", "0" }, "--fps-cap needs a whole number")]
    [InlineData(new[] { "--fps-cap", "ten" }, "--fps-cap needs a whole number")]
    public void A_bad_command_line_names_what_is_wrong(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }
}

/*
 * Plays the tutorial song with the bot, in process through DesktopGame or as a separate process
 * through GameProcess, and compares what the profile file, the summary, the exit code and the
 * banner say about stars and failed saves. The sessions of a test share the folder of _game, so a
 * start finds what the session before it left. Failures are provoked by a static hook or a
 * read-only file, and both are undone in a finally block.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Track;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>Whole runs of the desktop build over one data folder, checking what the player's progress becomes.</summary>
public sealed class ProgressSafetyEndToEndTests : IDisposable
{
    private const double LevelLimitSeconds = 600;
    private readonly DesktopGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps frames until the bot's run is decided or the limit of game time is reached; in the
    /// latter case Won stays null and the caller's assertion fails. The game is left running, so
    /// the caller quits it and disposes the run.
    /// </summary>
    private AutoplayRun PlayTutorial()
    {
        var run = new AutoplayRun(endWithLevel: true);
        _game.StartPlay(PlayStart.TutorialSongId, run);
        while (run.Won is null && _game.Host.Elapsed < LevelLimitSeconds) _game.Host.Step();
        return run;
    }

    [Fact]
    public void A_replay_that_takes_every_star_again_is_booked_and_shown_as_three()
    {
        using (var first = PlayTutorial())
        {
            Assert.True(first.Won);
            Assert.Equal(3, first.Stars);
            _game.Quit();
        }

        using var replay = PlayTutorial();
        Assert.True(replay.Won);
        Assert.Equal(3, replay.Stars);
        Assert.Contains("stars 3,", replay.Summary(PlayStart.TutorialSongId, 0));
        _game.Quit();

        var profile = DesktopGame.Profiles.userProfile;
        // Stars of a replay are not added to the earlier ones: two wins with 3 stars each leave 3
        // for the song and 3 in total, not 6.
        Assert.Equal(3, profile.FindSong(0)!.star);
        Assert.Equal(3, profile.TotalStar);
        Assert.Contains("\"Order\":0,\"isUnLock\":true,\"star\":3}", File.ReadAllText(_game.ProfilePath));
    }

    [Fact]
    public void A_win_on_a_disk_that_takes_no_saves_says_not_saved_and_why_on_screen_and_in_the_summary()
    {
        // A first start makes the profile; then the disk fills up.
        _game.Boot();
        _game.Quit();
        byte[] before = File.ReadAllBytes(_game.ProfilePath);
        // Throwing here keeps the new file from taking the old one's place, and 28 is the Linux
        // error number for a full disk. The texts checked below name the profile's path, not the
        // temporary file in this message.
        AtomicFile.BeforeRename = _ => throw new IOException("No space left on device : '/x/.UserProfile.data.1.tmp'", 28);
        try
        {
            var run = new AutoplayRun(endWithLevel: true);
            _game.StartPlay(PlayStart.TutorialSongId, run);
            _game.Host.Step();
            _game.Host.Step();

            // The start already knows: the notice is up before the run is played.
            var banner = GameObject.FindObjectOfType<SaveProblemBanner>()!;
            Assert.True(banner.IsShown);
            Assert.Equal("The disk is full: " + _game.ProfilePath + ". The game tries again at the next save.", banner.DetailText);

            while (run.Won is null && _game.Host.Elapsed < LevelLimitSeconds) _game.Host.Step();
            Assert.True(run.Won);
            _game.Quit();

            var notSaved = UserProfileManager.SaveProblem;
            // Read after the quit, so it reflects the last attempt to save; the same value is then
            // handed to both the summary and the exit code.
            Assert.NotNull(notSaved);
            Assert.EndsWith(", not saved (the disk is full: " + _game.ProfilePath + ")", run.Summary(PlayStart.TutorialSongId, 0, notSaved));
            Assert.Equal(AutoplayRun.NotSavedExitCode, run.ExitCode(notSaved));
            Assert.Equal(before, File.ReadAllBytes(_game.ProfilePath));
            // Tried at start, at the win and at the quit: said once.
            Assert.Single(_game.Messages(LogLevel.Error), m => m.StartsWith("Profile could not be saved to ", StringComparison.Ordinal));
            run.Dispose();
        }
        finally
        {
            // The hook is static and outlives the run, so leaving it set would make the saves of
            // the next start fail too.
            AtomicFile.BeforeRename = null;
        }

        // With room again the next start saves, and the notice is gone.
        using var again = PlayTutorial();
        _game.Quit();
        Assert.Null(UserProfileManager.SaveProblem);
        Assert.Equal(0, again.ExitCode(UserProfileManager.SaveProblem));
        Assert.False(GameObject.FindObjectOfType<SaveProblemBanner>()!.IsShown);
        Assert.Contains("\"Order\":0,\"isUnLock\":true,\"star\":3}", File.ReadAllText(_game.ProfilePath));
    }

    [Fact]
    public void A_headless_win_whose_progress_is_not_saved_says_so_on_its_line_and_exits_with_three()
    {
        // No game is started in this process; _game only supplies the folder, which both child
        // runs share.
        string[] args = { "--headless", "--autoplay", "--song", PlayStart.TutorialSongId, "--data-dir", _game.Dir };
        var first = GameProcess.Run(args);
        Assert.Equal(0, first.ExitCode);
        Assert.DoesNotContain("not saved", first.Stdout);

        // The player locks the profile: the next win is played, shown and reported, but not written.
        File.SetAttributes(_game.ProfilePath, FileAttributes.ReadOnly);
        byte[] locked = File.ReadAllBytes(_game.ProfilePath);
        try
        {
            var second = GameProcess.Run(args);
            Assert.Equal(AutoplayRun.NotSavedExitCode, second.ExitCode);
            string line = second.Stdout.Trim();
            Assert.Contains("result win, stars 3,", line);
            Assert.EndsWith(" ms, not saved (the file is read-only, so it is left as it is: " + _game.ProfilePath + ")", line);
            Assert.Equal(locked, File.ReadAllBytes(_game.ProfilePath));
        }
        finally
        {
            // Windows refuses to delete a read-only file, and DesktopGame.Dispose catches only
            // IOException, so the attribute must go before the folder does.
            File.SetAttributes(_game.ProfilePath, FileAttributes.Normal);
        }
    }
}

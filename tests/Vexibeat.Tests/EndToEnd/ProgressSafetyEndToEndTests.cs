using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Shell;
using Vexibeat.Track;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>Whole runs of the desktop build over one data folder, checking what the player's progress becomes.</summary>
public sealed class ProgressSafetyEndToEndTests : IDisposable
{
    private const double LevelLimitSeconds = 600;
    private readonly DesktopGame _game = new();

    public void Dispose() => _game.Dispose();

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
        Assert.Equal(3, profile.FindSong(0)!.star);
        Assert.Equal(3, profile.TotalStar);
        Assert.Contains("\"Order\":0,\"isUnLock\":true,\"star\":3}", File.ReadAllText(_game.ProfilePath));
    }
}

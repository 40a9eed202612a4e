using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Track;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// A song whose level table does not load is never played, nor is another level played and credited under
/// its ID: the player is told which song and which file, headless runs end with status 2.
/// </summary>
public sealed class BrokenLevelEndToEndTests : IDisposable
{
    private const string TutorialLevel = "Configs/Local/FirstLight_S_Config";
    private const string Header = "NoteID\tM1\tM2\tM3\tM4\tM5\tM6\tM7\tM8\tM9\tM10\tM11\tM12\tM13\tM14\tM15\tM16\tM17\tM18\tM19\tM20\tEffect\n";

    private readonly DesktopGame _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string> BrokenTables => new()
    {
        { "", "could not be loaded: Content is null or empty" },
        { Header, "holds no level rows" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_window_shows_what_is_wrong_instead_of_playing_and_nothing_is_booked(string table, string problem)
    {
        _game.ResourceOverrides[TutorialLevel] = table;
        _game.Boot(seconds: 60);

        Assert.False(PlayStart.IsPlayable(PlayStart.TutorialSongId));
        Assert.Equal(ErrorScreen.SceneName, World.Current.Scenes.Active.Name);
        Assert.False(GamePlayManager.IsInstanceValid());
        var shown = Assert.NotNull(ErrorScreen.Shown);
        foreach (var part in new[] { "UP00SI00_S", "First Light", TutorialLevel, "FirstLight_S_Config.txt", problem })
            Assert.Contains(part, shown.Message);
        Assert.Contains(shown.Message, _game.Messages(LogLevel.Error));

        var profile = DesktopGame.Profiles.userProfile!;
        Assert.Equal(0, profile.TotalStar);
        Assert.All(profile.dictSongStatus, s => Assert.Equal(0, s.star));

        // The first launch went for the tutorial; back from the screen is the title, not the end of the game.
        _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Escape);
        Assert.True(_game.Host.RunUntil(() => World.Current.Scenes.Active.Name == SceneName.Title, 10));
        Assert.Null(ErrorScreen.Shown);
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_play_scene_told_to_play_such_a_song_builds_no_other_level_and_cannot_be_won(string table, string problem)
    {
        _game.ResourceOverrides[TutorialLevel] = table;
        using var run = new AutoplayRun(endWithLevel: true);
        _game.StartPlay("Test", run);
        // Something that picks the song past the start-up's check (a level map, a "next song" button).
        SaveDataManager.Instance.selectedSong = PlayStart.TutorialSongId;
        SaveDataManager.Instance.isTutorial = true;
        World.Current.Scenes.LoadScene(GameSceneBuilder.SceneName);
        _game.Host.RunUntil(() => run.Won is not null, 300);

        var map = GamePlayManager.Instance.GetMyMap()!;
        // Not even the end rows: their finish tile books a win by itself.
        Assert.Empty(map.configCombie);
        Assert.NotEqual(true, run.Won);
        Assert.Contains("PlatformController: the level of song UP00SI00_S (" + TutorialLevel + ") " + problem, _game.Messages(LogLevel.Error).Select(m => m.Split(';')[0]));
        Assert.Equal(0, DesktopGame.Profiles.userProfile!.TotalStar);
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--song", PlayStart.TutorialSongId)]
    // A first launch goes to the tutorial by itself.
    [InlineData("--quit-after", "20")]
    public void A_headless_run_of_such_a_song_ends_with_status_2_and_the_message_on_stderr(params string[] options)
    {
        _game.ResourceOverrides[TutorialLevel] = "";
        _game.StartFreshProcess();
        var err = new StringWriter();
        var stdout = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        int status;
        Console.SetError(err);
        Console.SetOut(stdout);
        try { status = Program.Main(new[] { "--headless", "--data-dir", _game.Dir }.Concat(options).ToArray()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Log.ToConsole = false;
        }

        Assert.Equal(ExitStatus.CannotDo, status);
        Assert.Contains("[error] The song UP00SI00_S (First Light) cannot be played: its level table " + TutorialLevel, err.ToString());
        Assert.DoesNotContain("result win", stdout.ToString());
        Assert.Contains("cannot be played", File.ReadAllText(Path.Combine(_game.Dir, "vexibeat.log")));
    }
}

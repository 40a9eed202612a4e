/*
 * Boots a whole headless game for each test, steps its host forward and reads the state of the
 * dialog handlers. The first-launch test has the bot play the tutorial to its result; each other
 * test enters a song through StartOn and then brings up its dialog directly, from the HUD, through
 * a failed load or through the message presenter. The static shortcuts find the current singletons
 * and scene on each access. Waits are given in host seconds, which keep passing while
 * Time.TimeScale is 0, so the dialogs' own timers can be tested on a frozen game.
 */
using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Tests.EndToEnd;
using Vexibeat.Track;

namespace Vexibeat.Tests.Shell;

/// <summary>
/// The result, lose and pause dialogs in the whole game, headless: the real dialog manager, scene fader,
/// save data store and play scene, with the bot at the controls where a run has to be played.
/// </summary>
public sealed class PlayDialogTests : IDisposable
{
    /// <summary>
    /// An upper bound for the bot to finish the tutorial, not a fixed wait: RunUntil stops as soon
    /// as its condition holds.
    /// </summary>
    private const double LevelLimitSeconds = 600;
    private readonly DesktopGame _game = new();
    private readonly AutoplayRun _run = new(endWithLevel: false);
    /// <summary>
    /// Restarting a song loads the same scene again, so the scene's name cannot show that it
    /// happened. Tests note this count first and wait for it to rise.
    /// </summary>
    private int _gameSceneLoads;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own game and
    /// bot, released here.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Looked up on each access and not cached, because the first-launch test quits the game and
    /// boots it again.
    /// </summary>
    private static UIManager UI => UIManager.Instance;
    private static SaveDataManager Store => SaveDataManager.Instance;
    private static string Scene => World.Current.Scenes.Active.Name;
    /// <summary>
    /// Waits pair this with the scene's name, as a scene can already be active while the fader is
    /// still finishing the load.
    /// </summary>
    private static bool Loading => SceneFader.Instance.IsLoadingScene;

    /// <summary>
    /// Call it once per test, before reading _gameSceneLoads: the handler is added to the scenes of
    /// the world that StartPlay sets up, and a second call on that world would count each load
    /// twice.
    /// </summary>
    private void StartOn(string songId)
    {
        _game.StartPlay(songId, _run);
        World.Current.Scenes.SceneLoaded += s => { if (s.Name == SceneName.GamePlay) _gameSceneLoads++; };
        _game.Host.RunFor(0.5);
    }

    /// <summary>
    /// Usable only once the dialog has been shown: a missing dialog ends in a null reference, and a
    /// handler of another type fails the cast.
    /// </summary>
    private T Handler<T>(DialogName name) where T : GUIBaseDialogHandler => (T)UI.GetDialog(name)!.GetDialogHandler()!;

    private bool RunUntil(Func<bool> condition, double seconds)
        => _game.Host.RunUntil(condition, seconds);

    [Fact]
    public void A_first_launch_plays_the_tutorial_then_the_result_shows_the_win_and_home_leads_to_the_title_and_the_next_launch_goes_to_the_title()
    {
        _game.Launch(_run);
        Assert.True(RunUntil(() => Scene == SceneName.GamePlay && !Loading, 30), "the first launch did not reach the play scene");
        // The first-open flag must already be cleared when play begins, since the second launch
        // below has to take the other path.
        Assert.True(Store.isTutorial);
        Assert.False(Store.isFirstOpen);

        Assert.True(RunUntil(() => UI.IsActiveDialog(DialogName.ResultDialog), LevelLimitSeconds), "the tutorial's result never showed");
        var result = Handler<UIResultDialog>(DialogName.ResultDialog);
        Assert.True(result.resultData.isWin);
        // The show animation counts the run's stars in.
        RunUntil(() => result.groupButton!.Alpha >= 1f, 20);
        // With 2 stars stored the expected row is on, on, off, because index i is lit while i < 2.
        int stars = Store.dicStarPerSong.Count;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars).ToArray(), result.listStar.Select(s => s.ActiveSelf).ToArray());

        // The back key on the result goes home.
        _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Escape);
        Assert.True(RunUntil(() => Scene == SceneName.Title && !Loading, 20), "the result's home did not reach the title");
        Assert.False(UI.IsAnyDialogShowed());
        _game.Quit();

        // The same DesktopGame boots again, so this launch meets the save data the first one left
        // behind.
        _game.Boot(0.1);
        Assert.True(_game.Host.RunUntil(() => Scene == SceneName.Title && !SceneFader.Instance.IsLoadingScene, 30), "the second launch did not go to the title");
    }

    [Fact]
    public void After_a_loss_the_result_counts_down_from_the_28th_second_and_then_restarts_the_song()
    {
        StartOn(PlayStart.TutorialSongId);
        UI.ShowDialog(DialogName.ResultDialog, new ResultData(false, "40", false));
        var result = Handler<UIResultDialog>(DialogName.ResultDialog);
        int loadsBefore = _gameSceneLoads;
        // A negative CountdownLeft means that the countdown has not begun.
        _game.Host.RunFor(27.5);
        Assert.True(result.CountdownLeft < 0, "the countdown showed before 28 s");
        // Now 29 s in, one second into the countdown, so about 9 s should be left; the range
        // allows for frame steps.
        _game.Host.RunFor(1.5);
        Assert.InRange(result.CountdownLeft, 8.5f, 10f);
        // Only the first five characters are compared, so wording after them may differ. The
        // formatted text must have at least five, or the slice throws.
        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, PlayHooks.Services.GetString("Result_Restart_CountDown"), "9s")[..5], result.txtCountdownText!.Text);
        Assert.Equal(loadsBefore, _gameSceneLoads);
        Assert.True(RunUntil(() => _gameSceneLoads > loadsBefore && !Loading, 15), "the countdown did not restart the song");
        Assert.False(UI.IsAnyDialogShowed());
        // -1 stands for no checkpoint, so the restarted run begins at the start of the song; 0
        // would be the first checkpoint.
        Assert.Equal(-1, Store.checkPoint);
    }

    [Fact]
    public void The_lose_dialog_gives_up_by_itself_about_seven_seconds_after_it_showed()
    {
        StartOn(PlayStart.TutorialSongId);
        // Index 0 is the first checkpoint. The result that follows the lose dialog is expected to
        // report it in isHaveCheckPoint.
        Store.checkPoint = 0;
        UI.ShowDialog(DialogName.LoseDialog, 150);
        var lose = Handler<UILoseDialog>(DialogName.LoseDialog);
        _game.Host.RunFor(3.6);
        // Three seconds counted: the number shows 3 (with a frame of slack) and half the segments are lit.
        Assert.InRange(lose.lastCountDown, 2, 3);
        Assert.InRange(lose.lstLoading.Count(s => s.ActiveSelf), 3, 4);
        // 3.6 + 2.9 = 6.5 s, when the dialog must still be up. The next wait allows 2 s more, so
        // giving up has to fall between 6.5 and 8.5 s.
        _game.Host.RunFor(2.9);
        Assert.True(UI.IsActiveDialog(DialogName.LoseDialog));
        Assert.True(RunUntil(() => UI.IsActiveDialog(DialogName.ResultDialog), 2));
        var result = Handler<UIResultDialog>(DialogName.ResultDialog);
        Assert.False(result.resultData.isWin);
        Assert.True(result.resultData.isHaveCheckPoint);
        // The 150 handed to the lose dialog as a number arrives in the result as text.
        Assert.Equal("150", result.resultData.nodeNumber);
        Assert.False(UI.IsActiveDialog(DialogName.LoseDialog));
    }

    [Fact]
    public void Every_revive_reloads_the_song_with_the_checkpoint_kept()
    {
        StartOn(PlayStart.TutorialSongId);
        // Two rounds, so that anything the first revive leaves behind would show in the second.
        for (int revive = 1; revive <= 2; revive++)
        {
            Store.checkPoint = 0;
            // Taken anew in each round, before the press, so a load from the round before cannot
            // satisfy the wait.
            int loads = _gameSceneLoads;
            UI.ShowDialog(DialogName.LoseDialog, 150);
            _game.Host.RunFor(0.2);
            Assert.True(Handler<UILoseDialog>(DialogName.LoseDialog).btnReviveAd!.Press(), "the revive button did not take the press");
            Assert.True(RunUntil(() => _gameSceneLoads > loads && !Loading, 15), "revive " + revive + " did not reload the song");
            Assert.Equal(0, Store.checkPoint);
            Assert.False(UI.IsAnyDialogShowed());
        }
    }

    [Theory]
    [InlineData("unlocked")]
    [InlineData("locked")]
    [InlineData("no record")]
    public void The_next_song_panel_offers_play_for_an_open_song_and_the_reward_button_for_a_locked_one(string state)
    {
        StartOn(PlayStart.TutorialSongId);
        var next = Store.GetUnlockNextSongs();
        Assert.NotNull(next);
        // The list is edited in place and not written back, so the test relies on the store
        // handing out the list that the result dialog's lookup goes by.
        var statuses = Store.LoadDictSongStatus();
        var status = statuses.Find(s => s.Order == next!.Order);
        if (state == "no record") statuses.RemoveAll(s => s.Order == next!.Order);
        else status!.isUnLock = state == "unlocked";

        UI.ShowDialog(DialogName.ResultDialog, new ResultData(false, "10", false));
        var result = Handler<UIResultDialog>(DialogName.ResultDialog);
        Assert.True(result.songInfoGo1!.ActiveSelf);
        Assert.Equal(next!.Name, result.txtNextSong1_Name!.Text);
        // Exactly one of the two buttons shows. A song with no status record counts as locked,
        // just like one whose isUnLock is false.
        Assert.Equal(state == "unlocked", result.playButton1!.GameObject.ActiveSelf);
        Assert.Equal(state != "unlocked", result.adsButton1!.GameObject.ActiveSelf);

        // Either button plays the next song; a locked one is opened for good by its win.
        (state == "unlocked" ? result.playButton1 : result.adsButton1).Press();
        // selectedSongSort holds the song's order as text, hence the invariant conversion. The
        // scene was GamePlay before the press too, so the changed selection is what shows that the
        // next song was taken.
        Assert.True(RunUntil(() => Store.selectedSongSort == next.Order.ToString(CultureInfo.InvariantCulture) && Scene == SceneName.GamePlay && !Loading, 15));
        Assert.Equal(state != "unlocked", Store.isPlayByAd);
    }

    [Fact]
    public void Without_a_next_song_the_panel_hides_and_the_countdown_of_a_win_goes_home()
    {
        StartOn("Test");
        // The ball stands still (the dialogs run on real time), so no end of its own run interrupts this one's result.
        Time.TimeScale = 0f;
        UI.ShowDialog(DialogName.ResultDialog, new ResultData(true, "win", true));
        var result = Handler<UIResultDialog>(DialogName.ResultDialog);
        Assert.Null(result.suggestSongs);
        Assert.False(result.songInfoGo1!.ActiveSelf);
        Assert.Contains("BUG", _game.Messages(LogLevel.Error));
        // The countdown's end depends on the outcome: a loss restarts the song, a win goes to the
        // title. The limit covers the quiet wait before the countdown as well.
        Assert.True(RunUntil(() => Scene == SceneName.Title && !Loading, 60), "the win's countdown did not go home");
    }

    [Fact]
    public void The_pause_button_freezes_the_game_and_continue_resumes_it_after_a_countdown_on_real_time()
    {
        StartOn(PlayStart.TutorialSongId);
        var hud = HUDGamePlayManager.Instance;
        hud.OnbtnPauseClicked();
        _game.Host.RunFor(0.2);
        Assert.True(UI.IsActiveDialog(DialogName.Pause));
        Assert.Equal(0f, Time.TimeScale);
        double frozenAt = Time.TimeAsDouble;
        var pause = Handler<UIPauseDialog>(DialogName.Pause);
        // One host second lets the dialog fade in fully while game time stays exactly where it
        // was, which shows that the fade does not run on scaled time.
        _game.Host.RunFor(1);
        Assert.Equal(1f, pause.canvasGroup!.Alpha);
        Assert.Equal(frozenAt, Time.TimeAsDouble);

        // The back key is the continue button.
        _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Escape);
        // Two seconds into the countdown its last number, 1, is showing and the game is still
        // frozen. The 1.8 s run below brings the total to 3.8 s, past the end.
        _game.Host.RunFor(2);
        Assert.True(pause.isHoldContinue);
        Assert.Equal("1", pause.countDownText!.Text);
        Assert.Equal(0f, Time.TimeScale);
        _game.Host.RunFor(1.8);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UI.IsActiveDialog(DialogName.Pause));
        Assert.True(Time.TimeAsDouble > frozenAt);
    }

    [Fact]
    public void A_song_whose_music_does_not_load_from_the_play_scene_goes_to_the_title_and_says_so()
    {
        StartOn(PlayStart.TutorialSongId);
        var tutorial = Store.GetCurrentSong()!;
        // Copies the tutorial's identity and changes only the path, so that the music is what
        // fails to load and not the song lookup.
        var broken = new ConfigSongItems { ID = tutorial.ID, Order = tutorial.Order, Name = tutorial.Name, Path = "NoSuchMusic_S" };
        SceneFader.Instance.LoadSceneGamePlay(broken, SceneName.GamePlay, true, null, null);
        Assert.True(RunUntil(() => Scene == SceneName.Title && !Loading, 20), "a failed music load did not go back to the title");
        Assert.True(UI.IsActiveDialog(DialogName.UIMessageBox));
        var box = Handler<UIMessageBox>(DialogName.UIMessageBox);
        Assert.Equal(PlayHooks.Services.GetString("Popup_Download_Failed_Check_Internet"), box.txtContent!.Text);
        // With the cross hidden, OK is the only button left, and here it closes the box.
        Assert.False(box.btnClose!.GameObject.ActiveSelf);
        box.btnOK!.Press();
        _game.Host.RunFor(0.5);
        Assert.False(UI.IsAnyDialogShowed());
    }

    [Fact]
    public void The_profiles_messages_show_in_the_message_box_whose_ok_keeps_it_open_and_whose_cross_closes_it()
    {
        StartOn(PlayStart.TutorialSongId);
        var presenter = World.Current.Services.Get<IMessageBoxPresenter>();
        // Fetched through the interface, as a caller would, then checked to be the presenter that
        // uses the real dialog.
        Assert.IsType<UIMessageBoxPresenter>(presenter);
        int ok = 0, closed = 0;
        presenter!.Show(new MessageBoxRequest("A saved game was found online.", "Yes", ShowCloseButton: true, IsWarning: false, () => ok++, () => closed++));
        _game.Host.RunFor(0.5);
        var box = Handler<UIMessageBox>(DialogName.UIMessageBox);
        Assert.Equal("A saved game was found online.", box.txtContent!.Text);
        Assert.Equal("Yes", box.btnOkText!.Text);
        box.btnOK!.Press();
        Assert.Equal(1, ok);
        Assert.True(UI.IsActiveDialog(DialogName.UIMessageBox));
        // No frame runs between the press and the checks, so both the callback and the closing
        // must happen within Press itself.
        box.btnClose!.Press();
        Assert.Equal(1, closed);
        Assert.False(UI.IsActiveDialog(DialogName.UIMessageBox));
    }

    [Fact]
    public void A_click_during_play_shows_no_touch_ripple_and_a_click_on_a_dialog_does()
    {
        StartOn(PlayStart.TutorialSongId);
        var fader = SceneFader.Instance;
        bool AnyRipple() => fader.touchFxs.Any(f => f.ActiveSelf);
        // Both clicks use the same point, so the open dialog is the only intended difference
        // between them.
        var at = new System.Numerics.Vector2(270, 900);
        _game.Host.PressPointerAt(_game.Host.Frames + 1, at);
        _game.Host.ReleasePointerAt(_game.Host.Frames + 2);
        // Three frames cover the press on the first, the release on the second and one more for
        // the effect.
        _game.Host.Advance(3);
        Assert.False(AnyRipple());

        UI.ShowDialog(DialogName.Pause, new PauseData());
        _game.Host.RunFor(0.5);
        _game.Host.PressPointerAt(_game.Host.Frames + 1, at);
        _game.Host.ReleasePointerAt(_game.Host.Frames + 2);
        _game.Host.Advance(3);
        Assert.True(AnyRipple());
    }
}

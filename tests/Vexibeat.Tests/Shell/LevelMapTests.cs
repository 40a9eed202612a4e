using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Tests.EndToEnd;

namespace Vexibeat.Tests.Shell;

/// <summary>The level map's rules on a small map of its own.</summary>
public sealed class LevelMapRulesTests
{
    // Row 0: a lone middle song; row 1: left and right; rows 2-4: three, one, two; row 5: left, middle, right.
    private static readonly List<ConfigMenuItems> Rows = new()
    {
        Row(-1, 0, -1), Row(1, -1, 2), Row(3, 4, 5), Row(-1, 6, -1), Row(7, -1, 8), Row(9, 10, 11),
    };

    private static ConfigMenuItems Row(int m2, int m3, int m4) => new() { M1 = -1, M2 = m2, M3 = m3, M4 = m4, M5 = -1 };

    private static List<PlayerSongsInfomation> Statuses(params (int Order, int Star)[] won)
        => Enumerable.Range(0, 12).Select(o => new PlayerSongsInfomation(o, won.FirstOrDefault(w => w.Order == o).Star, o == 0 || won.Any(w => w.Order == o))).ToList();

    [Fact]
    public void The_map_opens_on_the_furthest_row_with_a_star_at_its_rightmost_starred_song_and_a_new_player_on_row_0()
    {
        Assert.Equal((0, 0), LevelMap.StartingRow(Rows, Statuses()));
        Assert.Equal((5, 11), LevelMap.StartingRow(Rows, Statuses((11, 1))));
        Assert.Equal((5, 9), LevelMap.StartingRow(Rows, Statuses((2, 3), (9, 2))));
        Assert.Equal((1, 2), LevelMap.StartingRow(Rows, Statuses((0, 3), (1, 1), (2, 2))));
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3, 0 }, Enumerable.Range(0, 7).Select(i => LevelMap.StepPointCount(Rows, i)));
    }

    [Theory]
    // Arriving with the right song shown keeps the right side where the new row has one.
    [InlineData(4, -1, 5, 11, 8)]
    [InlineData(2, -1, 1, 2, 5)]
    // Without a right song there, or coming from the left, the left (or the lone middle) song is shown.
    [InlineData(3, -1, 2, 5, 6)]
    [InlineData(5, -1, 4, 7, 9)]
    [InlineData(4, -1, 3, 6, 7)]
    // A tapped song of another row wins over the default.
    [InlineData(5, 10, 4, 7, 10)]
    public void The_song_a_row_shows_on_arrival(int row, int target, int fromRow, int fromOrder, int expected)
        => Assert.Equal(expected, LevelMap.ShownOrder(Rows, row, target, fromRow, fromOrder));

    [Theory]
    [InlineData(7, 12, 7f / 12f)]
    [InlineData(20, 12, 1f)]
    // A song that asks for no stars must not divide by zero: its bar is full.
    [InlineData(0, 0, 1f)]
    [InlineData(5, 0, 1f)]
    public void The_unlock_bar_is_the_stars_over_the_requirement(int total, int needed, float fill)
    {
        float got = LevelMap.UnlockFill(total, needed);
        Assert.False(float.IsNaN(got));
        Assert.Equal(fill, got, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(30, false)]
    [InlineData(31, true)]
    [InlineData(61, true)]
    public void Orders_from_31_on_are_coming_soon(int order, bool soon) => Assert.Equal(soon, LevelMap.IsCommingSoonLevel(order));

    [Fact]
    public void Paths_fan_out_from_a_lone_song_join_into_one_and_otherwise_keep_their_side()
    {
        Assert.Equal(new[] { 0, 1 }, LevelMap.LinkTargets(Rows[0], Rows[1], 0));
        Assert.Equal(new[] { 0 }, LevelMap.LinkTargets(Rows[1], Rows[2], 0));
        Assert.Equal(new[] { 2 }, LevelMap.LinkTargets(Rows[1], Rows[2], 1));
        Assert.Equal(new[] { 0 }, LevelMap.LinkTargets(Rows[2], Rows[3], 2));
        Assert.Equal(new[] { 0, 1 }, LevelMap.LinkTargets(Rows[3], Rows[4], 0));
        Assert.Equal(new[] { 0 }, LevelMap.LinkTargets(Rows[4], Rows[5], 0));
        Assert.Equal(new[] { 2 }, LevelMap.LinkTargets(Rows[4], Rows[5], 1));
    }
}

/// <summary>The title scene in the whole game, headless: the real map, panel, sound manager, fader and play scene.</summary>
public sealed class TitleSceneTests : IDisposable
{
    private readonly DesktopGame _game = new();
    private readonly AutoplayRun _run = new(endWithLevel: false);

    public void Dispose()
    {
        _run.Dispose();
        _game.Dispose();
    }

    private static string Scene => World.Current.Scenes.Active.Name;
    private static bool Loading => SceneFader.Instance.IsLoadingScene;
    private static MainMenuManager Menu => GameObject.FindObjectOfType<MainMenuManager>()!;
    private static MainMenuUI Panel => GameObject.FindObjectOfType<MainMenuUI>()!;
    private static LevelPoint Point(int order) => Menu.levelPoints.Single(p => p.Sort == order);

    /// <summary>A returning player's launch (the tutorial already behind them), up to the map being drawn.</summary>
    private void LaunchToTitle(Action? beforeFirstFrame = null)
    {
        _game.Launch(_run);
        DesktopGame.Store.isFirstOpen = false;
        beforeFirstFrame?.Invoke();
        Assert.True(_game.Host.RunUntil(() => Scene == SceneName.Title && !Loading && Panel.currentrowShow >= 0, 30), "the launch did not reach the level map");
    }

    private void Click(LevelPoint point)
    {
        var at = point.BGImage!.Rect!.ScreenRect;
        var centre = new Vector2(at.X + at.Width * 0.5f, at.Y + at.Height * 0.5f);
        int f = _game.Host.Frames;
        _game.Host.PressPointerAt(f + 1, centre);
        _game.Host.ReleasePointerAt(f + 2);
        _game.Host.Advance(3);
    }

    [Fact]
    public void The_shipped_map_shows_every_row_locks_what_is_not_won_and_shows_coming_soon_as_a_question_mark_that_does_not_play()
    {
        LaunchToTitle();
        var rows = ZuConfigManager.configMenu.GetAllItem();
        Assert.Equal(rows.Sum(r => LevelMap.Places(r).Count), Menu.levelPoints.Count);
        Assert.Equal(rows.Count, Menu.scrollSnap!.Pages.Count);
        Assert.Equal(0, Panel.currentrowShow);
        Assert.Equal("First Light", Panel.LevelName!.Text);

        Assert.True(Point(0).isUnlock);
        Assert.False(Point(1).isUnlock);
        Assert.True(Point(1).LockBadge!.ActiveSelf);
        var soon = Menu.levelPoints.Single(p => LevelMap.IsCommingSoonLevel(p.Sort));
        Assert.Equal("?", soon.SortText!.Text);
        Assert.False(soon.isUnlock);
        Assert.False(soon.StarParent!.ActiveSelf);

        // A locked song that asks for more stars than the player has: the requirement and the bar.
        var song1 = ZuConfigManager.configSongs.GetAllItem().First(s => s.Order == 1);
        Click(Point(1));
        Assert.True(_game.Host.RunUntil(() => Panel.currentSortShow == 1 && !Menu.scrollSnap.IsSnapping, 5), "a tap on a point of the next row did not select it");
        Assert.Equal(1, Panel.currentrowShow);
        Assert.Contains(song1.UnlockCondition.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.lockConditonText!.Text);
        Assert.True(Panel.LevelInfoLockGo[1]!.ActiveSelf);
        Assert.False(Panel.LevelInfoLockGo[0]!.ActiveSelf);
        Assert.Equal(0f, Panel.LevelFillImage!.FillAmount);

        // The keyboard walks on to the end of the map, where the song is not out yet.
        for (int i = 0; i < rows.Count; i++)
        {
            _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Right);
            _game.Host.RunFor(0.6);
        }
        Assert.Equal(rows.Count - 1, Panel.currentrowShow);
        Assert.True(Panel.IsShownComingSoon);
        Assert.Equal(PlayDialogFlow.Text("Coming_soon"), Panel.comingSoonText!.Text);
        Assert.False(Panel.goAdPlay!.ActiveSelf);
        _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Enter);
        _game.Host.RunFor(1.5);
        Assert.Equal(SceneName.Title, Scene);
        Assert.False(Menu.isLoading);
    }

    [Fact]
    public void A_locked_song_with_enough_stars_asks_for_the_previous_win_and_a_drag_turns_the_page()
    {
        LaunchToTitle();
        // Stars enough for the next song, but the song before it not won.
        Menu.CurrentTotalStar = 10;
        var zone = Panel.LevelZone!.ScreenRect;
        var from = new Vector2(zone.X + zone.Width * 0.7f, zone.Y + zone.Height * 0.5f);
        int f = _game.Host.Frames;
        _game.Host.PressPointerAt(f + 1, from);
        for (int k = 1; k <= 10; k++)
        {
            var to = from - new Vector2(12f * k, 0);
            _game.Host.At(f + 1 + k, s => s.SetPointer(to, true));
        }
        _game.Host.ReleasePointerAt(f + 12);
        Assert.True(_game.Host.RunUntil(() => Panel.currentrowShow == 1 && !Menu.scrollSnap!.IsSnapping, 5), "the drag did not turn to the next row");
        Assert.Equal(1, Panel.currentSortShow);
        Assert.Equal(PlayDialogFlow.Text("Play_Previous_Level").Replace("\\n", "\n"), Panel.lockConditonText!.Text);
        Assert.False(Panel.lockConditonStar!.ActiveSelf);
    }

    [Fact]
    public void The_preview_plays_the_song_looked_at_but_never_while_a_play_is_loading_and_never_for_coming_soon()
    {
        LaunchToTitle();
        Assert.True(_game.Host.RunUntil(() => Menu.isPreviewMusicPlaying, 5), "the first song's preview did not start");
        Assert.Equal(0, Menu.currentSongIndexPlaying);
        var started = new List<int>();
        Menu.PreviewStarted += started.Add;

        Menu.isLoading = true;
        Menu.PlaySong(2, true);
        _game.Host.RunFor(3);
        Assert.Empty(started);

        Menu.isLoading = false;
        int soon = Menu.configSongItems.Count;
        Menu.PlaySong(soon, true);
        _game.Host.RunFor(3);
        Assert.Empty(started);
        Assert.False(Menu.isPreviewMusicPlaying);

        Menu.PlaySong(2, true);
        Assert.True(_game.Host.RunUntil(() => started.Count > 0, 5), "a preview asked for outside loading did not start");
        Assert.Equal(new[] { 2 }, started);
        Assert.Equal(2, Menu.currentSongIndexPlaying);
    }

    [Fact]
    public void The_first_visit_gives_the_welcome_gift_and_a_visit_72_hours_later_the_return_gift_each_written_at_once()
    {
        LaunchToTitle();
        var gifts = ZuConfigManager.configGift.GetAllItem();
        var profile = DesktopGame.Profiles.userProfile;
        Assert.Contains(gifts[0].ID, profile.GiftReceivedId);
        Assert.DoesNotContain(gifts[1].ID, profile.GiftReceivedId);
        Assert.True(StoredDate.TryParse(StoredSettings.GetString(SaveDataManager.KeyLastPlay), out var first));

        MainMenuManager.GiveReturnGifts(first.AddHours(71.9));
        Assert.DoesNotContain(gifts[1].ID, profile.GiftReceivedId);
        MainMenuManager.GiveReturnGifts(first.AddHours(72));
        Assert.Contains(gifts[1].ID, profile.GiftReceivedId);
        Assert.Contains(gifts[1].RewardValue, profile.SkinUnlockedId);
        Assert.Equal(UserProfileJson.Write(profile) + "\n", File.ReadAllText(_game.ProfilePath));
    }

    [Fact]
    public void A_locked_song_played_from_the_map_and_won_comes_back_open_with_its_stars_on_the_map()
    {
        LaunchToTitle();
        Click(Point(1));
        Assert.True(_game.Host.RunUntil(() => Panel.currentSortShow == 1 && !Menu.scrollSnap!.IsSnapping, 5));
        Assert.False(Point(1).isUnlock);

        Panel.btnAdPlay!.Press();
        Assert.True(DesktopGame.Store.isPlayByAd);
        Assert.True(_game.Host.RunUntil(() => Scene == SceneName.GamePlay && !Loading, 30), "the play button did not open the play scene");
        Assert.Equal("1s", DesktopGame.Store.SelectedSongVersion);
        Assert.True(_game.Host.RunUntil(() => UIManager.Instance.IsActiveDialog(DialogName.ResultDialog), 600), "the run never ended");
        var result = (UIResultDialog)UIManager.Instance.GetDialog(DialogName.ResultDialog)!.GetDialogHandler()!;
        Assert.True(result.resultData.isWin, "the bot did not win the song");
        int stars = DesktopGame.Store.RunStarCount;
        Assert.InRange(stars, 1, 3);

        _game.Host.PressKeyAt(_game.Host.Frames + 1, Key.Escape);
        Assert.True(_game.Host.RunUntil(() => Scene == SceneName.Title && !Loading && Panel.currentrowShow >= 0, 30), "home did not lead back to the map");
        var point = Point(1);
        Assert.True(point.isUnlock);
        Assert.True(point.StarParent!.ActiveSelf);
        Assert.Equal(stars, point.Star.Count(s => s.ActiveSelf));
        // The map opens where the player's stars are now, on the song just won.
        Assert.Equal(1, Panel.currentrowShow);
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.StarText!.Text);
    }
}

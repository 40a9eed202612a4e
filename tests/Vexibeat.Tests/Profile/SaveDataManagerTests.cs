/*
 * Checks the saved settings and the song progress that SaveDataManager handles: defaults and
 * stored forms, song selection, star hits, the unlock graph, wins and the choice of the next song.
 * xUnit builds a new instance of this class for each test case, so each one gets its own
 * ProgressFixture and starts from empty settings. Progress tests load songs and map first, then
 * initialise the profile and the manager, select a song, hit stars and record the win.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly ProgressFixture _f = new();
    /// <summary>
    /// Looked up on each use, not cached, because the fixture resets the static manager between
    /// tests.
    /// </summary>
    private SaveDataManager Save => SaveDataManager.Instance;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_first_launch_reads_every_default()
    {
        Assert.True(Save.isFirstOpen);
        Assert.Equal("Skin_00", Save.SkinNamePick);
        Assert.Equal("EN", Save.LanguagePick);
        Assert.True(Save.isCloudSave);
        Assert.True(Save.PushNotification);
        Assert.Equal(-1, Save.UserDecideNewUpdate);
        Assert.False(Save.isPlayByAd);
        Assert.False(Save.IsRated);
        Assert.Equal(1.5f, Save.ControlSensitivityCurrent);
        Assert.Equal(DateTime.MinValue, Save.FirstDatePlaying);
        Assert.Equal(DateTime.MinValue, Save.LastDateShowRate);
        Assert.Equal(GraphicsQualityLevel.DefaultLevel, Save.GraphicQualityUserChange);
        Assert.Equal(-1, Save.CheckPoint);
        Assert.Equal("", Save.SelectedSong);

        Save.isFirstOpen = false;
        // The stored flag is the inverse of the property: setting isFirstOpen to false writes 1,
        // and a missing key reads as a first launch.
        Assert.Equal(1, StoredSettings.GetInt("kIsFirstOpen"));
        Assert.False(Save.isFirstOpen);
    }

    [Fact]
    public void Dates_are_written_in_one_invariant_form_and_read_back_to_the_tick_after_a_restart()
    {
        // A tick is 100 nanoseconds, so 1234567 ticks add 0.1234567 seconds. All seven decimals
        // are filled, which shows up any rounding in the stored text.
        var first = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Local).AddTicks(1234567);
        var rated = new DateTime(2031, 12, 1, 0, 0, 0, DateTimeKind.Local);
        Save.FirstDatePlaying = first;
        Save.LastDateShowRate = rated;
        Assert.Equal("2024-02-29T23:59:58.1234567", StoredSettings.GetString("kFirstDatePlaying"));

        // Saving and opening the same file again plays the part of a restart, so the dates below
        // must come from disk.
        StoredSettings.Save();
        StoredSettings.Open(Path.Combine(_f.Dir, StoredSettings.FileName));
        Assert.Equal(first.Ticks, Save.FirstDatePlaying.Ticks);
        Assert.Equal(rated, Save.LastDateShowRate);
    }

    [Theory]
    [InlineData("12/03/2024 10:00:00")]
    [InlineData("2024-13-40T99:00:00.0000000")]
    [InlineData("")]
    public void A_stored_date_that_does_not_parse_reads_as_the_zero_date(string stored)
    {
        // The first case is a readable date in another form and the second has the right shape but
        // month 13. Both must give the zero date instead of throwing.
        StoredSettings.SetString("kLastDateShowRate", stored);
        Assert.Equal(DateTime.MinValue, Save.LastDateShowRate);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Push_notifications_read_true_only_for_a_stored_one(int stored)
    {
        // A missing key reads as true, as the first-launch test shows, so these cases prove that a
        // stored value is compared with 1 and not merely tested for being non-zero.
        StoredSettings.SetInt("kPushNotifi", stored);
        Assert.False(Save.PushNotification);
    }

    [Fact]
    public void Switching_push_notifications_schedules_or_cancels_the_reminders()
    {
        // Registered before the switch is touched, so that both changes reach the recorder.
        var scheduler = _f.Register<RecordingScheduler, ILocalNotificationScheduler>(new RecordingScheduler());
        Save.PushNotification = false;
        Save.PushNotification = true;
        Assert.Equal(new[] { "cancel", "schedule" }, scheduler.Calls);
        Assert.Equal(1, StoredSettings.GetInt("kPushNotifi"));
    }

    [Fact]
    public void Choosing_a_graphics_level_stores_and_applies_it()
    {
        Save.GraphicQualityUserChange = 0;
        // The fallback of -5 tells a stored 0 from a key that was never written. The key must keep
        // this exact spelling to match saved settings.
        Assert.Equal(0, StoredSettings.GetInt("kGraphicQuaityUserChange", -5));
        Assert.Equal(0, World.Current.Services.Get<IGraphicsQuality>()!.QualityLevel);
    }

    /// <summary>
    /// One star is the threshold: order 5 gives "5s" and S05_S with none, but "5f" and S05_F with
    /// one or three. "tutorial" maps to order 0 in its short version.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Selections => new()
    {
        // value, stars of order 5, selectedSongSort, version, song
        { "tutorial", 0, "0", "tutorial", "S00_S" },
        { "5", 0, "5", "5s", "S05_S" },
        { "5", 1, "5", "5f", "S05_F" },
        { "5", 3, "5", "5f", "S05_F" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Selecting_a_song_picks_the_short_version_until_it_has_a_star(string value, int stars, string sort, string version, string song)
    {
        ProgressFixture.SongOrders(new[] { 0, 5 });
        var profile = _f.InitProfile();
        // Stars are set before the selection, so the choice between short and full version can
        // take them into account.
        profile.FindSong(5)!.star = stars;

        Save.SelectedSongSort = value;

        Assert.Equal(sort, Save.SelectedSongSort);
        Assert.Equal(version, Save.SelectedSongVersion);
        Assert.Equal(song, Save.SelectedSong);
        Assert.Equal(value == "tutorial", Save.IsPlayTutorialSong);
        Assert.Equal(song, Save.GetCurrentSong()!.ID);
    }

    [Fact]
    public void A_selection_that_is_not_a_number_keeps_the_song_that_was_selected()
    {
        ProgressFixture.SongOrders(new[] { 0, 5 });
        _f.InitProfile();
        Save.SelectedSongSort = "5";
        // The raw text is still stored as the sort value; only the resolved song stays as it was.
        Save.SelectedSongSort = "Test";
        Assert.Equal("Test", Save.SelectedSongSort);
        Assert.Equal("S05_S", Save.SelectedSong);
        Assert.False(Save.IsPlayTutorialSong);
    }

    [Fact]
    public void A_star_node_hit_twice_counts_once_and_clear_starts_a_new_run()
    {
        // Stars are kept by node id, so 12, 12 and 40 count as two.
        Save.HitStar(12);
        Save.HitStar(12);
        Save.HitStar(40);
        // Moved off its default so that the return to -1 below shows that Clear reset it.
        Save.CheckPoint = 2;
        Assert.Equal(2, Save.GetStarsPerSong.Count);

        Save.Clear();
        Assert.Empty(Save.GetStarsPerSong);
        Assert.Equal(-1, Save.CheckPoint);
    }

    /// <summary>
    /// Each row is (left, middle, right) with -1 for an empty place, and the text lists each song's
    /// successors as "order:[next,next]". Member data is used because an attribute can't take a
    /// jagged array.
    /// </summary>
    public static TheoryData<int[][], string> MenuTrees => new()
    {
        // A single middle song followed by a row with left and right songs links to both.
        { new[] { new[] { -1, 0, -1 }, new[] { 1, -1, 2 } }, "0:[1,2]" },
        // A full row followed by a single middle song links all three to it.
        { new[] { new[] { 1, 2, 3 }, new[] { -1, 4, -1 } }, "1:[4] 2:[4] 3:[4]" },
        // Middle to middle; a middle song before a full row reaches all three.
        { new[] { new[] { -1, 0, -1 }, new[] { -1, 1, -1 }, new[] { 2, 3, 4 } }, "0:[1] 1:[2,3,4]" },
        // Left and right lanes run straight on; a full row's middle follows the middle.
        { new[] { new[] { 1, -1, 2 }, new[] { 3, -1, 4 }, new[] { 5, 6, 7 } }, "1:[3] 2:[4] 3:[5] 4:[7]" },
        // A left song with nothing left of it below goes to the middle.
        { new[] { new[] { 5, 6, 7 }, new[] { 8, 9, 10 } }, "5:[8] 6:[9] 7:[10]" },
        // Empty rows link nothing; the last row gets no entry.
        { new[] { new[] { -1, -1, -1 }, new[] { -1, 0, -1 } }, "" },
        // A song that leads into an unreleased song (order 31 or more) leads nowhere.
        { new[] { new[] { -1, 29, -1 }, new[] { 30, -1, 31 } }, "29:[]" },
    };

    [Theory]
    [MemberData(nameof(MenuTrees))]
    public void The_unlock_graph_links_each_map_row_to_the_next(int[][] rows, string expected)
    {
        ProgressFixture.Menu(rows);
        Save.Init();
        // Keys are sorted because a dictionary promises no order. The successor lists are not, so
        // the order within them is part of the check.
        string actual = string.Join(" ", Save.dicMenuTree.OrderBy(kv => kv.Key).Select(kv => kv.Key + ":[" + string.Join(",", kv.Value) + "]"));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Sets up a run on song 0 that is ready for SaveDataPlayerWin: hadStars are already booked,
    /// earned are hit in this run, and unlockAt gives the star requirement of songs 0, 1 and 2. On
    /// the map, song 0 leads to 1 and 2. The catalogue must be loaded before InitProfile and the
    /// map before Save.Init, which builds the unlock graph from it.
    /// </summary>
    private UserProfile WonProfile(int hadStars, int earned, int[] unlockAt)
    {
        ProgressFixture.SongOrders(new[] { 0, 1, 2 }, o => unlockAt[o]);
        ProgressFixture.Menu(new[] { -1, 0, -1 }, new[] { 1, -1, 2 });
        var profile = _f.InitProfile();
        Save.Init();
        profile.FindSong(0)!.star = hadStars;
        // The star was written straight into the song's record, so the total has to be recomputed
        // by hand.
        profile.UpdateTotalStar();
        Save.SelectedSongSort = "0";
        // Each hit uses a different node id, since a repeated one would not count.
        for (int i = 0; i < earned; i++) Save.HitStar(100 + i);
        return profile;
    }

    /// <summary>
    /// With 3 stars booked and 2 earned, the song stays at 3 and the total is 3, not 5: a win
    /// raises the song to the better result and never adds the two.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 3)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(0, 1, 1, 1)]
    public void A_win_keeps_the_best_stars_and_the_total_follows(int had, int earned, int expectedStars, int expectedTotal)
    {
        var profile = WonProfile(had, earned, new[] { 0, 0, 0 });
        Save.SaveDataPlayerWin();
        Assert.Equal(expectedStars, profile.FindSong(0)!.star);
        Assert.Equal(expectedTotal, profile.TotalStar);
    }

    /// <summary>
    /// With 1 star booked and 3 items hit, the credit makes four nodes, which count as 3. With 2
    /// booked and 2 hit, it makes 3, which beats the old 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    public void A_replay_credited_its_first_star_books_and_shows_at_most_three(int had, int starItemsHit)
    {
        // The node ids used here start at 100, so the credit's id of -1 can't collide with one and
        // always adds a star.
        var profile = WonProfile(had, starItemsHit, new[] { 0, 0, 0 });
        // The play HUD credits a song that already has stars with one at the start of a replay.
        new SaveDataRunState().HitStar(-1);

        int expected = Math.Min(starItemsHit + 1, 3);
        Assert.Equal(expected, new SaveDataRunState().StarCount);
        Save.SaveDataPlayerWin();
        Assert.Equal(Math.Max(had, expected), profile.FindSong(0)!.star);
        Assert.Equal(Math.Max(had, expected), profile.TotalStar);
    }

    [Fact]
    public void A_win_unlocks_the_next_songs_whose_star_requirement_the_total_meets()
    {
        // The win brings the total to 2, which meets song 1's requirement of 2 but not song 2's of
        // 3, though the map links song 0 to both.
        var profile = WonProfile(0, 2, new[] { 0, 2, 3 });
        Save.SaveDataPlayerWin();
        Assert.True(profile.FindSong(1)!.isUnLock);
        Assert.False(profile.FindSong(2)!.isUnLock);
    }

    [Fact]
    public void A_win_without_a_star_changes_nothing_and_posts_nothing()
    {
        var games = _f.Register<FakeGameServices, IGameServicesAccount>(new FakeGameServices());
        var manager = new GameObject("games").AddComponent<GooglePlayGameManager>();
        manager.Activate(null);
        // The host must run a step before the sign-in shows. Checking it here matters, because
        // without a signed-in account an empty report list would prove nothing.
        _f.Host.Step();
        Assert.True(manager.isAuthenticated);

        var profile = WonProfile(0, 0, new[] { 0, 0, 0 });
        // Comparing the written JSON covers every field that is saved, not just stars and locks.
        string before = UserProfileJson.Write(profile);
        Save.SaveDataPlayerWin();
        _f.Host.Step();
        Assert.Equal(before, UserProfileJson.Write(profile));
        Assert.Empty(games.Reports);

        // The same set-up with one star does post a total of 1, which shows that the empty list
        // above came from the missing star and not from broken wiring.
        Save.HitStar(1);
        Save.SaveDataPlayerWin();
        _f.Host.Step();
        Assert.Equal(new[] { ("vexibeat_total_stars", 1L) }, games.Reports);
    }

    [Fact]
    public void A_locked_song_started_anyway_is_unlocked_for_good_by_its_win()
    {
        // Song 2 asks for 9 stars and the total only reaches 1, so its unlock can't come from the
        // star requirement. The star hit before the switch to song 2 still counts for the run,
        // hence the 1 booked there.
        var profile = WonProfile(0, 1, new[] { 0, 9, 9 });
        Save.SelectedSongSort = "2";
        Save.isPlayByAd = true;
        Save.SaveDataPlayerWin();
        Assert.True(profile.FindSong(2)!.isUnLock);
        Assert.Equal(1, profile.FindSong(2)!.star);
    }

    [Fact]
    public void The_next_song_follows_the_map_then_the_first_locked_song_then_the_fewest_stars()
    {
        // Song 3 is in the catalogue but not on the map, while 30 and 31 are on the map but not in
        // the catalogue. The graph becomes 0 to 1 and 2, 1 and 2 to 29, and 29 to nothing.
        ProgressFixture.SongOrders(new[] { 0, 1, 2, 3, 29 });
        ProgressFixture.Menu(new[] { -1, 0, -1 }, new[] { 1, -1, 2 }, new[] { -1, 29, -1 }, new[] { 30, -1, 31 });
        var profile = _f.InitProfile();
        Save.Init();

        Save.SelectedSongSort = "0";
        // Song 0 has two successors, 1 and 2, and the first is offered in its short version.
        Assert.Equal("S01_S", Save.GetUnlockNextSongs()!.ID);

        // Song 29 leads into unreleased songs: the first locked released song is offered.
        Save.SelectedSongSort = "29";
        Assert.Equal("S01_S", Save.GetUnlockNextSongs()!.ID);

        // Everything unlocked: the released song with the fewest stars (the first of equals).
        foreach (var s in profile.dictSongStatus) { s.isUnLock = true; s.star = 3; }
        // Songs 2 and 3 tie at one star, so the result also checks that the earlier one wins. Song
        // 29 is still selected, which keeps the map from supplying an answer.
        profile.FindSong(2)!.star = 1;
        profile.FindSong(3)!.star = 1;
        Assert.Equal("S02_S", Save.GetUnlockNextSongs()!.ID);

        // All at three stars still finds one below four; a song with no map entry gets nothing.
        profile.FindSong(2)!.star = 3;
        profile.FindSong(3)!.star = 3;
        Assert.Equal("S00_S", Save.GetUnlockNextSongs()!.ID);
        // Orders without a graph entry stop the search at once: other released songs exist, yet
        // none is offered. That differs from song 29, whose entry is present but empty.
        Save.SelectedSongSort = "3";
        Assert.Null(Save.GetUnlockNextSongs());
    }
}

/*
 * Checks how UserProfileManager settles a difference between the local profile and the cloud copy:
 * take the cloud's, push the local one, ask the player or leave both alone. Many tests hand a
 * cloud line straight to LoadUserProfileCallback; the later ones start the services and let the
 * host run, so that sign-in and reading happen too. FakeCloud records pushes, RecordingMessageBox
 * records prompts and _synced counts completed take-overs, and Outcome reads the decision from
 * these three. The manager changes its own profile in place, so tests save the local JSON line
 * beforehand to compare.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;

namespace Vexibeat.Tests.Profile;

public sealed class CloudSyncTests : IDisposable
{
    private const string Player = "player-1";
    private readonly ProgressFixture _f = new();
    private readonly FakeCloud _cloud = new();
    private readonly RecordingMessageBox _box = new();
    private readonly UserProfileManager _manager;
    /// <summary>
    /// Raised through OnSyncUserProfile, which the manager fires when it has taken a cloud copy.
    /// </summary>
    private int _synced;

    public CloudSyncTests()
    {
        // One fake object serves as both store and sign-in, so a test can make either step fail
        // through the same field.
        _f.Register<FakeCloud, ICloudProfileStore>(_cloud);
        _f.Register<FakeCloud, ICloudSignIn>(_cloud);
        _f.Register<RecordingMessageBox, IMessageBoxPresenter>(_box);
        // The song list has to match the orders used by ProfileWith, because a taken profile is
        // filled up with the songs of this list.
        ProgressFixture.SongOrders(Enumerable.Range(0, Orders));
        // The texts hold a backslash and an n, as a string table does; the prompt has to show a
        // real line break in that place.
        ProgressFixture.Strings(
            ("Sync_Data_Star", new[] { ("EN", "Found {0} stars\\nTake it?"), ("AR", "AR {0}") }),
            ("Sync_Data_Skin", new[] { ("EN", "More balls, {0} stars\\nTake it?") }),
            ("Yes", new[] { ("EN", "Yes") }));
        ZuLocalizationManager.Init();
        _manager = _f.ProfileManager();
        _manager.Init();
        // Tests that call the callback directly go through no sign-in, so the cloud reference that
        // a push needs is set by hand.
        _manager.reference = _cloud;
        _manager.OnSyncUserProfile += () => _synced++;
    }

    public void Dispose() => _f.Dispose();

    private const int Orders = 10;

    /// <summary>A copy as a game with this song list writes it: an entry for every order, the stars three to a song from order 0 on.</summary>
    private static UserProfile ProfileWith(int stars, int skins)
    {
        var p = new UserProfile();
        for (int i = 0; i < skins; i++) p.SkinUnlockedId.Add("s" + i);
        for (int order = 0; order < Orders; order++)
        {
            // Spreads the total over the songs: 20 stars give three to each of the orders 0 to 5,
            // two to order 6 and none to the rest. Ten songs hold 30 stars at most, and anything
            // above that is cut off.
            int star = Math.Clamp(stars - 3 * order, 0, 3);
            p.dictSongStatus.Add(new PlayerSongsInfomation(order, star, order == 0 || star > 0));
        }
        // The total is computed from the songs, because a copy whose total disagrees with them is
        // refused.
        p.UpdateTotalStar();
        return p;
    }

    private void SetLocal(int stars, int skins)
    {
        var like = ProfileWith(stars, skins);
        // Replaces the contents and not the profile object, so the manager goes on working with
        // the instance it has; fields not named here keep their values.
        _manager.userProfile.dictSongStatus = like.dictSongStatus;
        _manager.userProfile.TotalStar = like.TotalStar;
        _manager.userProfile.SkinUnlockedId = like.SkinUnlockedId;
    }

    private string SetCloud(int stars, int skins)
    {
        // The line is returned as well as stored, since a direct call of the callback needs it as
        // an argument.
        string line = UserProfileJson.Write(ProfileWith(stars, skins));
        _cloud.Nodes["up/" + Player] = new Dictionary<string, string> { ["data"] = line };
        return line;
    }

    /// <summary>
    /// The order of the checks decides when several things happened: a prompt hides a take-over,
    /// and that hides a push. The records add up over the whole test, so the answer describes a
    /// single sync only if the ones before it did nothing.
    /// </summary>
    private string Outcome()
    {
        if (_box.Shown.Count > 0) return "asked";
        if (_synced > 0) return "taken";
        if (_cloud.Pushes.Count > 0) return "pushed";
        return "nothing";
    }

    /// <summary>
    /// Stars are compared first and skins break a tie: 5 stars with 2 skins lose to 5 stars with 3.
    /// A cloud copy that is behind is overwritten without a question in both modes, and equal
    /// progress changes nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 18, 0, true, "taken")]
    [InlineData(20, 0, 18, 0, false, "asked")]
    [InlineData(18, 0, 20, 0, true, "pushed")]
    [InlineData(18, 0, 20, 0, false, "pushed")]
    [InlineData(5, 5, 5, 3, true, "taken")]
    [InlineData(5, 5, 5, 3, false, "asked")]
    [InlineData(5, 2, 5, 3, true, "pushed")]
    [InlineData(5, 3, 5, 3, true, "nothing")]
    [InlineData(5, 3, 5, 3, false, "nothing")]
    public void More_progress_wins_and_a_manual_sync_asks_before_taking_the_cloud_copy(
        int cloudStars, int cloudSkins, int localStars, int localSkins, bool auto, string expected)
    {
        string cloudLine = SetCloud(cloudStars, cloudSkins);
        SetLocal(localStars, localSkins);
        // Written out before the sync, as a take-over would change the profile it is read from.
        string localLine = UserProfileJson.Write(_manager.userProfile);

        _manager.LoadUserProfileCallback(Player, cloudLine, auto);

        Assert.Equal(expected, Outcome());
        switch (expected)
        {
            case "taken":
                // Both lines come from the same writer, so equal text means that the whole profile
                // was taken over.
                Assert.Equal(cloudLine, UserProfileJson.Write(_manager.userProfile));
                break;
            case "pushed":
                var push = Assert.Single(_cloud.Pushes);
                // The push path starts with a slash, while the keys of the fake's nodes do not.
                Assert.Equal("/up/" + Player, push.Path);
                Assert.Equal(new Dictionary<string, string> { ["data"] = localLine }, push.Node);
                break;
            // Covers "asked" as well as "nothing": until the player answers, neither copy may
            // change.
            default:
                Assert.Empty(_cloud.Pushes);
                Assert.Equal(localLine, UserProfileJson.Write(_manager.userProfile));
                break;
        }
    }

    [Fact]
    public void An_empty_cloud_node_gets_the_local_profile()
    {
        _manager.userProfile.FindSong(0)!.star = 2;
        _manager.LoadUserProfileCallback(Player, "", isAutoSync: false);
        // The local line is read after the call, so this compares the push with the profile as the
        // sync left it.
        Assert.Equal(UserProfileJson.Write(_manager.userProfile), Assert.Single(_cloud.Pushes).Node["data"]);
        Assert.Empty(_box.Shown);
    }

    [Fact]
    public void The_prompt_shows_the_cloud_stars_and_its_answers_take_the_copy_or_turn_cloud_save_off()
    {
        string cloudLine = SetCloud(20, 0);
        int switchRefreshed = 0;
        _manager.OnCloudSaveSwitchChanged += () => switchRefreshed++;

        _manager.LoadUserProfileCallback(Player, cloudLine, isAutoSync: false);
        var ask = Assert.Single(_box.Shown);
        Assert.Equal("Found 20 stars\nTake it?", ask.Text);
        Assert.Equal("Yes", ask.OkText);
        Assert.True(ask.ShowCloseButton);
        Assert.False(ask.IsWarning);
        // Showing the prompt must not take anything yet.
        Assert.Equal(0, _synced);

        // Closing the prompt is a refusal: it turns cloud saving off, reports that once so the
        // switch can be redrawn, and leaves the profile alone.
        ask.OnClose!();
        Assert.False(SaveDataManager.Instance.isCloudSave);
        Assert.Equal(1, switchRefreshed);
        Assert.Equal(0, _synced);

        // The recorded prompt keeps both answers, so the test can give the second one after the
        // first. This one hides the box and takes the copy.
        ask.OnOk!();
        Assert.Equal(1, _box.Hidden);
        Assert.Equal(1, _synced);
        Assert.Equal(20, _manager.userProfile.TotalStar);
    }

    [Fact]
    public void In_arabic_the_stars_in_the_prompt_have_their_digits_reversed()
    {
        // Set before the sync, because the prompt's text is built during the call. 21 turns into
        // 12, a change that a number such as 22 would not show.
        SaveDataManager.Instance.LanguagePick = "AR";
        _manager.LoadUserProfileCallback(Player, SetCloud(21, 0), isAutoSync: false);
        Assert.Equal("AR 12", Assert.Single(_box.Shown).Text);
    }

    [Fact]
    public void A_cloud_copy_that_is_not_a_profile_is_left_alone_and_so_is_the_local_one()
    {
        SetLocal(3, 0);
        string localLine = UserProfileJson.Write(_manager.userProfile);
        // The total is a word where a number belongs, so the line is valid JSON but cannot be read
        // as a profile.
        _manager.LoadUserProfileCallback(Player, "{\"TotalStar\":\"lots\"}", isAutoSync: true);

        Assert.Equal("nothing", Outcome());
        Assert.Equal(localLine, UserProfileJson.Write(_manager.userProfile));
        // The log line carries a fingerprint of the player id and not the id itself.
        Assert.Contains(_f.Messages(LogLevel.Error), m => m.StartsWith("Cloud profile up/" + PlayerIds.Fingerprint(Player) + " is not a readable profile", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the last row -5 and 9 add up to the stated 4, so comparing totals would let it pass; the
    /// star count of a single song has to be checked too. A copy with no song list counts as having
    /// no songs.
    /// </summary>
    public static TheoryData<string, string> InconsistentCopies => new()
    {
        // cloud line, what the refusal says
        { "{\"SkinUnlockedId\":[],\"dictSongStatus\":[],\"TotalStar\":16}", "its TotalStar is 16 but its 0 songs hold 0 stars" },
        { "{\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":1}],\"TotalStar\":30}", "its TotalStar is 30 but its 1 songs hold 1 stars" },
        { "{\"TotalStar\":30}", "its TotalStar is 30 but its 0 songs hold 0 stars" },
        { "{\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":-5},{\"Order\":1,\"isUnLock\":true,\"star\":9}],\"TotalStar\":4}", "song order 0 has -5 stars" },
    };

    [Theory]
    [MemberData(nameof(InconsistentCopies))]
    public void A_cloud_copy_whose_total_disagrees_with_its_songs_is_refused_and_both_copies_stay(string cloudLine, string why)
    {
        SetLocal(7, 1);
        string localLine = UserProfileJson.Write(_manager.userProfile);

        foreach (bool auto in new[] { true, false })
            _manager.LoadUserProfileCallback(Player, cloudLine, auto);
        // Even the version that takes a cloud copy whatever its progress must refuse an
        // inconsistent one.
        Application.Version = UserProfileManager.TakeOverVersion;
        _manager.LoadUserProfileCallback(Player, cloudLine, isAutoSync: true);

        Assert.Equal("nothing", Outcome());
        Assert.Equal(localLine, UserProfileJson.Write(_manager.userProfile));
        // A backup belongs to a take-over, so a refusal leaves none behind.
        Assert.Empty(UserProfileManager.ProfileBackups(_f.Dir));
        // Three errors for three calls: automatic, manual and with the take-over version.
        Assert.Equal(3, _f.Messages(LogLevel.Error).Count(m => m == "Cloud profile up/" + PlayerIds.Fingerprint(Player)
            + " is refused: " + why + "; both copies are left as they are"));
    }

    [Fact]
    public void A_cloud_copy_from_a_build_that_booked_four_stars_counts_three_a_song()
    {
        // Two songs of four stars: eight as written, six as counted, so a local six is not behind.
        const string cloudLine = "{\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":4},{\"Order\":1,\"isUnLock\":true,\"star\":4}],\"TotalStar\":8}";
        // The stated total of 8 agrees with the stars as written, so the copy is not refused; the
        // cap of three a song applies to the comparison.
        SetLocal(6, 0);
        _manager.LoadUserProfileCallback(Player, cloudLine, isAutoSync: true);
        Assert.Equal("nothing", Outcome());

        // With five stars the local profile is behind the counted six, so the same line is now
        // taken.
        SetLocal(5, 0);
        _manager.LoadUserProfileCallback(Player, cloudLine, isAutoSync: true);
        Assert.Equal("taken", Outcome());
        // Looks at the first two songs alone, because the taken profile is filled up with the rest
        // of the song list.
        Assert.Equal(new[] { 3, 3 }, _manager.userProfile.dictSongStatus.Take(2).Select(s => s.star));
        Assert.Equal(6, _manager.userProfile.TotalStar);
    }

    [Fact]
    public void Every_take_over_keeps_the_local_profile_as_a_dated_backup_and_logs_both_totals()
    {
        var lines = new List<string>();
        // Two rounds more than are kept, so the two oldest backups have to go. The cloud stars
        // rise to 21 + BackupsKept and must stay within the 30 that ProfileWith can hand out.
        for (int i = 0; i < UserProfileManager.BackupsKept + 2; i++)
        {
            // The local total is lower than the cloud's in every round, so each sync ends in a
            // take-over, and the differing totals tell the backups apart.
            SetLocal(i, 0);
            lines.Add(UserProfileJson.Write(_manager.userProfile));
            _manager.LoadUserProfileCallback(Player, SetCloud(20 + i, 0), isAutoSync: true);
            Assert.Equal(20 + i, _manager.userProfile.TotalStar);
            Assert.Contains(_f.Messages(LogLevel.Warning), m => m.StartsWith("Cloud profile up/" + PlayerIds.Fingerprint(Player)
                + " taken over: the cloud copy has " + (20 + i) + " stars, the local profile had " + i + ";", StringComparison.Ordinal));
        }

        // The newest few are kept, each holding the local profile that was replaced.
        var backups = UserProfileManager.ProfileBackups(_f.Dir);
        // Compares in order, so ProfileBackups has to list the oldest first. The line break at the
        // end of a file is not part of the saved line.
        Assert.Equal(string.Join("\n", lines.TakeLast(UserProfileManager.BackupsKept)), string.Join("\n", backups.Select(p => File.ReadAllText(p).TrimEnd('\n'))));
        // The name holds a UTC time to the second and a two-digit number, which leaves room for
        // several backups within one second, as this loop can make.
        Assert.All(backups, p => Assert.Matches(@"^UserProfile\.data\.\d{8}T\d{6}Z-\d{2}\.bak$", Path.GetFileName(p)));
    }

    [Fact]
    public void Without_a_backup_the_cloud_copy_is_not_taken()
    {
        SetLocal(2, 0);
        string localLine = UserProfileJson.Write(_manager.userProfile);
        // The hook runs before a written file gets its final name, so throwing here makes the
        // backup fail as a full disk would.
        AtomicFile.BeforeRename = tmp => throw new IOException("No space left on device");

        _manager.LoadUserProfileCallback(Player, SetCloud(20, 0), isAutoSync: true);

        Assert.Equal(localLine, UserProfileJson.Write(_manager.userProfile));
        // The better cloud copy has to wait: replacing the local profile without a backup would
        // lose it for good.
        Assert.Equal(0, _synced);
        Assert.Contains(_f.Messages(LogLevel.Error), m => m.Contains("is not taken over: the local profile could not be kept as a backup (No space left on device)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_release_with_the_one_time_take_over_takes_the_cloud_copy_once_whatever_it_holds()
    {
        Application.Version = UserProfileManager.TakeOverVersion;
        SetLocal(9, 4);
        // One star and no skins would lose by the usual rule and cause a push. Here the copy is
        // taken, and without a prompt although the sync is manual.
        string cloudLine = SetCloud(1, 0);

        _manager.LoadUserProfileCallback(Player, cloudLine, isAutoSync: false);
        Assert.Equal(1, _manager.userProfile.TotalStar);
        Assert.Equal(1, _synced);
        // The stored mark is what limits this to a single time.
        Assert.Equal(1, StoredSettings.GetInt("delete01"));

        SetCloud(0, 0);
        _manager.LoadUserProfileCallback(Player, UserProfileJson.Write(ProfileWith(0, 0)), isAutoSync: false);
        // The second sync follows the usual rule: the local one star beats zero, so it is pushed.
        // A single push in all also shows that the first sync sent nothing.
        Assert.Single(_cloud.Pushes);
    }

    /// <summary>
    /// Registers the fake services before it adds the components that use them. The sync then
    /// proceeds as the host runs, so callers must advance the host to see a result.
    /// </summary>
    private (FakeAnalytics Analytics, FakeGameServices Games) StartServices(bool analyticsAvailable = true)
    {
        var analytics = _f.Register<FakeAnalytics, IAnalyticsService>(new FakeAnalytics { Available = analyticsAvailable });
        // The account id equals the one SetCloud stores under, so the sync finds that node.
        var games = _f.Register<FakeGameServices, IGameServicesAccount>(new FakeGameServices { Id = Player });
        new GameObject("games").AddComponent<GooglePlayGameManager>().Activate(null);
        new GameObject("tracking").AddComponent<TrackingLog>();
        return (analytics, games);
    }

    [Fact]
    public void At_start_up_the_automatic_sync_signs_in_reads_the_players_node_and_takes_a_better_cloud_copy()
    {
        SetCloud(20, 2);
        StartServices();

        // Waits for the whole chain of sign-in, reading and comparing, with five seconds as the
        // limit.
        Assert.True(_f.Host.RunUntil(() => _synced > 0, 5));
        Assert.True(_manager.DoneAuth);
        Assert.True(_manager.isAuth);
        Assert.Equal(20, _manager.userProfile.TotalStar);
    }

    [Fact]
    public void A_failed_cloud_read_is_logged_and_changes_nothing()
    {
        _cloud.ReadFails = true;
        StartServices();
        // The logged error is the sign that the read has ended; checking the outcome earlier would
        // pass without proving anything.
        Assert.True(_f.Host.RunUntil(() => _f.Messages(LogLevel.Error).Any(m => m == "LoadUserProfile IEnumerator error network down"), 5));
        Assert.Equal("nothing", Outcome());
    }

    [Fact]
    public void Without_analytics_there_is_no_cloud_sign_in_and_the_profile_stays_local()
    {
        SetCloud(20, 0);
        StartServices(analyticsAvailable: false);
        // There is no event to wait for when nothing should happen, so the test runs for a fixed
        // time.
        _f.Host.RunFor(3);
        Assert.False(_manager.DoneAuth);
        Assert.Equal("nothing", Outcome());
    }

    [Fact]
    public void A_refused_cloud_sign_in_ends_every_sync_quietly()
    {
        _cloud.SignInFails = true;
        SetCloud(20, 0);
        StartServices();
        // DoneAuth says that the attempt is over and isAuth whether it worked, so a refusal sets
        // the first and leaves the second false.
        Assert.True(_f.Host.RunUntil(() => _manager.DoneAuth, 5));
        // Two more seconds give a sync that wrongly goes on the time to show itself.
        _f.Host.RunFor(2);
        Assert.False(_manager.isAuth);
        Assert.Equal("nothing", Outcome());
    }

    [Fact]
    public void A_cloud_copy_from_an_older_song_list_gets_the_newer_songs_when_it_is_taken()
    {
        var older = ProfileWith(20, 0);
        // With 20 stars the last order holds none, so the total still agrees with the songs after
        // it is removed and the copy is accepted.
        older.dictSongStatus.RemoveAll(s => s.Order == Orders - 1);
        _manager.LoadUserProfileCallback(Player, UserProfileJson.Write(older), isAutoSync: true);

        Assert.Equal(1, _synced);
        // The missing order is back in its place, and the list is complete and sorted as the song
        // list has it.
        Assert.Equal(Enumerable.Range(0, Orders), _manager.userProfile.dictSongStatus.Select(s => s.Order));
        var added = _manager.userProfile.FindSong(Orders - 1)!;
        Assert.False(added.isUnLock);
        Assert.Equal(0, added.star);
        // A song that was in the copy keeps its stars; the added one starts locked and empty.
        Assert.Equal(3, _manager.userProfile.FindSong(1)!.star);
    }
}

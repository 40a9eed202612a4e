/*
 * Checks how a player's profile is read from and written to a real file in the fixture's folder,
 * through UserProfileManager and UserProfileJson. Manager tests first set the song orders and any
 * file content, then run Init, because Init is where the file is read, repaired and merged with
 * the song orders. Saves come from SaveData, a pause or a quit, and the checks then compare the
 * file's content and the logged messages. The static hook AtomicFile.BeforeRename plays a failing
 * disk; it outlives a single call, so a test that sets it also clears it.
 */
using System.Text;
using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class UserProfileFileTests : IDisposable
{
    /// <summary>
    /// Field order and spacing are part of the expectation, since the file is compared byte for
    /// byte. The trailing newline is left out here and added at each use.
    /// </summary>
    private const string EmptyLine =
        "{\"Version\":0,\"SkinUnlockedId\":[],\"AchievementDoneId\":[],\"AchievementProgress\":[0,0,0],\"GiftReceivedId\":[],\"dictSongStatus\":[],\"TotalStar\":0}";

    /// <summary>
    /// What song orders 0 and 1 give a new player: order 0 open, order 1 locked, no stars on
    /// either.
    /// </summary>
    private const string TwoSongLine =
        "{\"Version\":0,\"SkinUnlockedId\":[],\"AchievementDoneId\":[],\"AchievementProgress\":[0,0,0],\"GiftReceivedId\":[],\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":0},{\"Order\":1,\"isUnLock\":false,\"star\":0}],\"TotalStar\":0}";

    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the disk again on each access, so a copy taken before a save can be compared with the
    /// state after it.
    /// </summary>
    private byte[] FileBytes => File.ReadAllBytes(_f.ProfilePath);

    [Fact]
    public void A_first_start_creates_the_empty_profile_line_and_the_completed_list_is_written_at_the_next_save()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        var profile = _f.InitProfile();

        // The file still has an empty song list while the profile in memory already has two songs:
        // the file is created before the song orders are merged in. Comparing bytes also rules out
        // a byte order mark or a different line ending.
        Assert.Equal(Encoding.UTF8.GetBytes(EmptyLine + "\n"), FileBytes);
        Assert.Equal(2, profile.dictSongStatus.Count);

        Application.NotifyPause(true);
        Assert.Equal(Encoding.UTF8.GetBytes(TwoSongLine + "\n"), FileBytes);
    }

    [Fact]
    public void A_saved_profile_reads_back_whole_and_reading_keeps_fields_the_line_lacks()
    {
        // The bare braces add to the lists the new profile already holds, while
        // AchievementProgress is assigned as a whole list, so its three counters replace what was
        // there instead of following it.
        var profile = new UserProfile
        {
            SkinUnlockedId = { "02", "quote\"back\\slash", "ünï" },
            AchievementDoneId = { "0" },
            AchievementProgress = new List<int> { 0, 7, 0 },
            GiftReceivedId = { "g1" },
            dictSongStatus = { new PlayerSongsInfomation(0, 3, true), new PlayerSongsInfomation(4, 1, false) },
        };
        // Sets TotalStar to 3 + 1 = 4; it has to run before Write for the line to carry that
        // total.
        profile.UpdateTotalStar();
        string line = UserProfileJson.Write(profile);

        var back = new UserProfile();
        Assert.True(UserProfileJson.Overwrite(back, line).IsClean);
        // Writing the copy again compares the whole profile at once, including the quote,
        // backslash and non-ASCII letters in the skin ids.
        Assert.Equal(line, UserProfileJson.Write(back));
        Assert.Equal(4, back.TotalStar);

        // Overwrite takes TotalStar as written, 9, without recounting the songs' 4 stars. An
        // unknown field does not make the result unclean, and a missing one leaves the list alone.
        Assert.True(UserProfileJson.Overwrite(back, "{\"TotalStar\":9,\"Unknown\":[1]}").IsClean);
        Assert.Equal(9, back.TotalStar);
        Assert.Equal(profile.SkinUnlockedId, back.SkinUnlockedId);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_profile_file()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        var manager = _f.ProfileManager();
        manager.Init();
        manager.SaveData();
        byte[] before = FileBytes;

        manager.userProfile.FindSong(1)!.star = 3;
        // The hook runs once the temporary file is written but has not yet taken the profile's
        // name. SaveData has to catch the exception itself, or the test would end here.
        AtomicFile.BeforeRename = tmp => throw new IOException("power cut after writing " + Path.GetFileName(tmp));
        manager.SaveData();

        Assert.Equal(before, FileBytes);
        Assert.Empty(Directory.GetFiles(_f.Dir, "*.tmp"));
        Assert.Contains(_f.Messages(LogLevel.Error), m => m.StartsWith("Profile could not be saved to " + _f.ProfilePath, StringComparison.Ordinal));

        // The three stars stayed in memory through the failed save, so the next working save
        // writes them.
        AtomicFile.BeforeRename = null;
        manager.SaveData();
        Assert.Contains("\"star\":3", File.ReadAllText(_f.ProfilePath));
    }

    [Fact]
    public void A_song_booked_with_more_than_three_stars_reads_as_three_and_the_total_is_recounted()
    {
        ProgressFixture.SongOrders(new[] { 0, 1, 2 });
        // As an older build wrote it after replays: four songs of four stars each.
        File.WriteAllText(_f.ProfilePath, "{\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":4},"
            + "{\"Order\":1,\"isUnLock\":true,\"star\":2},{\"Order\":2,\"isUnLock\":true,\"star\":4}],\"TotalStar\":10}\n");

        var profile = _f.InitProfile();

        // Each count is cut to 3 on its own, so 4, 2, 4 becomes 3, 2, 3, and the total is 8
        // instead of the stored 10.
        Assert.Equal(new[] { 3, 2, 3 }, profile.dictSongStatus.Select(s => s.star));
        Assert.Equal(8, profile.TotalStar);
        var warning = Assert.Single(_f.Messages(LogLevel.Warning), m => m.StartsWith("Profile file ", StringComparison.Ordinal));
        Assert.Contains("order 0: 4 stars, order 2: 4 stars", warning);
        // An old build's booking is no damage: nothing is kept aside.
        Assert.False(File.Exists(_f.ProfilePath + ".bad"));
    }

    [Fact]
    public void A_read_only_profile_file_is_read_never_replaced_and_the_run_knows_its_progress_is_not_saved()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        File.WriteAllText(_f.ProfilePath, TwoSongLine + "\n");
        File.SetAttributes(_f.ProfilePath, FileAttributes.ReadOnly);
        try
        {
            var manager = _f.ProfileManager();
            manager.Init();
            manager.userProfile.FindSong(1)!.star = 2;
            // Three pauses and a quit ask for four saves, yet the log may hold just one warning.
            for (int i = 0; i < 3; i++) Application.NotifyPause(true);
            Application.NotifyQuit();

            Assert.Equal(TwoSongLine + "\n", File.ReadAllText(_f.ProfilePath));
            Assert.True(StoredSettings.IsReadOnlyFile(_f.ProfilePath));
            var problem = UserProfileManager.SaveProblem!;
            Assert.True(problem.Withheld);
            Assert.Equal("the file is read-only, so it is left as it is", problem.Reason);
            Assert.Single(_f.Messages(LogLevel.Warning), m => m.StartsWith("Profile not saved to " + _f.ProfilePath, StringComparison.Ordinal));
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the attribute is cleared even when an
            // assertion fails, before the fixture is disposed.
            File.SetAttributes(_f.ProfilePath, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_disk_that_takes_no_writes_is_found_at_start_without_touching_the_profile()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        File.WriteAllText(_f.ProfilePath, TwoSongLine + "\n");
        AtomicFile.BeforeRename = _ => throw new UnauthorizedAccessException("Access to the path is denied.");

        // No save is asked for here: Init alone has to notice that renaming fails.
        _f.InitProfile();

        Assert.Equal("the data folder may not be written (permission denied)", UserProfileManager.SaveProblem?.Reason);
        AtomicFile.BeforeRename = null;
        Assert.Equal(TwoSongLine + "\n", File.ReadAllText(_f.ProfilePath));
        // Neither a temporary file nor a copy set aside may remain beside the profile.
        Assert.Equal(new[] { "UserProfile.data" }, Directory.GetFiles(_f.Dir).Select(Path.GetFileName).Where(n => n!.Contains("UserProfile")));
    }

    /// <summary>
    /// The third row is cut off inside its list, so not even the complete "01" is taken. The last
    /// row is valid JSON with wrong types in two fields, and there the readable skin list survives.
    /// </summary>
    public static TheoryData<string, string[]> BadFirstLines => new()
    {
        // first line, skins the profile still gets from it
        { "garbage", Array.Empty<string>() },
        { "", Array.Empty<string>() },
        { "{\"Version\":0,\"SkinUnlockedId\":[\"01\",\"0", Array.Empty<string>() },
        { "[1,2,3]", Array.Empty<string>() },
        { "{\"SkinUnlockedId\":[\"01\"],\"TotalStar\":\"many\",\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":1}]}", new[] { "01" } },
    };

    [Theory]
    [MemberData(nameof(BadFirstLines))]
    public void A_first_line_that_is_not_a_profile_is_kept_aside_and_play_goes_on(string firstLine, string[] skins)
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        // The second line shows that the whole file is kept aside, not just the line that failed.
        byte[] original = Encoding.UTF8.GetBytes(firstLine + "\nsecond line\n");
        File.WriteAllBytes(_f.ProfilePath, original);

        var manager = _f.ProfileManager();
        manager.Init();

        string bad = _f.ProfilePath + ".bad";
        Assert.Equal(original, File.ReadAllBytes(bad));
        var error = Assert.Single(_f.Messages(LogLevel.Error), m => m.Contains(bad, StringComparison.Ordinal));
        Assert.StartsWith("Profile file " + _f.ProfilePath + ", line 1: ", error);
        Assert.Equal(skins, manager.userProfile.SkinUnlockedId);
        Assert.Equal(0, manager.userProfile.TotalStar);
        // In the last row the file already names order 0 in a damaged entry; the list must still
        // hold each order once.
        Assert.Equal(new[] { 0, 1 }, manager.userProfile.dictSongStatus.Select(s => s.Order));
        Assert.True(manager.DoneInit);

        // Saving now replaces the bad file with a readable profile and must leave the copy set
        // aside as it was.
        manager.SaveData();
        Assert.True(UserProfileJson.Overwrite(new UserProfile(), File.ReadLines(_f.ProfilePath).First()).IsClean);
        Assert.Equal(original, File.ReadAllBytes(bad));
    }

    [Fact]
    public void New_song_orders_join_the_list_locked_and_orders_gone_from_the_catalogue_stay()
    {
        File.WriteAllText(_f.ProfilePath,
            "{\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":2},{\"Order\":9,\"isUnLock\":true,\"star\":1}],\"TotalStar\":3}\n");
        ProgressFixture.SongOrders(new[] { -1, 0, 2, 1 });
        var profile = _f.InitProfile();

        // Songs from the file keep their places, then the new orders follow sorted, not in
        // catalogue order: -1, 1, 2. Order -1 arrives open, 1 and 2 locked. Order 9 keeps its
        // star, so the total stays 2 + 1 = 3.
        Assert.Equal(new[] { (0, true, 2), (9, true, 1), (-1, true, 0), (1, false, 0), (2, false, 0) },
            profile.dictSongStatus.Select(s => (s.Order, s.isUnLock, s.star)));
        Assert.Equal(3, profile.TotalStar);
        Assert.False(File.Exists(_f.ProfilePath + ".bad"));
    }
}

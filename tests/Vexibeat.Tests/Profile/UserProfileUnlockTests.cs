/*
 * Checks the manager's operations that change a profile: raising achievement counters, recording
 * gifts, achievements and skins, and resetting. Skins and achievements are put into the fixture's
 * catalogues before InitProfile runs. The tests then act through the manager and look at the
 * profile object it changes, or at the saved file after a reset.
 */
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class UserProfileUnlockTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Achievement_counters_only_go_up_and_a_missing_list_becomes_three_counters()
    {
        var manager = _f.ProfileManager();
        manager.UpdateAchievementProgress(1, 4);
        // A lower value is ignored, so counter 1 stays at 4.
        manager.UpdateAchievementProgress(1, 2);
        Assert.Equal(new[] { 0, 4, 0 }, manager.userProfile.AchievementProgress);

        // The list is rebuilt with three zeros before index 2 is set, which an empty list could
        // not take.
        manager.userProfile.AchievementProgress = new List<int>();
        manager.UpdateAchievementProgress(2, 1);
        Assert.Equal(new[] { 0, 0, 1 }, manager.userProfile.AchievementProgress);

        // A counter the profile does not keep is reported, not a crash.
        manager.UpdateAchievementProgress(7, 1);
        Assert.Equal(new[] { 0, 0, 1 }, manager.userProfile.AchievementProgress);
        Assert.Contains(_f.Messages(Vexibeat.Engine.LogLevel.Error), m => m.Contains("no counter 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Gifts_achievements_and_rewarded_skins_each_record_once_and_give_their_skin()
    {
        ProgressFixture.Skins(("00", "Default"), ("02", "Ads"), ("03", "Achievement"), ("05", "Ads"));
        ProgressFixture.Achievements(("0", "03"));
        var profile = _f.InitProfile();
        var manager = UserProfileManager.Instance;

        manager.UnLockGift("g1", "06");
        manager.UnLockSkin("07");
        manager.UnLockGift("g2", "07");
        manager.UnLockGift("g1", "06");
        manager.UnLockAchievement("0");
        manager.UnLockAchievement("0");
        manager.UnlockAllRewardedSkin();

        Assert.Equal(new[] { "g1", "g2" }, profile.GiftReceivedId);
        Assert.Equal(new[] { "0" }, profile.AchievementDoneId);
        // In call order: g1 gives 06, 07 is unlocked directly so g2 adds no second one, and
        // achievement 0 gives 03. The rewarded step then adds the two "Ads" skins, 05 before 02,
        // and leaves the "Default" skin 00 out.
        Assert.Equal(new[] { "06", "07", "03", "05", "02" }, profile.SkinUnlockedId);
    }

    [Fact]
    public void A_reset_gives_a_new_players_profile_and_saves_it()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        var profile = _f.InitProfile();
        profile.SkinUnlockedId.Add("02");
        profile.FindSong(1)!.star = 2;
        profile.UpdateTotalStar();

        // No SaveData call follows, so the file can only match if the reset saves by itself.
        UserProfileManager.Instance.ResetData();

        Assert.Equal(
            "{\"Version\":0,\"SkinUnlockedId\":[],\"AchievementDoneId\":[],\"AchievementProgress\":[0,0,0],\"GiftReceivedId\":[],\"dictSongStatus\":[{\"Order\":0,\"isUnLock\":true,\"star\":0},{\"Order\":1,\"isUnLock\":false,\"star\":0}],\"TotalStar\":0}\n",
            File.ReadAllText(_f.ProfilePath));
    }
}

using System.Text;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// The game started, played a little and quit over one data folder, then started again: what the player
/// changed is still there; a profile or settings file that was deleted, cut short or garbled in between
/// never stops the start and never costs the other file.
/// </summary>
public sealed class PersistenceEndToEndTests : IDisposable
{
    private const string PickedSkin = "Skin_01";
    private const string UnlockedSkin = "03";
    private const float Sensitivity = 0.25f;
    private const string Language = "FR";
    private const int WonOrder = 1;
    private const int WonStars = 2;

    private readonly DesktopGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>One session: a setting or two changed, a song won with two stars, a skin unlocked.</summary>
    private void PlayAndChangeThings()
    {
        var store = DesktopGame.Store;
        store.SkinNamePick = PickedSkin;
        store.ControlSensitivityUserChange = Sensitivity;
        ZuLocalizationManager.ChangeLanguage(Language);

        DesktopGame.WinSong(WonOrder, WonStars);
        DesktopGame.Profiles.UnLockSkin(UnlockedSkin);
        _game.Host.RunFor(1);
    }

    private static void AssertSettingsKept()
    {
        var store = DesktopGame.Store;
        Assert.Equal(PickedSkin, store.SkinNamePick);
        Assert.Equal(Sensitivity, store.ControlSensitivityUserChange);
        Assert.Equal(Language, store.LanguagePick);
    }

    private static void AssertDefaultSettings()
    {
        var store = DesktopGame.Store;
        Assert.Equal(SaveDataManager.DefaultSkin, store.SkinNamePick);
        Assert.Equal(0f, store.ControlSensitivityUserChange);
        Assert.Equal(SaveDataManager.DefaultLanguage, store.LanguagePick);
        Assert.True(store.isCloudSave);
        Assert.True(store.PushNotification);
    }

    private static void AssertProfileKept()
    {
        var profile = DesktopGame.Profiles.userProfile;
        Assert.Equal(WonStars, profile.FindSong(WonOrder)!.star);
        Assert.Equal(WonStars, profile.TotalStar);
        Assert.Contains(UnlockedSkin, profile.SkinUnlockedId);
    }

    /// <summary>What a player who never played has: every song listed, only the first open, the free skins.</summary>
    private static void AssertNewProfile()
    {
        var profile = DesktopGame.Profiles.userProfile;
        Assert.Equal(0, profile.TotalStar);
        Assert.DoesNotContain(UnlockedSkin, profile.SkinUnlockedId);
        var orders = ZuConfigManager.configSongs.GetAllItem().Select(s => s.Order).Distinct().Order();
        Assert.Equal(orders, profile.dictSongStatus.Select(s => s.Order));
        Assert.All(profile.dictSongStatus, s => Assert.Equal(s.Order <= 0, s.isUnLock));
        var freeSkins = ZuConfigManager.configSkin.GetAllItem().Where(s => s.UnlockType == "Ads").Select(s => s.ID);
        // A start that reaches the title scene has handed out the welcome gift's ball as well.
        string welcome = ZuConfigManager.configGift.GetAllItem()[0].RewardValue;
        Assert.Equal(freeSkins.Where(s => s != welcome).Order(), profile.SkinUnlockedId.Where(s => s != welcome).Order());
    }

    // The play scene's HUD writes two developer notes at error level as it starts; they report no failure.
    private static readonly string[] s_hudNotes = { "SetupUICheckPoint: ", "CheckShowTutorialPortal: " };

    private IEnumerable<string> Errors()
        => _game.Messages(LogLevel.Error).Where(m => !s_hudNotes.Any(n => m.StartsWith(n, StringComparison.Ordinal)));

    private void AssertNoErrors()
    {
        var errors = Errors().ToList();
        Assert.True(errors.Count == 0, "errors logged: " + string.Join(" | ", errors));
    }

    [Fact]
    public void A_second_start_keeps_every_setting_and_the_profile_and_loads_the_map_data()
    {
        _game.Boot();
        // The start-up's map-data step: texts in the stored language and the level map's unlock graph.
        Assert.True(ZuLocalizationManager.isInited);
        Assert.Equal("Yes", ZuLocalizationManager.GetString("Yes"));
        Assert.NotEmpty(DesktopGame.Store.dicMenuTree);
        AssertNewProfile();
        PlayAndChangeThings();
        _game.Quit();

        _game.Boot();
        AssertSettingsKept();
        AssertProfileKept();
        Assert.True(ZuLocalizationManager.isInited);
        Assert.NotEmpty(DesktopGame.Store.dicMenuTree);
        Assert.Equal(UserProfileJson.Write(DesktopGame.Profiles.userProfile) + "\n", File.ReadAllText(_game.ProfilePath));
        AssertNoErrors();
        Assert.False(File.Exists(_game.ProfilePath + UserProfileManager.BadFileSuffix));
        Assert.False(File.Exists(_game.SettingsPath + ".bad"));
    }

    public enum Damage { Delete, Empty, TruncateToHalf, Garble, WrongShape }

    public static TheoryData<bool, Damage> Damages()
    {
        var data = new TheoryData<bool, Damage>();
        foreach (bool profile in new[] { true, false })
            foreach (var damage in Enum.GetValues<Damage>()) data.Add(profile, damage);
        return data;
    }

    private static byte[]? Apply(Damage damage, byte[] good)
    {
        switch (damage)
        {
            case Damage.Delete: return null;
            case Damage.Empty: return [];
            case Damage.TruncateToHalf: return good[..(good.Length / 2)];
            case Damage.Garble:
                var noise = new byte[good.Length];
                new Random(1234).NextBytes(noise);
                return noise;
            case Damage.WrongShape: return Encoding.UTF8.GetBytes("[\"not\", \"an\", \"object\"]\n");
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_starts_from_defaults_keeps_a_bad_copy_and_costs_nothing_else(bool profileFile, Damage damage)
    {
        _game.Boot();
        PlayAndChangeThings();
        _game.Quit();

        string path = profileFile ? _game.ProfilePath : _game.SettingsPath;
        string badPath = path + ".bad";
        string otherPath = profileFile ? _game.SettingsPath : _game.ProfilePath;
        var damaged = Apply(damage, File.ReadAllBytes(path));
        if (damaged is null) File.Delete(path);
        else File.WriteAllBytes(path, damaged);

        var second = Record.Exception(() => _game.Boot());
        Assert.Null(second);

        if (profileFile)
        {
            AssertNewProfile();
            AssertSettingsKept();
        }
        else
        {
            AssertDefaultSettings();
            AssertProfileKept();
        }
        if (damaged is null)
        {
            Assert.False(File.Exists(badPath));
            AssertNoErrors();
        }
        else
        {
            // The broken bytes are kept as they were for a look (or a hand repair) later.
            Assert.Equal(damaged, File.ReadAllBytes(badPath));
            var error = Assert.Single(Errors());
            Assert.Contains(path, error);
            Assert.Contains(badPath, error);
        }

        // The game goes on, and its next quit writes a sound file in place of the damaged one.
        _game.Host.RunFor(2);
        _game.Quit();
        _game.Boot();
        AssertNoErrors();
        if (profileFile) AssertSettingsKept();
        else AssertProfileKept();
        Assert.True(File.Exists(otherPath));
        Assert.Equal(damaged, File.Exists(badPath) ? File.ReadAllBytes(badPath) : null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_another_program_holds_at_start_is_not_written_over_and_comes_back_at_the_next_start(bool profileFile)
    {
        _game.Boot();
        PlayAndChangeThings();
        _game.Quit();
        string path = profileFile ? _game.ProfilePath : _game.SettingsPath;
        byte[] before = File.ReadAllBytes(path);

        // A backup or sync tool holds the file while the game starts.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(Record.Exception(() => _game.Boot()));
        if (profileFile)
        {
            AssertNewProfile();
            AssertSettingsKept();
        }
        else
        {
            AssertDefaultSettings();
            AssertProfileKept();
        }
        Assert.Contains(path, Assert.Single(Errors()));

        // This run's play goes on in memory; quitting leaves the unread file as it was.
        DesktopGame.Profiles.UnLockSkin("01");
        DesktopGame.Store.SkinNamePick = "Skin_02";
        _game.Host.RunFor(2);
        _game.Quit();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bad"));

        _game.Boot();
        AssertNoErrors();
        AssertProfileKept();
        if (profileFile) Assert.Equal("Skin_02", DesktopGame.Store.SkinNamePick);
        else AssertSettingsKept();
    }
}

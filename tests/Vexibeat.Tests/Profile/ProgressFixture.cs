/*
 * Gives a test a clean game and takes it down again. The constructor resets the world, points data
 * and settings at a temporary folder, clears the static managers and starts a headless host;
 * Dispose undoes this. In between, a test loads its tables through the static builders, which
 * write tab-separated text and parse it with the real table classes, then calls InitProfile and
 * registers fakes. Much of the state is process-wide, so two fixtures must not be alive at once.
 */
using Vexibeat.Track;
using System.Reflection;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Util;

namespace Vexibeat.Tests.Profile;

/// <summary>
/// A fresh game for one test: an empty world, a temporary data folder and settings file, no catalogue,
/// no managers. Builds small catalogues and the managers on demand, with recording fakes of the services.
/// </summary>
public sealed class ProgressFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("vexibeat-progress-").FullName;
    public readonly List<LogEntry> LogLines = new();
    public readonly HeadlessHost Host;
    /// <summary>
    /// Captured before the constructor body runs, so Dispose can restore it after a test that
    /// changes the version.
    /// </summary>
    private readonly string _version = Application.Version;

    public ProgressFixture()
    {
        World.Reset();
        Log.ToConsole = false;
        Log.MessageLogged += LogLines.Add;
        DataPaths.Override(Dir);
        // The folder is new, so no settings file exists yet and reads fall back to their defaults.
        StoredSettings.Open(Path.Combine(Dir, StoredSettings.FileName));
        ResetStatics();
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        // Without this, entries logged by later tests would still be added to this fixture's list.
        Log.MessageLogged -= LogLines.Add;
        // Clears a hook that a test may have left, so it can't act on another test's file writes.
        AtomicFile.BeforeRename = null;
        Application.Version = _version;
        ResetStatics();
        StoredSettings.Open(null);
        DataPaths.Override(null);
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs both at set-up and at tear-down, so a test neither inherits static state nor leaves
    /// any. It also puts the real clock back and pins the device identity to a known value. A
    /// manager that gains static state needs its reset added here.
    /// </summary>
    private static void ResetStatics()
    {
        ZuConfigManager.ResetForTests();
        SaveDataManager.ResetForTests();
        ZuLocalizationManager.ResetForTests();
        DelegateCallback.ResetForTests();
        SaveFailures.Reset();
        UserProfileManager.ResetForTests();
        GooglePlayGameManager.ResetForTests();
        TrackingLog.ResetForTests();
        TrackingHelper.LocalNow = () => DateTime.Now;
        DeviceIdentity.Override("device-1");
    }

    public IEnumerable<string> Messages(LogLevel level) => LogLines.Where(e => e.Level == level).Select(e => e.Message);

    public string ProfilePath => Path.Combine(Dir, UserProfileManager.FileName);

    // ---- catalogue -----------------------------------------------------------------------------

    /// <summary>A song list; every other column takes its empty value.</summary>
    public static void Songs(params (string Id, int Order, int UnlockCondition)[] songs)
    {
        // Reflection promises no field order, so sorting by metadata token makes the columns
        // follow declaration order. Header and rows are built from this same array, which keeps
        // them aligned.
        var fields = typeof(ConfigSongItems).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();
        var lines = new List<string> { string.Join('\t', fields.Select(f => f.Name)) };
        foreach (var (id, order, unlock) in songs)
        {
            // The song ("S05_S", 5, 0) gets its id, order 5, unlock condition 0 and a delay of
            // 1.5; other text columns are empty and the remaining ones are "0", so that they
            // parse.
            lines.Add(string.Join('\t', fields.Select(f => f.Name switch
            {
                nameof(ConfigSongItems.ID) => id,
                nameof(ConfigSongItems.Order) => order.ToString(),
                nameof(ConfigSongItems.UnlockCondition) => unlock.ToString(),
                nameof(ConfigSongItems.Delay) => "1.5",
                _ => f.FieldType == typeof(string) ? "" : "0",
            })));
        }
        var table = new ConfigSongs();
        table.LoadFromString(string.Join('\n', lines));
        // Replaces the whole song list, so call this before InitProfile, which works from the
        // catalogue in place at that time.
        ZuConfigManager.configSongs = table;
    }

    /// <summary>Short and full versions ("S{order}_S", "S{order}_F") of each order, unlocked by <paramref name="unlock"/>(order) stars.</summary>
    public static void SongOrders(IEnumerable<int> orders, Func<int, int>? unlock = null)
        => Songs(orders.SelectMany(o => new[] { ($"S{o:00}_S", o, unlock?.Invoke(o) ?? 0), ($"S{o:00}_F", o, unlock?.Invoke(o) ?? 0) }).ToArray());

    /// <summary>A level map; each row gives (left, middle, right), -1 for an empty place.</summary>
    public static void Menu(params int[][] rows)
    {
        var lines = new List<string> { "ID\tM1\tM2\tM3\tM4\tM5" };
        // The row index becomes the ID and the outer places M1 and M5 stay empty: {1, -1, 2} as
        // the second row gives the cells 1, -1, 1, -1, 2, -1. Each row needs at least three
        // values.
        for (int i = 0; i < rows.Length; i++) lines.Add($"{i}\t-1\t{rows[i][0]}\t{rows[i][1]}\t{rows[i][2]}\t-1");
        var table = new ConfigMenu();
        table.LoadFromString(string.Join('\n', lines));
        ZuConfigManager.configMenu = table;
    }

    /// <summary>The string table: each entry is a key and its texts by language code.</summary>
    public static void Strings(params (string Key, (string Lang, string Text)[] Texts)[] entries)
    {
        // Each supported language gets a column in this order. A text missing from an entry
        // becomes an empty cell, because the default tuple's null Text is replaced by "".
        var langs = ZuLocalizationManager.Languages;
        var lines = new List<string> { "Key\t" + string.Join('\t', langs) };
        foreach (var (key, texts) in entries)
            lines.Add(key + "\t" + string.Join('\t', langs.Select(l => texts.FirstOrDefault(t => t.Lang == l).Text ?? "")));
        var table = new ConfigString();
        table.LoadFromString(string.Join('\n', lines));
        ZuConfigManager.configString = table;
    }

    public static void Skins(params (string Id, string UnlockType)[] skins)
    {
        var table = new ConfigSkin();
        // Each skin is enabled and named after its id, so "00" becomes "Skin_00".
        table.LoadFromString("ID\tUnlockType\tConditionText\tStatus\tName\tDisplayName\n"
            + string.Join('\n', skins.Select(s => $"{s.Id}\t{s.UnlockType}\t\tEnable\tSkin_{s.Id}\t{s.Id}")));
        ZuConfigManager.configSkin = table;
    }

    public static void Achievements(params (string Id, string RewardSkin)[] achievements)
    {
        var table = new ConfigAchievement();
        // Each achievement is enabled, has the condition "Win" and rewards a skin, so only the id
        // and the rewarded skin vary.
        table.LoadFromString("ID\tName\tReward\tRewardValue\tCondition\tStatus\tRewardText\n"
            + string.Join('\n', achievements.Select(a => $"{a.Id}\tA{a.Id}\tSkin\t{a.RewardSkin}\tWin\tEnable\t")));
        ZuConfigManager.configAchievement = table;
    }

    // ---- managers and services -----------------------------------------------------------------

    public UserProfileManager ProfileManager()
        => UserProfileManager.IsInstanceValid() ? UserProfileManager.Instance : new GameObject("UserProfileManager").AddComponent<UserProfileManager>();

    /// <summary>The profile manager, initialised against the current catalogue.</summary>
    public UserProfile InitProfile()
    {
        // Reuses a live manager, so a second call initialises the same one again instead of adding
        // another to the world.
        var manager = ProfileManager();
        manager.Init();
        return manager.userProfile;
    }

    /// <summary>
    /// The service is filed under its interface, where game code looks it up, but returned as its
    /// concrete type so a test can read what it recorded.
    /// </summary>
    public T Register<T, TService>(T service) where T : class, TService where TService : class
    {
        World.Current.Services.Set<TService>(service);
        return service;
    }
}

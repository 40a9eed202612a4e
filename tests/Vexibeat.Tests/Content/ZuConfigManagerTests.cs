/*
 * Checks which tables ZuConfigManager holds after loading from fixture files, from an empty folder
 * and from downloaded packages, and what it logs when a load fails. Each loading test registers a
 * ResourceStore and calls LoadAll first; the download tests then run LoadAssetbundleNecessaryFiles
 * as a frame task while a HeadlessHost steps frames until its callback fires. FakeDownloads plays
 * the server and decides per package whether it delivers, answers with nothing or stays silent.
 * The manager's tables are static, so the constructor and Dispose reset them around each test,
 * while the log is collected in a list for the assertions.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Tests.Content;

public sealed class ZuConfigManagerTests : IDisposable
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Resources");

    private readonly List<LogEntry> _log = new();

    public ZuConfigManagerTests()
    {
        World.Reset();
        Log.ToConsole = false;
        Log.MessageLogged += _log.Add;
        ZuConfigManager.ResetForTests();
    }

    public void Dispose()
    {
        // Delegates made from the same method on the same list compare equal, so this removes the
        // handler the constructor added; left subscribed, it would keep collecting later tests'
        // messages.
        Log.MessageLogged -= _log.Add;
        ZuConfigManager.ResetForTests();
    }

    /// <summary>
    /// Has to run before LoadAll, and after the constructor's World.Reset, because the store is
    /// registered in the current World.
    /// </summary>
    private static void UseResources(string root) => World.Current.Services.Set(new ResourceStore(root));

    /// <summary>
    /// Evaluated lazily over the live log, so each enumeration sees the messages logged up to then;
    /// tests that query it repeatedly take a list.
    /// </summary>
    private IEnumerable<string> Messages(LogLevel level) => _log.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>
    /// The row counts tell the folders apart: S03F must give two rows and S04S three, so a table
    /// read from the wrong folder fails on its note IDs.
    /// </summary>
    [Fact]
    public void Songs_below_order_four_read_their_level_locally_and_the_rest_remotely()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();

        Assert.True(ZuConfigManager.IsInit);
        // Each song has a decoy table of another length in the other folder.
        Assert.Equal(new[] { 1, 2 }, ZuConfigManager.dicConfigMap["S03F"]!.GetAllItem().Select(r => r.NoteID));
        Assert.Equal(new[] { 1, 2, 3 }, ZuConfigManager.dicConfigMap["S04S"]!.GetAllItem().Select(r => r.NoteID));
        Assert.Equal(2, ZuConfigManager.dicConfigMap["S03F"]!.GetItem(2)!.NoteID);
        Assert.Single(ZuConfigManager.dicConfigMap[ZuConfigManager.TestLevelKey]!.GetAllItem());
        Assert.Equal("Third Song", ZuConfigManager.configSongs.GetItem("S03F")!.Name);
    }

    [Fact]
    public void The_test_levels_are_listed_even_when_no_content_loads()
    {
        var empty = Directory.CreateTempSubdirectory("vexibeat-empty-resources").FullName;
        try
        {
            UseResources(empty);
            ZuConfigManager.Instance.LoadAll();

            Assert.True(ZuConfigManager.IsInit);
            Assert.Equal(new[] { "Test", "Test2" }, ZuConfigManager.dicConfigMap.Keys.Order());
            // The key is present with a null table, so finding a key in dicConfigMap does not
            // prove that its level loaded.
            Assert.Null(ZuConfigManager.dicConfigMap["Test2"]);
            Assert.Contains("Load Config Error:zSkin_Config, Asset data is invalid (Configs/Local/zSkin_Config)", Messages(LogLevel.Error));
            Assert.Contains("Load Config Error: Configs/Local/zDraftLevel_Config # Asset data is invalid", Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void A_repeated_song_id_keeps_the_first_song_and_names_both()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();

        Assert.Single(ZuConfigManager.configSongs.GetAllItem(), s => s.ID == "S03F");
        // The count above would also pass if the later song had replaced the first; the path shows
        // which one was kept.
        Assert.Equal("song03", ZuConfigManager.configSongs.GetItem("S03F")!.Path);
        var warning = Assert.Single(Messages(LogLevel.Warning), m => m.Contains("two songs with ID \"S03F\"", StringComparison.Ordinal));
        Assert.Contains("\"Third Song\"", warning);
        Assert.Contains("\"Repeat Song\"", warning);
        // The skipped song's level is never looked for.
        Assert.DoesNotContain(_log, e => e.Message.Contains("repeat_Config", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_failures_name_the_table_the_file_and_the_line()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();

        var errors = Messages(LogLevel.Error).ToList();
        var menu = Assert.Single(errors, m => m.StartsWith("Load Config Error:zMenu_Config, ", StringComparison.Ordinal));
        Assert.Contains("Configs/Local/zMenu_Config", menu);
        Assert.Contains("line 3", menu);
        // One bad row leaves the whole table unloaded, not just that row missing.
        Assert.False(ZuConfigManager.configMenu.isLoaded);

        Assert.Contains("Load Config Error: Configs/Remotes/nolevel_Config # Asset data is invalid", errors);
        Assert.True(ZuConfigManager.dicConfigMap.ContainsKey("S05F"));
        Assert.Null(ZuConfigManager.dicConfigMap["S05F"]);
    }

    /// <summary>
    /// Null and empty IDs must give an empty string rather than throw on the missing last
    /// character.
    /// </summary>
    [Theory]
    [InlineData("S01F", "F")]
    [InlineData("S12S", "S")]
    [InlineData("X", "X")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_song_type_is_the_last_character_of_the_id(string? id, string type)
        => Assert.Equal(type, new ConfigSongs().GetSongType(id));

    [Fact]
    public void A_downloaded_string_table_of_only_a_header_leaves_the_texts_empty()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();
        var downloads = new FakeDownloads();
        downloads.Serve(ConfigPaths.StringsBundle, StringHeader + "\n");
        // Answering with null ends the wait for this package; a package left unregistered would
        // hold the load until its timeout, past the one second allowed below.
        downloads.Absent(ConfigPaths.SongsBundle);
        downloads.Absent(ConfigPaths.VersionsBundle);
        World.Current.Services.Set<IAssetBundleDownloadManager>(downloads);

        Assert.True(RunNecessaryFiles(new HeadlessHost(), maxSeconds: 1));

        // Loaded and empty are separate states: a header without rows still counts as a successful
        // load.
        Assert.True(ZuConfigManager.configString.isLoaded);
        Assert.True(ZuConfigManager.configString.isEmpty);
        Assert.Contains("EMPTY RebuildIndexField Key-zLocalization_Config", Messages(LogLevel.Error));
    }

    [Fact]
    public void Downloads_replace_the_tables_that_arrive_and_the_built_in_ones_stay_for_the_rest()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();
        var builtInSongs = ZuConfigManager.configSongs;
        var builtInVersions = ZuConfigManager.configQBLManager;
        var downloads = new FakeDownloads();
        // Fills 17 of the 18 header columns: Hello as Key, one VN text and 15 repeats for EN to
        // SC. The row loads although note is left out.
        downloads.Serve(ConfigPaths.StringsBundle, StringHeader + "\nHello\tXin chao" + string.Concat(Enumerable.Repeat("\tHello", 15)) + "\n");
        downloads.Serve(ConfigPaths.VersionsBundle, "ID\tVersion\tDate\nv1\t1.3.3\n"); // a field short
        World.Current.Services.Set<IAssetBundleDownloadManager>(downloads);
        var host = new HeadlessHost();

        bool loaded = false;
        FrameTasks.Run(ZuConfigManager.Instance.LoadAssetbundleNecessaryFiles(() => loaded = true));
        host.RunFor(ZuConfigManager.BundleWaitSeconds / 2);
        Assert.False(loaded); // the song list has not come yet
        // Strings and versions are answered a frame after their request, so only the unserved song
        // package can hold the callback back until the wait runs out.
        Assert.True(host.RunUntil(() => loaded, ZuConfigManager.BundleWaitSeconds));

        Assert.Equal("Xin chao", ZuConfigManager.configString.GetStringItem("Hello")!.VN);
        Assert.Same(builtInSongs, ZuConfigManager.configSongs);
        Assert.Same(builtInVersions, ZuConfigManager.configQBLManager);
        var errors = Messages(LogLevel.Error).ToList();
        var versionError = Assert.Single(errors, m => m.StartsWith("Load Config Error: zqblmanager_config # ", StringComparison.Ordinal));
        Assert.Contains("line 2", versionError);
        Assert.Contains(Messages(LogLevel.Warning), m => m.StartsWith("Bundle zattribute_config did not arrive within 10 s", StringComparison.Ordinal));
        Assert.Equal(new[] { ConfigPaths.StringsBundle, ConfigPaths.SongsBundle, ConfigPaths.VersionsBundle }, downloads.Requested);
    }

    [Fact]
    public void Without_a_download_manager_the_wait_ends_at_once_with_the_built_in_tables()
    {
        UseResources(FixtureRoot);
        ZuConfigManager.Instance.LoadAll();
        var builtInSongs = ZuConfigManager.configSongs;

        Assert.True(RunNecessaryFiles(new HeadlessHost(), maxSeconds: 0.5));
        Assert.Same(builtInSongs, ZuConfigManager.configSongs);
        // The call returns an empty table and must not invoke the callback, which would throw and
        // fail the test.
        Assert.True(ZuConfigManager.Instance.LoadDataConfigAssetbundle<ConfigSongs>(ConfigPaths.SongsBundle, _ => throw new InvalidOperationException("no download, no report")).isEmpty);
    }

    private const string StringHeader = "Key\tVN\tEN\tFR\tDE\tIT\tES\tJP\tKR\tTC\tBR\tRU\tTR\tAR\tTH\tID\tSC\tnote";

    /// <summary>
    /// Starts the load and steps frames until its callback runs; returns false if maxSeconds of
    /// host time pass first. Services must be registered beforehand.
    /// </summary>
    private static bool RunNecessaryFiles(HeadlessHost host, double maxSeconds)
    {
        bool loaded = false;
        FrameTasks.Run(ZuConfigManager.Instance.LoadAssetbundleNecessaryFiles(() => loaded = true));
        return host.RunUntil(() => loaded, maxSeconds);
    }

    /// <summary>A content server whose packages arrive on the next frame; a package it was not told about never arrives.</summary>
    private sealed class FakeDownloads : IAssetBundleDownloadManager
    {
        /// <summary>
        /// Three states per package: a text is delivered, null is answered as absent, and a missing
        /// key gets no answer.
        /// </summary>
        private readonly Dictionary<string, string?> _texts = new();

        public List<string> Requested { get; } = new();

        public void Serve(string bundleName, string text) => _texts[bundleName] = text;

        /// <summary>The server answers, but has no such package.</summary>
        public void Absent(string bundleName) => _texts[bundleName] = null;

        public void LoadAssetBundle(string bundleName, bool useCache, Action<IAssetBundle?> completed)
        {
            // Recorded before the lookup, so requests that never get an answer are listed too.
            Requested.Add(bundleName);
            if (_texts.TryGetValue(bundleName, out var text))
                FrameTasks.NextFrame(() => completed(text is null ? null : new TextBundle(bundleName, text)));
        }
    }

    private sealed class TextBundle(string name, string text) : IAssetBundle
    {
        /// <summary>
        /// The asset is found only under the bundle's own name; another name gives null.
        /// </summary>
        public Asset? LoadAsset(string assetName) => assetName == name ? new TextAsset(text) { Name = name } : null;
    }
}

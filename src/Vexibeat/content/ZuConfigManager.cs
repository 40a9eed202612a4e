using System.Collections;
using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Profile;
using Zorvek.Utils;

namespace Vexibeat.Content;

/// <summary>
/// The content catalogue: every content table of the game, loaded from the built-in resources at start, and
/// the level table of each song. When a content server is configured, the three tables that can change after
/// release (texts, song list, version records) are then replaced by downloaded copies.
/// </summary>
public class ZuConfigManager : Singleton<ZuConfigManager>
{
    /// <summary>Catalogue key of the tile showcase level.</summary>
    public const string TestLevelKey = "Test";

    /// <summary>Catalogue key of the level being drafted.</summary>
    public const string Test2LevelKey = "Test2";

    /// <summary>How long the start-up waits for a downloaded table, in real seconds, before it keeps the built-in one.</summary>
    public const float BundleWaitSeconds = 10f;

    public static ConfigMap configSongStart = new();
    public static ConfigMap configSongEnd = new();
    public static ConfigMenu configMenu = new();
    public static ConfigMap configCheckPointDummy = new();
    public static ConfigSkin configSkin = new();
    public static ConfigGift configGift = new();
    public static ConfigAchievement configAchievement = new();
    public static ConfigString configString = new();
    public static ConfigSongs configSongs = new();
    public static ConfigQBLManager configQBLManager = new();

    /// <summary>The level table of every song ID, plus the two test levels; null where the table failed to load.</summary>
    public static Dictionary<string, ConfigMap?> dicConfigMap = new(StringComparer.Ordinal);

    /// <summary>True once <see cref="LoadAll"/> has run.</summary>
    public static bool IsInit;

    /// <summary>
    /// The content server's download manager, when a host registered one in the world's services. The game
    /// itself creates none, so by default every table comes from the built-in resources.
    /// </summary>
    public static IAssetBundleDownloadManager? DownloadManager => World.Current.Services.Get<IAssetBundleDownloadManager>();

    /// <summary>Loads every built-in table and the level table of each song, then marks the catalogue ready.</summary>
    public void LoadAll()
    {
        Log.Dev.Warning("log data config");
        LoadDataConfig(ref configSongStart, ConfigPaths.SongStart);
        LoadDataConfig(ref configSongEnd, ConfigPaths.SongEnd);
        LoadDataConfig(ref configMenu, ConfigPaths.Menu);
        LoadDataConfig(ref configCheckPointDummy, ConfigPaths.CheckPointDummy);
        LoadDataConfig(ref configSkin, ConfigPaths.Skin);
        LoadDataConfig(ref configGift, ConfigPaths.Gift);
        LoadDataConfig(ref configAchievement, ConfigPaths.Achievement);
        LoadDataConfig(ref configString, ConfigPaths.Strings);
        LoadDataConfig(ref configSongs, ConfigPaths.Songs);
        LoadDataConfig(ref configQBLManager, ConfigPaths.Versions);

        var maps = new Dictionary<string, ConfigMap?>(StringComparer.Ordinal);
        var failures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var song in configSongs.GetAllItem())
        {
            // The song list drops repeated IDs as it loads, so every ID arrives here once.
            maps[song.ID] = LoadDataConfig<ConfigMap>(new[] { LevelPathOf(song) }, out var failure);
            if (failure is not null) failures[song.ID] = failure;
        }
        AddTestLevel(maps, failures, TestLevelKey, ConfigPaths.CheckTilesLevel);
        AddTestLevel(maps, failures, Test2LevelKey, ConfigPaths.DraftLevel);
        dicConfigMap = maps;
        s_levelFailures = failures;
        IsInit = true;
    }

    /// <summary>
    /// Starts localization, then the save store's unlock graph, once the content (with any downloaded
    /// texts) is in place.
    /// </summary>
    public void LoadMapData()
    {
        ZuLocalizationManager.Init();
        SaveDataManager.Instance.Init();
    }

    /// <summary>The resource path of a song's level table: local for the first songs, remote for the rest.</summary>
    public static string LevelPathOf(ConfigSongItems song)
    {
        var folder = song.Order < GameConstance.NumOfSongLocal ? ConfigPaths.LocalFolder : ConfigPaths.RemoteFolder;
        return folder + song.Path + ConfigPaths.LevelSuffix;
    }

    /// <summary>
    /// Puts a new table of type <typeparamref name="T"/> into <paramref name="table"/> and loads every path into
    /// it in one append phase. A failure is logged; the table then stays as far as it got (not loaded, no index).
    /// </summary>
    public void LoadDataConfig<T>(ref T table, params string[] dataPaths) where T : class, IConfigDataTable, new()
    {
        table = new T();
        string? failing = null;
        try
        {
            LoadInto(table, dataPaths, ref failing);
        }
        catch (Exception ex)
        {
            Log.Error("Load Config Error:" + table.GetName() + ", " + Describe(ex, failing));
        }
    }

    /// <summary>A new table of type <typeparamref name="T"/> holding every path, or null (and a logged error) if any failed.</summary>
    public T? LoadDataConfig<T>(params string[] dataPaths) where T : class, IConfigDataTable, new()
        => LoadDataConfig<T>(dataPaths, out _);

    private T? LoadDataConfig<T>(string[] dataPaths, out string? failure) where T : class, IConfigDataTable, new()
    {
        var table = new T();
        string? failing = null;
        try
        {
            LoadInto(table, dataPaths, ref failing);
            failure = null;
            return table;
        }
        catch (Exception ex)
        {
            string first = dataPaths.Length > 0 ? dataPaths[0] : string.Empty;
            failure = Describe(ex, failing == first ? null : failing);
            Log.Error("Load Config Error: " + first + " # " + failure);
            return null;
        }
    }

    /// <summary>
    /// Why the level table of <paramref name="levelKey"/> (a song ID, "Test" or "Test2") cannot be played, as
    /// the end of a sentence about the table ("could not be loaded: …", "holds no level rows"), or null when it
    /// loaded with rows. A table that failed to load, or holds no rows, must never be played in
    /// its place by some other level.
    /// </summary>
    public static string? LevelProblemOf(string levelKey)
    {
        if (s_levelFailures.TryGetValue(levelKey, out var failure)) return "could not be loaded: " + failure;
        if (!dicConfigMap.TryGetValue(levelKey, out var map)) return "is not in the catalogue";
        if (map is null) return "could not be loaded";
        return map.records.Count == 0 ? "holds no level rows" : null;
    }

    /// <summary>The resource path the level table of <paramref name="levelKey"/> is read from; null for an ID the catalogue does not know.</summary>
    /// <summary>Puts <paramref name="map"/> in place of the level <paramref name="levelKey"/> for this process (a level file played from disk).</summary>
    public static void ReplaceLevel(string levelKey, ConfigMap map)
    {
        dicConfigMap[levelKey] = map;
        s_levelFailures.Remove(levelKey);
    }

    public static string? LevelResourcePathOf(string levelKey)
    {
        if (levelKey == TestLevelKey) return ConfigPaths.CheckTilesLevel;
        if (levelKey == Test2LevelKey) return ConfigPaths.DraftLevel;
        var song = configSongs.GetAllItem().Find(s => s.ID == levelKey);
        return song is null ? null : LevelPathOf(song);
    }

    // Why each level table that failed to load failed, by level key (the log has the same text).
    private static Dictionary<string, string> s_levelFailures = new(StringComparer.Ordinal);

    /// <summary>
    /// A new, empty table of type <typeparamref name="T"/>, filled from the downloaded package
    /// <paramref name="bundleName"/> when it arrives; <paramref name="success"/> then reports whether it loaded.
    /// Without a download manager the table stays empty and <paramref name="success"/> is never called.
    /// </summary>
    public T LoadDataConfigAssetbundle<T>(string bundleName, Action<bool>? success) where T : class, IConfigDataTable, new()
        => LoadDataConfigAssetbundle<T>(bundleName, success, null);

    /// <summary>
    /// A routine over several frames: replaces the texts, the song list and the version records by their
    /// downloaded copies, then calls <paramref name="loaded"/>. A copy that fails to load, is not on the
    /// server or has not arrived after <see cref="BundleWaitSeconds"/> real seconds leaves the built-in table
    /// in place, so the start-up never hangs and never loses its texts.
    /// </summary>
    public IEnumerator LoadAssetbundleNecessaryFiles(Action? loaded)
    {
        var strings = new BundleWait(ConfigPaths.StringsBundle, configString);
        var songs = new BundleWait(ConfigPaths.SongsBundle, configSongs);
        var versions = new BundleWait(ConfigPaths.VersionsBundle, configQBLManager);
        yield return new WaitForEndOfFrame();

        if (DownloadManager is null)
        {
            Log.Dev.Warning("LoadAssetbundleNecessaryFiles: no download manager; the built-in tables stay");
        }
        else
        {
            configString = LoadDataConfigAssetbundle<ConfigString>(strings.BundleName, strings.Finish, strings.Missing);
            configSongs = LoadDataConfigAssetbundle<ConfigSongs>(songs.BundleName, songs.Finish, songs.Missing);
            configQBLManager = LoadDataConfigAssetbundle<ConfigQBLManager>(versions.BundleName, versions.Finish, versions.Missing);

            double deadline = Time.UnscaledTimeAsDouble + BundleWaitSeconds;
            while (!strings.Done && Time.UnscaledTimeAsDouble < deadline) yield return null;
            while (!songs.Done && Time.UnscaledTimeAsDouble < deadline) yield return null;
            while (!versions.Done && Time.UnscaledTimeAsDouble < deadline) yield return null;

            if (!strings.Loaded) configString = (ConfigString)strings.KeepBuiltIn();
            if (!songs.Loaded) configSongs = (ConfigSongs)songs.KeepBuiltIn();
            if (!versions.Loaded) configQBLManager = (ConfigQBLManager)versions.KeepBuiltIn();
        }

        yield return new WaitForEndOfFrame();
        loaded?.Invoke();
    }

    /// <summary>Forgets everything loaded (tests, and a full restart of the game in one process).</summary>
    internal static new void ResetForTests()
    {
        configSongStart = new();
        configSongEnd = new();
        configMenu = new();
        configCheckPointDummy = new();
        configSkin = new();
        configGift = new();
        configAchievement = new();
        configString = new();
        configSongs = new();
        configQBLManager = new();
        dicConfigMap = new(StringComparer.Ordinal);
        s_levelFailures = new(StringComparer.Ordinal);
        IsInit = false;
        Singleton<ZuConfigManager>.ResetForTests();
    }

    private T LoadDataConfigAssetbundle<T>(string bundleName, Action<bool>? success, Action? missing) where T : class, IConfigDataTable, new()
    {
        var table = new T();
        var manager = DownloadManager;
        if (manager is null) return table;
        manager.LoadAssetBundle(bundleName, true, bundle =>
        {
            if (bundle is null)
            {
                missing?.Invoke();
                return;
            }
            try
            {
                table.BeginLoadAppend();
                table.LoadFromAssetBundle(bundle, bundleName);
                table.EndLoadAppend();
            }
            catch (Exception ex)
            {
                Log.Error("Load Config Error: " + bundleName + " # " + ex.Message);
                success?.Invoke(false);
                return;
            }
            success?.Invoke(true);
        });
        return table;
    }

    private static void LoadInto(IConfigDataTable table, string[] dataPaths, ref string? failing)
    {
        table.BeginLoadAppend();
        foreach (var path in dataPaths)
        {
            failing = path;
            if (string.IsNullOrEmpty(path)) throw new ArgumentException("Asset path is null or empty");
            table.LoadFromAsset(GameObjectUtils.LoadTextAsset(path));
        }
        failing = null;
        table.EndLoadAppend();
    }

    // A format fault already names the resource, line and field; anything else (a missing resource, an empty
    // file) gets the path added so the log says which file to look at.
    private static string Describe(Exception ex, string? path)
        => ex is ConfigTableFormatException || string.IsNullOrEmpty(path) ? ex.Message : ex.Message + " (" + path + ")";

    private void AddTestLevel(Dictionary<string, ConfigMap?> maps, Dictionary<string, string> failures, string key, string path)
    {
        if (maps.ContainsKey(key))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A song uses the ID \"{0}\" of a test level; the test level {1} takes its place", key, path));
        maps[key] = LoadDataConfig<ConfigMap>(new[] { path }, out var failure);
        if (failure is null) failures.Remove(key);
        else failures[key] = failure;
    }

    /// <summary>One downloadable table while the start-up waits for it.</summary>
    private sealed class BundleWait
    {
        private readonly IConfigDataTable _builtIn;

        public BundleWait(string bundleName, IConfigDataTable builtIn)
        {
            BundleName = bundleName;
            _builtIn = builtIn;
        }

        public string BundleName { get; }
        public bool Done { get; private set; }
        public bool Loaded { get; private set; }
        private bool _missing;

        public void Finish(bool ok)
        {
            Done = true;
            Loaded = ok;
        }

        public void Missing()
        {
            Done = true;
            _missing = true;
        }

        public IConfigDataTable KeepBuiltIn()
        {
            string why = !Done
                ? string.Format(CultureInfo.InvariantCulture, "did not arrive within {0} s", BundleWaitSeconds)
                : _missing ? "is not on the content server" : "could not be loaded";
            Log.Warning("Bundle " + BundleName + " " + why + "; the built-in table " + _builtIn.GetName() + " stays");
            return _builtIn;
        }
    }
}

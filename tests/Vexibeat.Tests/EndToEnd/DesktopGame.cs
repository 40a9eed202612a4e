using System.Diagnostics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Shell;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// One data folder, started and quit the way the headless desktop build does it, as often as a test likes.
/// Every start is a fresh process as far as the game can tell: a new world, and the static slots of the
/// managers and the catalogue emptied, so nothing but the files in the folder carries over.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    public const double BootSeconds = 3;
    /// <summary>Longest real time a test waits for the background (HTTP) side of the game.</summary>
    public static readonly TimeSpan RealWaitLimit = TimeSpan.FromSeconds(20);

    private readonly List<LogEntry> _log = new();
    private readonly string _version = Application.Version;

    public DesktopGame()
    {
        Log.ToConsole = false;
        Log.MessageLogged += Record;
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("vexibeat-e2e-").FullName;
    public HeadlessHost Host { get; private set; } = null!;
    public int Boots { get; private set; }

    public string ProfilePath => Path.Combine(Dir, UserProfileManager.FileName);
    public string SettingsPath => Path.Combine(Dir, StoredSettings.FileName);
    public string PlayerIdPath => Path.Combine(Dir, "player-id.txt");

    public static UserProfileManager Profiles => UserProfileManager.Instance;
    public static SaveDataManager Store => SaveDataManager.Instance;

    /// <summary>Resource texts that replace the shipped ones at every start (a damaged level table), by resource path.</summary>
    public Dictionary<string, string> ResourceOverrides { get; } = new(StringComparer.Ordinal);

    /// <summary>Starts the game over the folder and runs <paramref name="seconds"/> of game time.</summary>
    public void Boot(double seconds = BootSeconds)
    {
        StartFreshProcess();
        Host = new HeadlessHost();
        GameBoot.Start();
        Host.RunFor(seconds);
    }

    /// <summary>Starts the game over the folder on <paramref name="songId"/> with the bot of <paramref name="run"/> at the controls; no frame run yet.</summary>
    public void StartPlay(string songId, AutoplayRun run)
    {
        StartFreshProcess();
        Host = new HeadlessHost();
        Host.BeforeFrame = input => run.Drive(input, Host.FrameSeconds);
        GameBoot.Start(songId, run.Attach);
    }

    /// <summary>Everything a new process starts with, over this folder, but no host and no game yet (for a whole <c>Program.Main</c>).</summary>
    public void StartFreshProcess()
    {
        ForgetProcessState();
        World.Reset();
        Application.ResetQuit();
        DataPaths.Override(Dir);
        StoredSettings.Open(null);
        foreach (var (path, text) in ResourceOverrides)
            ResourceStore.Current.RegisterProvider(path, p => new TextAsset(text) { Name = Path.GetFileName(p), Path = p });
        lock (_log) _log.Clear();
        Boots++;
    }

    /// <summary>Launches the game as a player does (loading, then the tutorial or the title) with the bot of <paramref name="run"/> at the controls of every ball; no frame run yet.</summary>
    public void Launch(AutoplayRun run)
    {
        ForgetProcessState();
        World.Reset();
        Application.ResetQuit();
        DataPaths.Override(Dir);
        StoredSettings.Open(null);
        lock (_log) _log.Clear();
        Boots++;
        Host = new HeadlessHost();
        Host.BeforeFrame = input => run.Drive(input, Host.FrameSeconds);
        GameBoot.StartFlow(run.Attach);
    }

    /// <summary>Ends the run as the desktop build does: the quit broadcast, then the settings file.</summary>
    public void Quit()
    {
        Application.NotifyQuit();
        StoredSettings.Save();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Cloud calls finish on pool threads in real
    /// time while the host's clock is fake, so frames are paced with a short sleep and the wait is bounded
    /// in real time, not in frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > RealWaitLimit) return condition();
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public List<LogEntry> LogLines
    {
        get { lock (_log) return _log.ToList(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => LogLines.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Books a won run of song <paramref name="order"/> with <paramref name="stars"/> stars, as the play scene does.</summary>
    public static void WinSong(int order, int stars)
    {
        var store = Store;
        store.SelectedSongSort = order.ToString(System.Globalization.CultureInfo.InvariantCulture);
        store.Clear();
        for (int node = 0; node < stars; node++) store.HitStar(10 + node);
        store.SaveDataPlayerWin();
    }

    /// <summary>The id line of player-id.txt (the other lines are notes).</summary>
    public string PlayerId()
        => File.ReadAllLines(PlayerIdPath).Select(l => l.Trim()).Single(l => l.Length > 0 && !l.StartsWith('#'));

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        ForgetProcessState();
        Application.ResetQuit();
        Application.Version = _version;
        StoredSettings.Open(null);
        DataPaths.Override(null);
        World.Reset();
        // The analytics writer of the last run may still be closing its file.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try { Directory.Delete(Dir, true); return; }
            catch (IOException) { Thread.Sleep(50); }
        }
    }

    // Background threads log too (the analytics writer, cloud calls).
    private void Record(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    /// <summary>Empties what a new process would start without: manager slots, the catalogue, texts, events.</summary>
    private static void ForgetProcessState()
    {
        UserProfileManager.ResetForTests();
        GooglePlayGameManager.ResetForTests();
        TrackingLog.ResetForTests();
        SaveDataManager.ResetForTests();
        ZuConfigManager.ResetForTests();
        ZuLocalizationManager.ResetForTests();
        DelegateCallback.ResetForTests();
        SaveFailures.Reset();
        PlatformPool.ResetForTests();
        SoundManager.ResetForTests();
        SingletonMono<GamePlayManager>.ResetForTests();
        ErrorScreen.ResetForTests();
        DeviceIdentity.Override("e2e-device");
    }
}

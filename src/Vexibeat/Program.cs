using Vexibeat.Engine;
using Vexibeat.Engine.Raylib;
using Vexibeat.Content;
using Vexibeat.Shell;

namespace Vexibeat;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (cl.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // A headless auto-play prints one summary line on the console; the whole log still goes to the log file.
        if (cl.Headless && cl.Autoplay) Log.ToConsole = false;
        if (cl.DataDir is not null) DataPaths.Override(cl.DataDir);
        try
        {
            _ = DataPaths.PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {cl.DataDir ?? DataPaths.DefaultPath()} cannot be used: {ex.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(DataPaths.PersistentDataPath, "vexibeat.log"));
        Log.Info($"Vexibeat {Application.Version} starting; data folder {DataPaths.PersistentDataPath}");

        try
        {
            if (cl.TracePath is not null)
            {
                try { Vexibeat.Track.PlayTrace.Open(cl.TracePath); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"--trace: the file {cl.TracePath} cannot be written: {ex.Message}");
                    return 2;
                }
            }
            string songId = cl.SongId ?? PlayStart.TutorialSongId;
            if (!CheckSong(songId)) return 2;
            if (cl.Headless && cl.Autoplay) return RunHeadlessAutoplay(cl, songId);
            return cl.Headless ? RunHeadless(cl, songId) : RunWindow(cl, songId);
        }
        finally
        {
            Vexibeat.Track.PlayTrace.Close();
            Services.Desktop.DesktopServices.Shutdown();
            StoredSettings.Save();
            Log.CloseFile();
        }
    }

    /// <summary>An unknown song is refused before anything opens, with the IDs that would do.</summary>
    private static bool CheckSong(string songId)
    {
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        ZuConfigManager.Instance.LoadMapData();
        if (PlayStart.IsPlayable(songId)) return true;
        Console.Error.WriteLine($"--song: no playable song '{songId}'. Songs: {string.Join(", ", PlayStart.KnownSongIds())}, or Test, Test2.");
        return false;
    }

    private static int RunHeadless(CommandLine cl, string songId)
    {
        if (cl.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost();
        BootFor(cl, songId, null);
        host.RunFor(cl.QuitAfterSeconds ?? 10.0);
        Application.NotifyQuit();
        return Application.ExitCode;
    }

    /// <summary>Longest a headless auto-play may run, in game seconds, when --quit-after does not say.</summary>
    private const double AutoplayLimitSeconds = 3600;

    private static int RunHeadlessAutoplay(CommandLine cl, string songId)
    {
        if (cl.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost();
        using var run = new AutoplayRun(endWithLevel: true);
        host.BeforeFrame = input => run.Drive(input, host.FrameSeconds);
        GameBoot.Start(songId, run.Attach);
        host.RunUntil(() => run.Won is not null, cl.QuitAfterSeconds ?? AutoplayLimitSeconds);
        int rows = Vexibeat.Track.GamePlayManager.IsInstanceValid() ? Vexibeat.Track.GamePlayManager.Instance.GetMyMap()?.CountAllNode ?? 0 : 0;
        Console.WriteLine(run.Summary(songId, rows));
        Application.NotifyQuit();
        return run.Won == true ? 0 : 1;
    }

    /// <summary>A named song (or the bot) goes straight into play; a plain launch goes through loading to the tutorial or the title.</summary>
    private static void BootFor(CommandLine cl, string songId, Action<Vexibeat.Player.PlayerSceneObjects>? playerBuilt)
    {
        if (cl.SongId is null && !cl.Autoplay) GameBoot.Start();
        else GameBoot.Start(songId, playerBuilt);
    }

    private static int RunWindow(CommandLine cl, string songId)
    {
        AutoplayRun? demo = cl.Autoplay ? new AutoplayRun(endWithLevel: false) : null;
        var options = new HostOptions
        {
            Title = "Vexibeat",
            Fullscreen = cl.Fullscreen,
            ScreenshotPath = cl.ScreenshotPath,
            QuitAfterSeconds = cl.QuitAfterSeconds ?? 0,
            BeforeFrame = demo is null ? null : demo.Drive,
        };
        try
        {
            return RaylibHost.Run(options, () => BootFor(cl, songId, demo is null ? null : demo.Attach));
        }
        finally
        {
            demo?.Dispose();
        }
    }
}

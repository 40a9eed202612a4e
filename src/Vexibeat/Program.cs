using Vexibeat.Engine;
using Vexibeat.Engine.Raylib;
using Vexibeat.Content;
using Vexibeat.Shell;

namespace Vexibeat;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception ex)
        {
            // Whatever slipped past the game's own handling still ends in one line and a status, not a stack dump.
            try { Log.Exception(ex, "Vexibeat stopped"); } catch (Exception) { }
            try { Console.Error.WriteLine($"Vexibeat stopped on an unexpected fault: {ex.Message} (the log file has the details)"); } catch (IOException) { }
            return ExitStatus.InternalError;
        }
    }

    private static int Run(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine(error);
            return ExitStatus.CannotDo;
        }
        if (cl.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitStatus.Ok;
        }

        ConfigureConsole(cl);
        if (cl.Quality is { } quality)
        {
            GraphicsQuality.Level = quality;
            GraphicsQuality.IsFixed = true;
        }
        if (DataFolderCheck.Prepare(cl.DataDir) is { } folderProblem)
        {
            Console.Error.WriteLine(folderProblem);
            return ExitStatus.CannotDo;
        }
        Log.OpenFile(Path.Combine(DataPaths.PersistentDataPath, "vexibeat.log"));
        Log.Info($"Vexibeat {Application.Version} starting; data folder {DataPaths.PersistentDataPath}");

        try
        {
            if (!cl.Headless && cl.ScreenshotPath is not null && OutputFileCheck.Problem(cl.ScreenshotPath) is { } shotProblem)
            {
                Log.Error($"--screenshot: {shotProblem}");
                return ExitStatus.CannotDo;
            }
            if (!cl.Headless && DisplayProbe.FindProblem() is { } noDisplay)
            {
                Log.Error($"{noDisplay}. Start the game with --headless to run without a window, or under a virtual screen (xvfb-run -a dotnet run --project src/Vexibeat).");
                return ExitStatus.NoDisplay;
            }
            if (cl.TracePath is not null)
            {
                try { Vexibeat.Track.PlayTrace.Open(cl.TracePath); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"--trace: the file {cl.TracePath} cannot be written: {ex.Message}");
                    return ExitStatus.CannotDo;
                }
            }
            string songId = cl.SongId ?? PlayStart.TutorialSongId;
            if (cl.LevelPath is null && cl.Bpm is not null)
            {
                Console.Error.WriteLine("--bpm sets the tempo of a --level file; give the file with --level FILE.tsv");
                return ExitStatus.CannotDo;
            }
            if (cl.SongId is not null || cl.LevelPath is null)
            {
                if (!CheckSong(songId)) return ExitStatus.CannotDo;
            }
            else if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
            if (cl.LevelPath is not null)
            {
                if (cl.SongId is not null && PlayStart.IsShowcase(cl.SongId))
                {
                    Console.Error.WriteLine("--level plays its file with the music of a catalogue song; Test and Test2 have none, leave --song out");
                    return ExitStatus.CannotDo;
                }
                if (ZuConfigManager.Instance is { } catalogue && cl.SongId is null) catalogue.LoadMapData();
                var installed = LevelFilePlay.Install(cl.LevelPath, cl.SongId, cl.Bpm, out var levelError);
                if (installed is null)
                {
                    Console.Error.WriteLine(levelError);
                    return ExitStatus.CannotDo;
                }
                songId = installed;
            }
            // A named song (or the bot's) is played straight away, so a level that does not load ends a headless
            // run here; the window shows the error screen in its place. A plain launch meets the tutorial's
            // level only if it goes there, and the play load shows the same screen then.
            bool straightToSong = cl.SongId is not null || cl.Autoplay || cl.LevelPath is not null;
            if (straightToSong && cl.Headless && PlayStart.LevelProblem(songId) is { } levelProblem)
            {
                Log.Error(levelProblem);
                return ExitStatus.CannotDo;
            }
            int status = cl.Headless && cl.Autoplay ? RunHeadlessAutoplay(cl, songId)
                : cl.Headless ? RunHeadless(cl, songId)
                : RunWindow(cl, songId);
            return status == ExitStatus.Ok && ErrorScreen.Shown is not null ? ErrorScreen.ExitStatusOnLeave : status;
        }
        finally
        {
            Vexibeat.Track.PlayTrace.Close();
            Services.Desktop.DesktopServices.Shutdown();
            StoredSettings.Save();
            SaveFailures.LogTotals();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The console keeps to what a player needs: warnings and errors that are not the game's own tracing, and a
    /// headless bot run's summary line. --verbose shows every line; the log file always has them all.
    /// </summary>
    private static void ConfigureConsole(CommandLine cl)
    {
        Log.ToConsole = true;
        Log.ConsoleLevel = cl.Verbose ? LogLevel.Info : LogLevel.Warning;
        Log.ConsoleShowsDeveloperNotes = cl.Verbose;
    }

    /// <summary>An unknown song is refused before anything opens, with the IDs that would do.</summary>
    private static bool CheckSong(string songId)
    {
        if (!ZuConfigManager.IsInit) ZuConfigManager.Instance.LoadAll();
        ZuConfigManager.Instance.LoadMapData();
        if (PlayStart.IsKnown(songId)) return true;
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
        GameBoot.Start(songId, LevelFilePlay.WithTempo(run.Attach));
        host.RunUntil(() => run.Won is not null, cl.QuitAfterSeconds ?? AutoplayLimitSeconds);
        run.StopCounting();
        int rows = Vexibeat.Track.GamePlayManager.IsInstanceValid() ? Vexibeat.Track.GamePlayManager.Instance.GetMyMap()?.CountAllNode ?? 0 : 0;
        // The quit writes the profile: only then is it known whether the run's progress was saved.
        Application.NotifyQuit();
        var notSaved = Vexibeat.Profile.UserProfileManager.SaveProblem;
        Console.WriteLine(run.Summary(songId, rows, notSaved, withCollections: cl.Verbose));
        return run.ExitCode(notSaved);
    }

    /// <summary>A named song (or the bot) goes straight into play; a plain launch goes through loading to the tutorial or the title.</summary>
    private static void BootFor(CommandLine cl, string songId, Action<Vexibeat.Player.PlayerSceneObjects>? playerBuilt)
    {
        if (cl.SongId is null && !cl.Autoplay && cl.LevelPath is null) GameBoot.Start();
        else GameBoot.Start(songId, LevelFilePlay.WithTempo(playerBuilt));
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
            Quality = cl.Quality,
            BeforeFrame = demo is null ? null : demo.Drive,
        };
        if (cl.FpsCap is int cap) options.TargetFps = cap;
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

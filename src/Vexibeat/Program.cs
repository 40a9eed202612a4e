using Vexibeat.Engine;
using Vexibeat.Engine.Raylib;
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
            return cl.Headless ? RunHeadless(cl) : RunWindow(cl);
        }
        finally
        {
            Services.Desktop.DesktopServices.Shutdown();
            StoredSettings.Save();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(CommandLine cl)
    {
        if (cl.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost();
        GameBoot.Start();
        host.RunFor(cl.QuitAfterSeconds ?? 10.0);
        Application.NotifyQuit();
        return Application.ExitCode;
    }

    private static int RunWindow(CommandLine cl)
    {
        var options = new HostOptions
        {
            Title = "Vexibeat",
            Fullscreen = cl.Fullscreen,
            ScreenshotPath = cl.ScreenshotPath,
            QuitAfterSeconds = cl.QuitAfterSeconds ?? 0,
        };
        return RaylibHost.Run(options, GameBoot.Start);
    }
}

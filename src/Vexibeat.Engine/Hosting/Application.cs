namespace Vexibeat.Engine;

/// <summary>Process-wide facts and requests the game makes of its host.</summary>
public static class Application
{
    /// <summary>True when no window is open (tests, the level tool, --headless).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    public static string Version { get; set; } = "0.1.0";

    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Clears the quit request (a new host run in the same process, tests).</summary>
    public static void ResetQuit() { QuitRequested = false; ExitCode = 0; }

    /// <summary>Opens a web address in the desktop's browser; logs and returns false when that fails.</summary>
    public static Func<string, bool> OpenUrl { get; set; } = DefaultOpenUrl;

    private static bool DefaultOpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "mailto"))
        {
            Log.Warning($"Refusing to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Tells every behaviour the application paused or resumed (window minimised, focus lost).</summary>
    public static void NotifyPause(bool paused) => World.Current.Broadcast(b => b.OnApplicationPause(paused));
    public static void NotifyFocus(bool focused) => World.Current.Broadcast(b => b.OnApplicationFocus(focused));
    public static void NotifyQuit() => World.Current.Broadcast(b => b.OnApplicationQuit());
}

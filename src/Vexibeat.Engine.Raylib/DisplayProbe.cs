using System.Runtime.InteropServices;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all, before raylib tries: its window layer only warns when there
/// is no display and the process then dies inside the native library. raylib's Linux build speaks X11, so
/// on Linux (and the BSDs) that needs DISPLAY and an X server that answers on it.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>What stands in the way of a window, as one sentence without a full stop; null when a display is there (or this system needs no check).</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, TryOpenX11);

    /// <summary>The check with its two outside facts given: the environment, and whether the X server answers (null: no X11 library).</summary>
    public static string? FindProblem(Func<string, string?> environment, Func<bool?> x11Answers)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "No display was found: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "No X display was found: DISPLAY is not set (only WAYLAND_DISPLAY is; the window needs X11, which XWayland provides)";
        }
        return x11Answers() switch
        {
            null => $"No display can be used: the X11 library ({X11Library}) is not installed",
            false => $"No display was found: the X display '{display}' cannot be opened",
            true => null,
        };
    }

    // The probe's connection stays open until the window has its own: an X server whose last client leaves
    // resets itself, and a window that connects during that reset gets no working OpenGL and crashes the
    // process (seen under Xvfb about one start in ten).
    private static IntPtr s_held;
    private static readonly object s_lock = new();

    /// <summary>Closes the connection the probe kept open; the host calls it once its window is up (or failed).</summary>
    public static void ReleaseHeldConnection()
    {
        lock (s_lock)
        {
            if (s_held == IntPtr.Zero) return;
            try { XCloseDisplay(s_held); }
            catch (DllNotFoundException) { }
            s_held = IntPtr.Zero;
        }
    }

    private static bool? TryOpenX11()
    {
        lock (s_lock)
        {
            if (s_held != IntPtr.Zero) return true;
            try
            {
                // The window layer turns on Xlib's thread support when it starts, which must come before any
                // other Xlib call of the process; turned on here first, the window layer's call does nothing.
                XInitThreads();
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return false;
                s_held = d;
                return true;
            }
            catch (DllNotFoundException) { return null; }
            catch (EntryPointNotFoundException) { return null; }
        }
    }

    [DllImport(X11Library)]
    private static extern int XInitThreads();

    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// The native libraries' own lines go into the game's log instead of straight onto the console: raylib's
/// ("WARNING: AUDIO: Failed to initialize playback device", which the audio device already says in the
/// game's words) and ALSA's (dozens of "ALSA lib …" lines on a machine without a sound card). They land in
/// the log file as developer notes, on the console only with a verbose console; raylib's errors stay errors.
/// </summary>
internal static unsafe class NativeLogRoute
{
    // raylib's TraceLogLevel values.
    private const int RaylibWarning = 4, RaylibError = 5, RaylibFatal = 6;

    private static bool s_installed;

    /// <summary>Routes both; call before the window and the audio device open. Safe to call again.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RL.SetTraceLogCallback(&OnRaylibLine);
        RouteAlsa();
    }

    /// <summary>Puts raylib's lines back on this route after a caller listened to them for a while (the audio device's start-up).</summary>
    public static void Restore()
    {
        if (s_installed) RL.SetTraceLogCallback(&OnRaylibLine);
        else RL.SetTraceLogCallback(null);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = "raylib: " + Format(text, args);
            if (level >= RaylibError) Log.Error(line);
            else if (level == RaylibWarning) Log.Dev.Warning(line);
            else Log.Dev.Info(line);
            // raylib itself ends the process after a fatal line, but not when a callback has it.
            if (level >= RaylibFatal) Environment.Exit(1);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    private static string Format(sbyte* text, sbyte* args)
        => text is null ? string.Empty : Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);

    // ALSA's handler is variadic; the fixed arguments before the format are all that is read here, which the
    // calling conventions of the 64-bit Linux targets pass the same way to a plain function.
    private static void RouteAlsa()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            string where = file is null ? "?" : Path.GetFileName(new string(file));
            string what = format is null ? string.Empty : new string(format);
            string fn = function is null ? string.Empty : new string(function);
            Log.Dev.Info($"ALSA: {where}:{line} ({fn}) {what}{(err != 0 ? $" (error {err})" : "")}");
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }
}

/*
 * Starts a throwaway dbus-daemon and hands its address to a test. The constructor makes the
 * folder, writes the configuration there, starts the process and blocks until the daemon prints
 * its address on standard output. Dispose kills the process before deleting the folder, and is
 * also the clean-up path when the start fails.
 */
using System.Diagnostics;

namespace Vexibeat.Tests.Services.Bus;

/// <summary>
/// A private session bus for one test: a real dbus-daemon with a configuration of the test's own, listening on
/// a socket in a temporary folder, so no test ever reaches the desktop's own bus. Stopped (by its process) at
/// dispose.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir;

    public string Address { get; }

    /// <summary>
    /// Looked up once, when the type is initialised. Null when no PATH folder holds the file, and
    /// the constructor then throws.
    /// </summary>
    public static string? DaemonPath { get; } = FindDaemon();

    private static string? FindDaemon()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public SessionBus()
    {
        _dir = Directory.CreateTempSubdirectory("vexibeat-bus-").FullName;
        string config = Path.Combine(_dir, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(_dir, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(DaemonPath ?? throw new InvalidOperationException("dbus-daemon is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--config-file=" + config);
        // Without forking, the started process is the daemon itself, so HasExited and Kill act on
        // the right process.
        psi.ArgumentList.Add("--nofork");
        psi.ArgumentList.Add("--print-address=1");
        _daemon = Process.Start(psi)!;
        var line = _daemon.StandardOutput.ReadLineAsync();
        // A daemon that exits early closes its output, so the read gives null and fails here
        // without using up the 20 seconds.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // Standard error is read only after exit, because ReadToEnd on a running daemon would
            // block until the stream closes.
            string err = _daemon.HasExited ? _daemon.StandardError.ReadToEnd() : "no address printed";
            Dispose();
            throw new InvalidOperationException("dbus-daemon did not start: " + err);
        }
        Address = line.Result.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

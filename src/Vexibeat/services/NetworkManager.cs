using System.Net.Sockets;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// Whether the machine reaches the internet: a TCP connection to the configured host (links.json,
/// "connectivityHost") that must open within a second and a half, made on a pool thread. The question
/// is answered at once from the last check, and each question starts a fresh check when none is running;
/// a dialog that must not act on a stale answer asks with a callback and gets the fresh one on the main thread.
/// </summary>
public static class NetworkManager
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);
    private static volatile bool s_lastResult;
    private static Task<bool>? s_running;
    private static string? s_runningHost;
    private static readonly object s_lock = new();

    /// <summary>The last check's answer (false before the first one has finished); starts a new check in the background.</summary>
    public static bool isInternetConneted()
    {
        _ = Refresh();
        return s_lastResult;
    }

    /// <summary>
    /// Checks afresh off the main thread and hands the answer to <paramref name="onResult"/> on the main thread,
    /// in a frame after the check ended (at most <see cref="Timeout"/> later), like the other services' answers.
    /// Call it on the main thread.
    /// </summary>
    public static void isInternetConneted(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Refresh().ContinueOnMainThread(MainThreadDispatcher.Current, t => onResult(t.IsCompletedSuccessfully && t.Result));
    }

    /// <summary>A check under way, or a new one against the configured host.</summary>
    public static Task<bool> Refresh()
    {
        lock (s_lock)
        {
            string host = LinkSettings.Load(DataPaths.PersistentDataPath).ConnectivityHost;
            // A check under way answers for its own host only: one started before the settings changed is not asked.
            if (s_running is { IsCompleted: false } t && s_runningHost == host) return t;
            s_runningHost = host;
            return s_running = Task.Run(() => CheckAsync(host, Timeout));
        }
    }

    /// <summary>True when a TCP connection to <paramref name="hostAndPort"/> opens within <paramref name="timeout"/>.</summary>
    public static async Task<bool> CheckAsync(string hostAndPort, TimeSpan timeout)
    {
        if (!LinkSettings.TrySplitHost(hostAndPort, out var host, out int port)) return s_lastResult = false;
        using var cts = new CancellationTokenSource(timeout);
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(host, port, cts.Token).ConfigureAwait(false);
            return s_lastResult = client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or IOException)
        {
            return s_lastResult = false;
        }
    }
}

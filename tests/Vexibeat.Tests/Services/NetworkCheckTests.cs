/*
 * Runs the connectivity check against real loopback sockets and looks at both its answer and the
 * thread that delivers it. The target is set through a link settings file in a temporary data
 * folder, which the constructor puts in force and Dispose withdraws. The callback form needs
 * frames to be stepped before it answers, while the time-out test awaits the check directly and
 * passes its own endpoint and limit.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vexibeat.Engine;
using Vexibeat.Services;

namespace Vexibeat.Tests.Services;

/// <summary>The connectivity check against loopback servers that listen, refuse, or never answer.</summary>
public sealed class NetworkCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-net-").FullName;

    public NetworkCheckTests()
    {
        World.Reset();
        DataPaths.Override(_dir);
    }

    public void Dispose()
    {
        // The override is process-wide, so it is lifted before the folder it points to is deleted.
        DataPaths.Override(null);
        Directory.Delete(_dir, true);
    }

    private void PointAt(int port) =>
        File.WriteAllText(Path.Combine(_dir, LinkSettings.FileName), $$"""{ "connectivityHost": "127.0.0.1:{{port}}" }""");

    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// The system picks a free port and the listener is closed again, so a connection to it is
    /// refused at once instead of timing out.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public enum Server { Listening, Refusing }

    [Theory]
    [InlineData(Server.Listening, true)]
    [InlineData(Server.Refusing, false)]
    public void The_answer_comes_back_on_the_main_thread(Server server, bool expected)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        int port;
        if (server == Server.Listening)
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // No accept is needed: the system completes the handshake for a listening socket by
            // itself, and that is enough for a connection to succeed.
            listener.Listen();
            port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        }
        else port = ClosedPort();
        PointAt(port);

        var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        bool? answer = null;
        int answeredOn = -1;
        NetworkManager.isInternetConneted(ok => { answer = ok; answeredOn = Environment.CurrentManagedThreadId; });
        // The callback must not run inside the call. The nullable answer keeps "not answered yet"
        // apart from "offline".
        Assert.Null(answer);

        Assert.True(StepUntil(host, () => answer is not null));
        Assert.Equal(expected, answer);
        Assert.Equal(mainThread, answeredOn);
        // The form without a callback has to agree with the answer just delivered.
        Assert.Equal(expected, NetworkManager.isInternetConneted());
    }

    [Fact]
    public async Task A_host_that_never_answers_counts_as_offline_once_the_time_out_passes()
    {
        // A listener whose accept queue is full drops further handshakes without a word: the same silence as a
        // route into nowhere, but on loopback.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        silent.Listen(0);
        var endpoint = (IPEndPoint)silent.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            // Connections are held open to fill the accept queue. The first one that does not
            // complete within 300 ms shows that the queue is full and ends the loop. Each socket
            // joins the list before it connects, so the one that timed out is disposed too.
            for (int i = 0; i < 8; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(s);
                using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
                try { await s.ConnectAsync(endpoint, cts.Token); }
                catch (OperationCanceledException) { break; }
            }

            Assert.False(await NetworkManager.CheckAsync("127.0.0.1:" + endpoint.Port, TimeSpan.FromSeconds(1)));
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }
}

/*
 * Answers HTTP requests on a loopback port inside the test process. The constructor binds a
 * listener and starts the accept loop; an accepted request is served on its own task, which
 * records it, awaits the handler and writes the reply. Requests may therefore overlap, so a
 * handler that touches shared state has to allow for that. Dispose cancels the stopping token
 * first, which releases handlers waiting on it and tells the loop that the listener's failure is
 * expected.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexibeat.Tests.Services;

public sealed record LoopbackRequest(string Method, string Path, NameValueCollection Query, string Body, string? ContentType);

public sealed record LoopbackReply(int Status, string Body, string ContentType = "application/json");

/// <summary>
/// A small HTTP server on 127.0.0.1 for the service tests: every request is recorded and answered by the
/// handler. A handler may hang (await <see cref="Stopping"/>) to stand for a server that never answers.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<LoopbackRequest, Task<LoopbackReply>> _handler;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;

    public LoopbackHttpServer(Func<LoopbackRequest, Task<LoopbackReply>> handler)
    {
        _handler = handler;
        // Another socket can take the port between the probe and Start, so a failed start is
        // retried on a new port. Attempts 0 to 4 are swallowed; on attempt 5 the filter is false
        // and the exception reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            Port = UnusedPort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>A port on which nothing listens: connecting to it is refused.</summary>
    public static int UnusedPort()
    {
        // Port 0 lets the system choose. The probe is closed again before the return, so nothing
        // reserves the port for the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) when (_stopping.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            // Not awaited, so a handler that hangs does not keep the next request from being
            // accepted.
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var req = context.Request;
        string body;
        using (var reader = new StreamReader(req.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        var request = new LoopbackRequest(req.HttpMethod, req.Url!.AbsolutePath, req.QueryString, body, req.ContentType);
        // Recorded before the handler runs, so a test can see a request whose handler hangs or
        // throws.
        Requests.Enqueue(request);
        try
        {
            var reply = await _handler(request);
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            // Counts UTF-8 bytes, not characters: "é" is one character but two bytes.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception)
        {
            // A handler that throws gives the client a broken connection instead of an error
            // status.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        // Only the accept loop is waited for; a request still being served may outlive this call.
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

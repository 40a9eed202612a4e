using System.Net.Sockets;

namespace Vexibeat.Services;

/// <summary>
/// Sends one request with its own time-out and turns every way it can end into an <see cref="HttpOutcome"/>:
/// the callers log and carry on, nothing is thrown at them for a network fault.
/// </summary>
internal static class HttpCall
{
    /// <summary>Answers larger than this are refused; a profile node is a few kilobytes.</summary>
    public const int MaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>One client per service: the time-out is per request, so the client's own one is off.</summary>
    public static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    public static async Task<HttpOutcome> SendAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout,
        CancellationToken cancel, params IEnumerable<string?> secrets)
    {
        string what = $"{request.Method} {SecretRedactor.RedactUrl(request.RequestUri!)}";
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return new HttpOutcome(HttpOutcomeKind.Ok, response.StatusCode, body, null);
            return new HttpOutcome(HttpOutcomeKind.HttpError, response.StatusCode, body,
                $"{what} answered HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpOutcome(HttpOutcomeKind.Timeout, 0, "", $"{what} timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new HttpOutcome(HttpOutcomeKind.Cancelled, 0, "", $"{what} was cancelled");
        }
        catch (HttpRequestException ex)
        {
            return new HttpOutcome(HttpOutcomeKind.NetworkError, 0, "", $"{what} failed: {SecretRedactor.Redact(Describe(ex), secrets)}");
        }
        catch (ObjectDisposedException)
        {
            // The client was closed under a call in flight (the game is quitting).
            return new HttpOutcome(HttpOutcomeKind.Cancelled, 0, "", $"{what} was cancelled");
        }
        catch (IOException ex)
        {
            return new HttpOutcome(HttpOutcomeKind.NetworkError, 0, "", $"{what} failed: {SecretRedactor.Redact(ex.Message, secrets)}");
        }
    }

    private static string Describe(HttpRequestException ex)
    {
        // The socket error names the cause plainly ("Connection refused"); the outer text adds nothing useful.
        for (Exception? e = ex; e is not null; e = e.InnerException)
            if (e is SocketException se) return $"{se.SocketErrorCode}: {se.Message}";
        return ex.Message;
    }
}

using System.Net;
using System.Net.Sockets;
using Vexibeat.Engine;
using Vexibeat.Services;

namespace Vexibeat.Tests.Services;

public sealed class ReviewAndNetworkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexibeat-links-").FullName;
    private readonly Func<string, bool> _openUrl = Application.OpenUrl;
    private readonly List<string> _opened = new();

    public ReviewAndNetworkTests()
    {
        World.Reset();
        DataPaths.Override(_dir);
        ReviewGame.ResetForTests();
        Application.OpenUrl = url => { _opened.Add(url); return true; };
    }

    public void Dispose()
    {
        Application.OpenUrl = _openUrl;
        ReviewGame.ResetForTests();
        DataPaths.Override(null);
        Directory.Delete(_dir, true);
    }

    private void WriteLinks(string json) => File.WriteAllText(Path.Combine(_dir, LinkSettings.FileName), json);

    [Fact]
    public void The_rating_opens_the_store_page_once_and_takes_a_new_request_three_seconds_later()
    {
        WriteLinks("""{ "storePage": "https://store.example/vexibeat" }""");
        var host = new HeadlessHost();
        ReviewGame.CallReviewGame();
        ReviewGame.CallReviewGame();
        Assert.Equal(new[] { "https://store.example/vexibeat" }, _opened);
        host.RunFor(3.2);
        ReviewGame.CallReviewGame();
        Assert.Equal(2, _opened.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "storePage": "file:///etc/passwd" }""")]
    [InlineData("""{ "storePage": "javascript:alert(1)" }""")]
    [InlineData("{ not json")]
    public void Without_a_web_address_the_rating_is_skipped_and_logged(string? links)
    {
        if (links is not null) WriteLinks(links);
        using var log = new LogCapture();
        ReviewGame.CallReviewGame();
        Assert.Empty(_opened);
        Assert.Contains(log.Entries, e => e.Message.Contains("rating request is skipped", StringComparison.Ordinal));
        Assert.False(ReviewGame.IsRating);
    }

    [Fact]
    public async Task The_connectivity_check_connects_to_a_listening_host_and_fails_on_a_closed_port()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int open = ((IPEndPoint)listener.LocalEndpoint).Port;
        var closedListener = new TcpListener(IPAddress.Loopback, 0);
        closedListener.Start();
        int closed = ((IPEndPoint)closedListener.LocalEndpoint).Port;
        closedListener.Stop();
        try
        {
            Assert.True(await NetworkManager.CheckAsync("127.0.0.1:" + open, NetworkManager.Timeout));
            Assert.False(await NetworkManager.CheckAsync("127.0.0.1:" + closed, NetworkManager.Timeout));
            Assert.False(await NetworkManager.CheckAsync("no port here", NetworkManager.Timeout));

            WriteLinks($$"""{ "connectivityHost": "127.0.0.1:{{open}}" }""");
            Assert.True(await NetworkManager.Refresh());
            Assert.True(NetworkManager.isInternetConneted());
        }
        finally { listener.Stop(); }
    }
}

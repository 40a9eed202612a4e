using System.Text.Json.Nodes;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Shell;
using Vexibeat.Services;
using Vexibeat.Services.Cloud;
using Vexibeat.Tests.Services;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// The cloud copy of the profile with the whole game running: a cloud.json in the data folder points the
/// desktop build at the loopback stand-in, and the sign-up, token renewal, node read and multi-path update
/// go over HTTP while the headless host keeps the frames coming.
/// </summary>
public sealed class CloudSyncEndToEndTests : IDisposable
{
    private readonly DesktopGame _game = new();
    private readonly LoopbackCloudServer _server = new();
    private int _synced;

    public void Dispose()
    {
        _server.Dispose();
        var lines = _game.LogLines.Select(e => e.Message).ToList();
        // The player id is the key to the cloud copy: the log names the player by its fingerprint only.
        string? playerId = File.Exists(_game.PlayerIdPath) ? _game.PlayerId() : null;
        _game.Dispose();
        foreach (var secret in _server.IssuedSecrets.Append(LoopbackCloudServer.ApiKey))
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        if (playerId is not null)
        {
            Assert.DoesNotContain(lines, l => l.Contains(playerId, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains(PlayerIds.Fingerprint(playerId), StringComparison.Ordinal));
        }
    }

    private void WriteCloudSettings(double timeoutSeconds = 5)
        => File.WriteAllText(Path.Combine(_game.Dir, CloudSettings.FileName), $$"""
            {
              // the loopback stand-in of the database and the sign-in services
              "databaseUrl": "{{_server.BaseUrl}}/db",
              "apiKey": "{{LoopbackCloudServer.ApiKey}}",
              "authUrl": "{{_server.BaseUrl}}/auth",
              "secureTokenUrl": "{{_server.BaseUrl}}/token",
              "timeoutSeconds": {{timeoutSeconds}},
            }
            """);

    private void Boot()
    {
        _game.Boot();
        DesktopGame.Profiles.OnSyncUserProfile += () => _synced++;
    }

    /// <summary>The "data" text of the player's cloud node; null when there is none.</summary>
    private string? CloudText(string playerId)
    {
        lock (_server.Root) return _server.Root["up"]?[playerId]?["data"]?.GetValue<string>();
    }

    private void PutCloud(string playerId, UserProfile profile)
    {
        lock (_server.Root)
            _server.Root["up"] = new JsonObject { [playerId] = new JsonObject { ["data"] = UserProfileJson.Write(profile) } };
    }

    private static string LocalText => UserProfileJson.Write(DesktopGame.Profiles.userProfile);

    /// <summary>The local profile with <paramref name="stars"/> more on song 1 and one more skin.</summary>
    private static UserProfile AheadOfLocal(int stars)
    {
        var copy = new UserProfile();
        Assert.True(UserProfileJson.Overwrite(copy, LocalText).IsClean);
        copy.FindSong(1)!.star += stars;
        copy.FindSong(1)!.isUnLock = true;
        copy.SkinUnlockedId.Add("03");
        copy.UpdateTotalStar();
        return copy;
    }

    private int Requests(string method) => _server.Requests.Count(r => r.Method == method);

    [Fact]
    public void The_profile_goes_up_to_an_empty_node_comes_down_when_the_cloud_is_ahead_and_goes_up_again_when_it_is_behind()
    {
        WriteCloudSettings();
        Boot();
        string id = _game.PlayerId();

        // The start-up's automatic sync finds no node and writes the local profile there.
        Assert.True(_game.RunUntil(() => CloudText(id) is not null));
        Assert.Equal(LocalText, CloudText(id));
        Assert.True(DesktopGame.Profiles.isAuth);
        Assert.Single(_server.RequestsTo("/auth/v1/accounts:signUp"));
        Assert.Contains(_server.Requests, r => r.Method == "GET" && r.Path == "/db/up/" + id + ".json");
        Assert.Equal(0, _synced);

        // Another machine won more; the id token has run out meanwhile, so the read renews it first.
        var cloud = AheadOfLocal(stars: 3);
        PutCloud(id, cloud);
        _server.RevokeIdTokens();
        int patches = Requests("PATCH");
        DesktopGame.Profiles.SyncUserProfile(true);
        Assert.True(_game.RunUntil(() => _synced > 0));
        Assert.Equal(UserProfileJson.Write(cloud), LocalText);
        Assert.Equal(1, _synced);
        Assert.NotEmpty(_server.RequestsTo("/token/v1/token"));
        Assert.Equal(patches, Requests("PATCH"));

        // Now this machine is ahead: its profile replaces the cloud copy.
        DesktopGame.WinSong(2, 3);
        Assert.True(DesktopGame.Profiles.userProfile.TotalStar > cloud.TotalStar);
        DesktopGame.Profiles.SyncUserProfile(true);
        Assert.True(_game.RunUntil(() => CloudText(id) == LocalText));
        Assert.Equal(1, _synced);

        // What came down and what was won since are in the file for the next start.
        // The title scene of the next start hands out the welcome gift; here it is had already.
        MainMenuManager.GiveReturnGifts(DateTime.Now);
        string merged = LocalText;
        _game.Quit();
        _server.Fault = r => r.Method == "PATCH" ? new LoopbackReply(500, "{\"error\":\"no writes in this test\"}") : null;
        Boot();
        Assert.Equal(merged, LocalText);
        Assert.Equal(merged + "\n", File.ReadAllText(_game.ProfilePath));
    }

    [Fact]
    public void A_profile_file_lost_on_this_machine_comes_back_from_the_cloud_copy()
    {
        WriteCloudSettings();
        Boot();
        DesktopGame.WinSong(1, 2);
        DesktopGame.Profiles.UnLockSkin("03");
        // The title scene of the next start hands out the welcome gift; here it is had already.
        MainMenuManager.GiveReturnGifts(DateTime.Now);
        DesktopGame.Profiles.SyncUserProfile(true);
        string id = _game.PlayerId();
        string progress = LocalText;
        Assert.True(_game.RunUntil(() => CloudText(id) == progress));
        _game.Quit();

        File.Delete(_game.ProfilePath);
        Boot();
        // The start made a new player's file; the cloud may answer at any frame from here on.
        var fresh = new UserProfile();
        Assert.True(UserProfileJson.Overwrite(fresh, File.ReadAllText(_game.ProfilePath)).IsClean);
        Assert.Equal(0, fresh.TotalStar);
        // Waits for the taken-over profile itself: the sync may already have come during the start's frames.
        Assert.True(_game.RunUntil(() => LocalText == progress));
        _game.Quit();
        Assert.Equal(progress + "\n", File.ReadAllText(_game.ProfilePath));
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "sign-up", "500" }, { "sign-up", "garbage" },
        { "read", "500" }, { "read", "garbage" }, { "read", "hang" },
        { "write", "500" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_cloud_that_fails_leaves_the_local_profile_alone_and_the_game_goes_on(string call, string fault)
    {
        // A first run without the cloud: two stars and a skin in the local file.
        _game.Boot();
        DesktopGame.WinSong(1, 2);
        DesktopGame.Profiles.UnLockSkin("03");
        // The title scene of the next start hands out the welcome gift; here it is had already.
        MainMenuManager.GiveReturnGifts(DateTime.Now);
        string local = LocalText;
        _game.Quit();

        WriteCloudSettings(timeoutSeconds: 1);
        string id = _game.PlayerId();
        // For the sign-up and read faults a better copy waits in the cloud; it must not arrive half-read.
        if (call != "write") PutCloud(id, AheadOfLocal(stars: 1));
        string? cloudBefore = CloudText(id);
        Func<LoopbackRequest, bool> hit = call switch
        {
            "sign-up" => r => r.Path.StartsWith("/auth/", StringComparison.Ordinal),
            "read" => r => r.Method == "GET",
            _ => r => r.Method == "PATCH",
        };
        if (fault == "hang") _server.Hang = hit;
        else _server.Fault = r => !hit(r) ? null
            : fault == "500" ? new LoopbackReply(500, "{\"error\":\"internal error\"}")
            : new LoopbackReply(200, "<html><body>Service temporarily unavailable</body></html>", "text/html");

        Boot();
        Func<bool> failed = call switch
        {
            "sign-up" => () => DesktopGame.Profiles.DoneAuth && !DesktopGame.Profiles.isAuth,
            "read" => () => _game.Messages(LogLevel.Error).Any(m => m.StartsWith("LoadUserProfile IEnumerator error ", StringComparison.Ordinal)),
            _ => () => _game.Messages(LogLevel.Warning).Any(m => m.StartsWith("Profile upload to up/" + PlayerIds.Fingerprint(id) + " failed", StringComparison.Ordinal)),
        };
        Assert.True(_game.RunUntil(failed));
        Assert.Contains(_server.Requests, r => hit(r));

        int frames = _game.Host.Frames;
        _game.Host.RunFor(2);
        Assert.True(_game.Host.Frames > frames);
        Assert.Equal(local, LocalText);
        Assert.Equal(0, _synced);
        Assert.Equal(cloudBefore, CloudText(id));
        if (call != "write") Assert.Equal(0, Requests("PATCH"));

        _game.Quit();
        Assert.Equal(local + "\n", File.ReadAllText(_game.ProfilePath));
    }
}

/*
 * A game account for tests whose sign-in result follows Fails; reported scores are kept in call
 * order and accepted whether or not the player is signed in.
 */
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class FakeGameServices : IGameServicesAccount
{
    public string Id = "player-1";
    public bool Fails;
    public readonly List<(string Board, long Score)> Reports = new();

    public bool IsSignedIn { get; private set; }
    /// <summary>
    /// Stays empty until AuthenticateAsync has succeeded.
    /// </summary>
    public string PlayerId => IsSignedIn ? Id : "";

    public Task<GameServicesSignIn> AuthenticateAsync()
    {
        IsSignedIn = !Fails;
        return Task.FromResult(Fails ? GameServicesSignIn.Failed("no account") : GameServicesSignIn.Succeeded(Id));
    }

    public Task<bool> ReportScoreAsync(string leaderboardId, long score)
    {
        Reports.Add((leaderboardId, score));
        return Task.FromResult(true);
    }
}

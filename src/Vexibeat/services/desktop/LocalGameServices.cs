/*
 * Answers the game-services interface from a local account object, doing the work on the calling
 * thread and returning finished tasks, so an exception reaches the caller directly.
 */
using Vexibeat.Profile;
using Vexibeat.Services.Accounts;

namespace Vexibeat.Services.Desktop;

/// <summary>The game-services account of the desktop: the local player id file and the local best score.</summary>
public sealed class LocalGameServices : IGameServicesAccount
{
    private readonly LocalGameServicesAccount _account;

    public LocalGameServices(LocalGameServicesAccount account) { _account = account; }

    public bool IsSignedIn => _account.IsAuthenticated;
    public string PlayerId => _account.UserId;

    public Task<GameServicesSignIn> AuthenticateAsync()
        => Task.FromResult(_account.Activate()
            ? GameServicesSignIn.Succeeded(_account.UserId)
            : GameServicesSignIn.Failed($"no usable player id in {_account.PlayerIdPath}"));

    /// <summary>
    /// Clamping before the cast keeps an oversized score at the limit: 3,000,000,000 is posted as
    /// 2,147,483,647 instead of wrapping to a negative number.
    /// </summary>
    public Task<bool> ReportScoreAsync(string leaderboardId, long score)
        => Task.FromResult(_account.PostLeaderboard((int)Math.Clamp(score, int.MinValue, int.MaxValue)));
}

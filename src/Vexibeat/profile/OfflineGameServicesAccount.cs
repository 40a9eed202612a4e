namespace Vexibeat.Profile;

/// <summary>Game services of a build without them: sign-in always fails, so nothing is ever reported.</summary>
public sealed class OfflineGameServicesAccount : IGameServicesAccount
{
    public static readonly OfflineGameServicesAccount Instance = new();

    public bool IsSignedIn => false;
    public string PlayerId => string.Empty;

    public Task<GameServicesSignIn> AuthenticateAsync() => Task.FromResult(GameServicesSignIn.Failed("game services are not available in this build"));

    public Task<bool> ReportScoreAsync(string leaderboardId, long score) => Task.FromResult(false);
}

namespace Vexibeat.Profile;

/// <summary>The game-services account (sign-in, player id, the star leaderboard) as the game needs it.</summary>
public interface IGameServicesAccount
{
    /// <summary>The client believes its local player is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's stable id; "" when not signed in.</summary>
    string PlayerId { get; }

    /// <summary>Signs the local player in. May throw at once when the client cannot be activated.</summary>
    Task<GameServicesSignIn> AuthenticateAsync();

    /// <summary>Reports <paramref name="score"/> to the leaderboard; the task tells whether it was taken.</summary>
    Task<bool> ReportScoreAsync(string leaderboardId, long score);
}

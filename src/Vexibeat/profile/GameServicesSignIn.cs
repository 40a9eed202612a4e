namespace Vexibeat.Profile;

/// <summary>The answer of a game-services sign-in: the player id on success, the reason otherwise.</summary>
public readonly record struct GameServicesSignIn(bool Success, string PlayerId, string Error)
{
    public static GameServicesSignIn Succeeded(string playerId) => new(true, playerId, string.Empty);
    public static GameServicesSignIn Failed(string error) => new(false, string.Empty, error);
}

namespace Vexibeat.Services;

/// <summary>
/// The social-login account, as the user journey reports it. A build without one counts as initialised
/// with no user.
/// </summary>
public interface ISocialAccount
{
    bool DoneInit { get; }

    /// <summary>The logged-in user's id; "" when nobody is logged in.</summary>
    string UserID { get; }
}

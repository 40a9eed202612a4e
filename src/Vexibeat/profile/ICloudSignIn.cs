namespace Vexibeat.Profile;

/// <summary>The cloud's anonymous sign-in, as the profile sync needs it.</summary>
public interface ICloudSignIn
{
    /// <summary>Signs in anonymously. A task that completes is a success; a faulted or cancelled one a failure.</summary>
    Task SignInAnonymouslyAsync();
}

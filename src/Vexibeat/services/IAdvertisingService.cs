using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// Advertisements between runs and for rewards, as the dialogs ask for them. The service decides whether
/// one is due; <paramref name="done"/> always comes (shown, failed, or none due), so the flow never waits on it.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>An interstitial for <paramref name="placement"/> ("restart", "home", "next_song"); done(true) when one was shown.</summary>
    void ShowInterstitial(string placement, Action<bool> done);

    /// <summary>A rewarded advertisement; done(true) when the reward is granted.</summary>
    void ShowRewarded(string placement, Action<bool> done);
}

/// <summary>The desktop build shows no advertisements: none is ever due, and every reward is granted at once.</summary>
public sealed class NoAdvertising : IAdvertisingService
{
    public static readonly NoAdvertising Instance = new();

    public void ShowInterstitial(string placement, Action<bool> done) => done(false);

    public void ShowRewarded(string placement, Action<bool> done) => done(true);
}

/// <summary>Where the dialogs find the advertising service: a world service, else <see cref="NoAdvertising"/>.</summary>
public static class Advertising
{
    public static IAdvertisingService Current
    {
        get => World.Current.Services.Get<IAdvertisingService>() ?? NoAdvertising.Instance;
        set => World.Current.Services.Set(value);
    }
}

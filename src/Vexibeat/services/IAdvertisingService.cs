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


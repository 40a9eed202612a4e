using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>The desktop build shows no advertisements: none is ever due, and every reward is granted at once.</summary>
public sealed class NoAdvertising : IAdvertisingService
{
    public static readonly NoAdvertising Instance = new();

    public void ShowInterstitial(string placement, Action<bool> done) => done(false);

    public void ShowRewarded(string placement, Action<bool> done) => done(true);
}

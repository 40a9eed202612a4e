using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>Where the dialogs find the advertising service: a world service, else <see cref="NoAdvertising"/>.</summary>
public static class Advertising
{
    public static IAdvertisingService Current
    {
        get => World.Current.Services.Get<IAdvertisingService>() ?? NoAdvertising.Instance;
        set => World.Current.Services.Set(value);
    }
}

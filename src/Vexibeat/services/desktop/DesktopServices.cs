/*
 * Registers the desktop implementations with the current world's services, then sets up the
 * reminders; at quit, Shutdown closes the reminders and afterwards the analytics sink, looked up
 * in the world current at that moment.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services.Accounts;
using Vexibeat.Services.Analytics;
using Vexibeat.Services.Cloud;
using Vexibeat.Services.Notifications;

namespace Vexibeat.Services.Desktop;

/// <summary>Puts the desktop's real services behind the interfaces the game's managers look up.</summary>
public static class DesktopServices
{
    public static void Install(string dataFolder)
    {
        var services = World.Current.Services;
        var cloud = new CloudProfileStore(CloudProfileClient.Open(dataFolder));
        // One store object answers for both interfaces, so sign-in and profile copies go through
        // the same client.
        services.Set<ICloudProfileStore>(cloud);
        services.Set<ICloudSignIn>(cloud);
        services.Set<IGameServicesAccount>(new LocalGameServices(new LocalGameServicesAccount(dataFolder)));
        services.Set<IAnalyticsService>(new LocalAnalytics(AnalyticsSink.Open(dataFolder)));
        services.Set<ITextShaper>(new ArabicTextShaper());
        services.Set<ILocalNotificationScheduler>(new DesktopNotificationScheduler());
        Reminders.Create(Reminders.DesktopNotifier);
    }

    /// <summary>At quit: lets the analytics sink write what is still queued.</summary>
    public static void Shutdown()
    {
        Reminders.Shutdown();
        // The type test also skips a missing service or one with nothing to dispose.
        if (World.Current.Services.Get<IAnalyticsService>() is IDisposable sink) sink.Dispose();
    }
}

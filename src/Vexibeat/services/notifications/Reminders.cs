using Vexibeat.Engine;

namespace Vexibeat.Services.Notifications;

/// <summary>The reminder managers' kept object, and the desktop's notification service behind them.</summary>
public static class Reminders
{
    public const string ObjectName = "Reminders";

    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(1);
    private static FreedesktopNotifier? s_desktop;

    /// <summary>One connection to the session bus for the whole process, made when a reminder is first shown.</summary>
    public static IDesktopNotifier DesktopNotifier => s_desktop ??= FreedesktopNotifier.ForSessionBus();

    /// <summary>Puts the desktop's service behind the current world's board and makes the managers (once per world).</summary>
    public static void Create(IDesktopNotifier notifier)
    {
        ReminderBoard.Current.Notifier = notifier;
        if (LocalPushManager.IsInstanceValid()) return;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<LocalPushManager>();
        go.AddComponent<NotificationManager>();
    }

    /// <summary>At quit: the notices the game put up go with it, since a click on one could no longer bring it back.</summary>
    public static void Shutdown()
    {
        if (s_desktop is null) return;
        try { LocalNotification.CancelAll().Wait(QuitWait); }
        catch (AggregateException) { }
        s_desktop.Dispose();
        s_desktop = null;
    }
}

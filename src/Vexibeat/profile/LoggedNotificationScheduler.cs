using Vexibeat.Engine;

namespace Vexibeat.Profile;

/// <summary>The reminder scheduler of a build without one: it only notes what it was asked.</summary>
public sealed class LoggedNotificationScheduler : ILocalNotificationScheduler
{
    public static readonly LoggedNotificationScheduler Instance = new();

    public void ScheduleNotifications() => Log.Info("Reminders switched on (no notification service in this build)");

    public void CancelAllNotifications() => Log.Info("CancelAllNotifications");
}

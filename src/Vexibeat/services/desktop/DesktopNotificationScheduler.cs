using Vexibeat.Profile;

namespace Vexibeat.Services.Desktop;

/// <summary>The reminders switch of the settings, wired to the reminder managers.</summary>
public sealed class DesktopNotificationScheduler : ILocalNotificationScheduler
{
    public void ScheduleNotifications()
    {
        // Switching on asks for leave and sets the channel up again; the reminders themselves are scheduled
        // when the game next goes to the background.
        if (LocalPushManager.IsInstanceValid()) LocalPushManager.Instance.TurnOnNoti();
        else LoggedNotificationScheduler.Instance.ScheduleNotifications();
    }

    public void CancelAllNotifications() => LocalNotification.CancelAllNotifications();
}

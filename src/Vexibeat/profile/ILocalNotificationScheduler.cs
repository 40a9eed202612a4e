namespace Vexibeat.Profile;

/// <summary>The reminder scheduler, as the push-notification switch needs it.</summary>
public interface ILocalNotificationScheduler
{
    /// <summary>Schedules the game's reminders (the player switched them on).</summary>
    void ScheduleNotifications();

    /// <summary>Cancels every pending reminder (the player switched them off).</summary>
    void CancelAllNotifications();
}

using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Services;

/// <summary>
/// The fixed daily reminders, scheduled once at start when the player has reminders on. They come due only
/// if the game is still running in the background by then; a return to the game cancels them with the rest.
/// </summary>
public sealed class NotificationManager : SingletonMono<NotificationManager>
{
    public const string KeyPlayerRef = "PlayerRef";
    public const string DailyChannel = "channel_id";
    public const string DailyTitle = "Notify_Daily_Title";
    public const string DailyText = "Notify_Daily_Text";

    /// <summary>Hours from start of the four daily reminders: days 0, 2, 6 and 14, at 23 hours into the day.</summary>
    public static readonly int[] DailyHours = { 23, 71, 167, 359 };

    /// <summary>Ids of the daily reminders; clear of the configured list's 0, 1, 2…, which a phone would replace.</summary>
    public const int FirstDailyId = 1000;

    public List<int> listConditionUnlockSong = new() { 2, 5, 10, 15, 20, 25, 30, 40 };
    public int playerRefValue;

    protected override void Start()
    {
        playerRefValue = StoredSettings.GetInt(KeyPlayerRef, 0);
        RequestPermission();
        ProcessNoti();
        Log.Info("ProcessNoti");
    }

    public void RequestPermission()
    {
        Log.Dev.Warning("Request Permission");
        // The desktop asks nobody for leave to show a notice, so the request is made once, answered at once.
        if (playerRefValue != 0) return;
        _ = LocalNotification.RequestAuthorization();
        playerRefValue = 1;
        StoredSettings.SetInt(KeyPlayerRef, 1);
        StoredSettings.Save();
    }

    public void ProcessNoti()
    {
        LocalNotification.CancelAllNotifications();
        LocalNotification.Init(DailyChannel, "Default Channel", "Generic notifications");
        if (SaveDataManager.Instance.PushNotification) SendDailyReminderNotification();
    }

    public void SendDailyReminderNotification()
    {
        var now = Notifications.ReminderBoard.Current.Clock.GetLocalNow();
        for (int i = 0; i < DailyHours.Length; i++)
            LocalNotification.CreateNotification(FirstDailyId + i, DailyTitle, DailyText, now.AddHours(DailyHours[i]), string.Empty, false);
    }
}

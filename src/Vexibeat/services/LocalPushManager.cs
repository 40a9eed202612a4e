using System.Collections;
using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Services;

/// <summary>
/// Schedules the configured reminders each time the game goes to the background and cancels them all when the
/// player comes back. On the desktop "the background" is a minimised window or one without focus; the
/// reminders fire at this component's start time plus their offsets, so they keep the rhythm of the session.
/// </summary>
public sealed class LocalPushManager : SingletonMono<LocalPushManager>
{
    public const string DefaultChannel = "zorvek_qbl01_channel";
    public const string KeyPermissionRequested = "LocalPushPermissionRequested";
    public const float InitDelaySeconds = 1f;

    public LocalPushData[] listData = DefaultReminders();
    public string notificationChannel = DefaultChannel;
    public DateTimeOffset dateTime;
    public static bool NotifiInThisSession;
    public bool Inited;

    private bool _minimized;
    private bool _unfocused;
    private readonly Action<Notification> _onOpened;

    public LocalPushManager() => _onOpened = OnNotificationOpened;

    /// <summary>The reminders of the desktop build: a short break, the next day, and three days on.</summary>
    public static LocalPushData[] DefaultReminders() => new[]
    {
        new LocalPushData { time = 4, type = TimeType.Hour, title = "Notify_Break_Title", text = "Notify_Break_Text" },
        new LocalPushData { time = 1, type = TimeType.Day, title = "Notify_Day_Title", text = "Notify_Day_Text" },
        new LocalPushData { time = 3, type = TimeType.Day, title = "Notify_Stars_Title", text = "Notify_Stars_Text" },
    };

    protected override void Start()
    {
        dateTime = ReminderClock.GetLocalNow();
        Log.Info("CheckNotificationEnable: " + LocalNotification.CheckNotificationEnable());
        StartRoutine(AfterRealSeconds(InitDelaySeconds, Init));
        NotifiInThisSession = false;
    }

    protected override void OnEnable() => LocalNotification.RegisterEvents();

    protected override void OnDisable()
    {
        LocalNotification.OnNotificationOpened -= _onOpened;
        LocalNotification.UnregisterEvents();
    }

    /// <summary>The player switched reminders on.</summary>
    public void TurnOnNoti()
    {
        Log.Info("TurnOnNoti");
        StoredSettings.SetInt(KeyPermissionRequested, 1);
        StartRoutine(TurnOn());
    }

    private IEnumerator TurnOn()
    {
        var request = LocalNotification.RequestAuthorization();
        yield return new WaitUntil(() => request.IsCompleted);
        Log.Info("GrantedPermission: " + LocalNotification.GrantedPermission);
        if (LocalNotification.GrantedPermission) StartRoutine(AfterRealSeconds(InitDelaySeconds, Init));
    }

    // Real seconds: the pause dialog stops the game's clock, not the reminders.
    private static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    public void Init()
    {
        if (Inited) return;
        Inited = true;
        LocalNotification.OnNotificationOpened += _onOpened;
        LocalNotification.Init(notificationChannel, "Default Channel", "Generic notifications");
        LocalNotification.CancelAllNotifications();
        Log.Info("Init: " + LocalNotification.GrantedPermission);
    }

    public void CreateDailyNotifications()
    {
        try
        {
            if (!SaveDataManager.Instance.PushNotification)
            {
                NotifiInThisSession = false;
                return;
            }
            var now = ReminderClock.GetLocalNow();
            for (int i = 0; i < listData.Length; i++)
            {
                var entry = listData[i];
                var moment = dateTime + entry.Offset;
                if (moment > now) LocalNotification.CreateNotification(i, entry.title, entry.text, moment, string.Empty, false);
            }
        }
        catch (Exception ex)
        {
            Log.Error("CreateDailyNotifications catch error: " + ex.Message);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("OnApplicationPause: " + paused);
        _minimized = paused;
        FollowWindow();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        _unfocused = !focused;
        FollowWindow();
    }

    // Minimising and losing focus both send the game to the background; it is back only when it is neither.
    private void FollowWindow()
    {
        bool background = _minimized || _unfocused;
        if (background == LocalNotification.InBackground) return;
        LocalNotification.InBackground = background;
        if (background) WentToBackground();
        else CameBack();
    }

    private void WentToBackground()
    {
        if (NotifiInThisSession) return;
        NotifiInThisSession = true;
        CreateDailyNotifications();
    }

    private void CameBack()
    {
        LocalNotification.OnApplicationEnter();
        NotifiInThisSession = false;
        LocalNotification.CancelAllNotifications();
    }

    private void OnNotificationOpened(Notification notice) => LocalNotification.CancelDisplayedNotification(notice.id);

    private static TimeProvider ReminderClock => Notifications.ReminderBoard.Current.Clock;
}

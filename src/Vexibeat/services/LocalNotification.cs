using Vexibeat.Engine;
using Vexibeat.Services.Notifications;

namespace Vexibeat.Services;

/// <summary>
/// The game's one door to the desktop's notifications: channels, reminders with explicit ids and fire times,
/// and the callbacks for reminders shown and clicked. The timetable itself is the current world's
/// <see cref="ReminderBoard"/>, which shows what comes due through the desktop's notification service.
/// </summary>
public static class LocalNotification
{
    /// <summary>Importance "high" of a phone's channels; kept with the channel, the desktop has no such level.</summary>
    public const int ImportanceHigh = 4;

    public static Action<Notification>? OnNotificationOpened;
    public static Action<Notification>? OnNotificationRecieved;

    public static string currentChannel = string.Empty;
    public static string cacheId = string.Empty;
    public static string cacheName = string.Empty;
    public static string cacheDes = string.Empty;
    public static bool GrantedPermission;

    private static bool s_eventsRegistered;
    private static ReminderBoard? s_hookedBoard;

    private static ReminderBoard Board
    {
        get
        {
            var board = ReminderBoard.Current;
            if (!ReferenceEquals(board, s_hookedBoard))
            {
                // A fresh world has a fresh board; the callbacks follow it.
                board.Shown += Received;
                board.Opened += Opened;
                s_hookedBoard = board;
            }
            return board;
        }
    }

    public static void Init(string id, string name, string description)
    {
        currentChannel = id;
        cacheId = id;
        cacheName = name;
        cacheDes = description;
        RegisterChannel(id, name, description);
        DeliverOpeningNotification();
    }

    /// <summary>Schedules reminder <paramref name="id"/> on the current channel; <paramref name="title"/> and <paramref name="content"/> are string-table keys.</summary>
    public static void CreateNotification(int id, string title, string content, DateTimeOffset pushTime, string data, bool isLoop)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Create notification: {0} message: {1} pushTime: {2}", title, content, pushTime.ToString("yyyy-MM-dd HH:mm:ss zzz", System.Globalization.CultureInfo.InvariantCulture)));
        Board.Schedule(id, currentChannel, title, content, pushTime, data ?? string.Empty, isLoop);
    }

    public static void CancelDisplayedNotification(int id) => Board.CancelDisplayed(id);

    public static void CancelNotification(int id) => Board.Cancel(id);

    public static void CancelAllNotifications() => CancelAll();

    /// <summary>As <see cref="CancelAllNotifications"/>; the task ends when the shown notices are closed.</summary>
    public static Task CancelAll()
    {
        Log.Info("CancelAllNotifications");
        return Board.CancelAll();
    }

    public static void RegisterEvents() => s_eventsRegistered = true;

    public static void UnregisterEvents() => s_eventsRegistered = false;

    /// <summary>Back in the foreground: the cached channel again, and the reminder the player came back through.</summary>
    public static void OnApplicationEnter()
    {
        if (!LocalPushManager.IsInstanceValid() || !LocalPushManager.Instance.Inited) return;
        RegisterChannel(cacheId, cacheName, cacheDes);
        DeliverOpeningNotification();
    }

    /// <summary>The desktop has no switch that blocks one program's notices, so the answer is always yes.</summary>
    public static bool CheckNotificationEnable() => true;

    /// <summary>The desktop asks no permission; the request ends at once, as a phone's refused one does.</summary>
    public static Task RequestAuthorization()
    {
        GrantedPermission = false;
        return Task.CompletedTask;
    }

    /// <summary>Whether the game is in the background (minimised or without focus); set by <see cref="LocalPushManager"/>.</summary>
    public static bool InBackground
    {
        get => Board.InBackground;
        set => Board.InBackground = value;
    }

    // A desktop notice carries no channel of its own: the channel is remembered so each reminder is tagged with
    // the one current when it was made, as the game's handlers expect.
    private static void RegisterChannel(string id, string name, string description) =>
        Log.Info($"Notification channel {id} ({name}: {description}, importance {ImportanceHigh})");

    // A desktop program is never started by a click on its notice (the game shows notices only while it runs),
    // so there is no notice that opened it; a click while it runs arrives through the board's Opened instead.
    private static void DeliverOpeningNotification() { }

    private static void Received(Notification notice)
    {
        if (s_eventsRegistered) OnNotificationRecieved?.Invoke(notice);
    }

    private static void Opened(Notification notice) => OnNotificationOpened?.Invoke(notice);

    internal static void ResetForTests()
    {
        OnNotificationOpened = null;
        OnNotificationRecieved = null;
        currentChannel = cacheId = cacheName = cacheDes = string.Empty;
        GrantedPermission = false;
        s_eventsRegistered = false;
        s_hookedBoard = null;
    }
}

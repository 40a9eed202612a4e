/*
 * Follows reminders from being scheduled to being shown, clicked and taken down. Focus and pause
 * notices tell the game whether it is in front, which schedules or cancels reminders; the manual
 * clock makes them due, and a stepped frame lets the board act on it. Showing may finish on
 * another thread, so tests step frames until the result is there. Some tests use a notifier that
 * only records, others the desktop one on a private or missing bus. Notification state is static,
 * so it is reset before and after each test.
 */
using System.Diagnostics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Services.Notifications;
using Vexibeat.Tests.Profile;
using Vexibeat.Tests.Services.Bus;

namespace Vexibeat.Tests.Services;

public sealed class ReminderTests : IDisposable
{
    private readonly ProgressFixture _f = new();
    private readonly LogCapture _log = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly DateTimeOffset _start;

    public ReminderTests()
    {
        LocalNotification.ResetForTests();
        LocalPushManager.NotifiInThisSession = false;
        // The board must have the manual clock before the managers are made, since fire times are
        // worked out from it.
        ReminderBoard.Current.Clock = _clock;
        // The tests measure fire times from this moment. Comparing two DateTimeOffset values
        // compares instants, so the machine's time zone does not matter.
        _start = _clock.GetLocalNow();
    }

    public void Dispose()
    {
        LocalNotification.ResetForTests();
        _log.Dispose();
        _f.Dispose();
    }

    private ReminderBoard Board => ReminderBoard.Current;

    /// <summary>Makes the managers and lets their start and the one-second setup run.</summary>
    private void StartGame(IDesktopNotifier notifier)
    {
        Reminders.Create(notifier);
        // Frame time and the reminder clock are separate: these 1.2 seconds run the setup but
        // leave the manual clock at the start.
        _f.Host.RunFor(1.2);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _f.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "timed out waiting: " + what);
    }

    /// <summary>
    /// Moves the reminder clock, then runs one frame so that the board sees the new time.
    /// </summary>
    private void Advance(TimeSpan by)
    {
        _clock.Advance(by);
        _f.Host.Step();
    }

    /// <summary>
    /// Counts creations from the log, so reminders cancelled since then still count, unlike in
    /// PendingCount.
    /// </summary>
    private int CreatedCount => _log.Entries.Count(e => e.Message.StartsWith("Create notification: ", StringComparison.Ordinal));

    [Fact]
    public void Going_to_the_background_schedules_the_reminders_once_and_coming_back_cancels_them()
    {
        StartGame(new RecordingNotifier());
        Assert.Equal(0, Board.PendingCount);
        // The reminders created at start are already cancelled by the setup but still in the log.
        // This baseline keeps them out of the counts below.
        int daily = CreatedCount;

        Application.NotifyFocus(false);
        Assert.Equal(new[] { 0, 1, 2 }, Board.PendingIds);
        Assert.Equal(_start + TimeSpan.FromHours(4), Board.FireTimeOf(0));
        Assert.Equal(_start + TimeSpan.FromDays(3), Board.FireTimeOf(2));

        // Minimised on top of the lost focus, and the focus back while still minimised: still away.
        Application.NotifyPause(true);
        Application.NotifyFocus(true);
        // Still three creations: neither the pause on top of the lost focus nor the focus regained
        // while paused may schedule again.
        Assert.Equal(daily + 3, CreatedCount);
        Assert.Equal(3, Board.PendingCount);

        Application.NotifyPause(false);
        Assert.Equal(0, Board.PendingCount);

        Application.NotifyPause(true);
        // A second trip to the background schedules afresh, so three more creations are logged.
        Assert.Equal(daily + 6, CreatedCount);
        Assert.Equal(3, Board.PendingCount);
    }

    [Fact]
    public void A_reminder_whose_moment_has_passed_is_skipped()
    {
        StartGame(new RecordingNotifier());
        // Fire times count from the start of the session, not from the moment of leaving. After
        // five hours the four-hour reminder 0 is already past, so only 1 and 2 are scheduled.
        _clock.Advance(TimeSpan.FromHours(5));
        Application.NotifyPause(true);
        Assert.Equal(new[] { 1, 2 }, Board.PendingIds);
    }

    [Fact]
    public void With_reminders_off_nothing_is_scheduled_at_start_or_in_the_background()
    {
        // The setting has to be off before the managers are made, since the daily reminders are
        // scheduled in their first frame.
        StoredSettings.SetInt(SaveDataManager.KeyPushNotifi, 0);
        Reminders.Create(new RecordingNotifier());
        _f.Host.Step();
        // Looked at after a single frame, because the later setup clears the daily reminders and
        // would hide any that had been scheduled.
        Assert.Equal(0, Board.PendingCount);
        _f.Host.RunFor(1.2);
        Application.NotifyPause(true);
        Assert.Equal(0, Board.PendingCount);
        Assert.False(LocalPushManager.NotifiInThisSession);
    }

    [Fact]
    public void The_daily_reminders_are_scheduled_at_start_and_the_permission_asked_once()
    {
        Reminders.Create(new RecordingNotifier());
        // One frame only: by the end of the setup these ids are no longer pending.
        _f.Host.Step();
        Assert.Equal(new[] { 1000, 1001, 1002, 1003 }, Board.PendingIds);
        // Each is one hour short of a whole number of days: 24 - 1, 72 - 1, 168 - 1 and 360 - 1
        // hours, for 1, 3, 7 and 15 days.
        Assert.Equal(new[] { 23, 71, 167, 359 }, Board.PendingIds.Select(id => (int)(Board.FireTimeOf(id)!.Value - _start).TotalHours));
        Assert.Equal(1, StoredSettings.GetInt(NotificationManager.KeyPlayerRef));
        Assert.Equal("channel_id", LocalNotification.cacheId);

        // The channel of the configured reminders replaces it once the managers are set up.
        _f.Host.RunFor(1.2);
        Assert.Equal(LocalPushManager.DefaultChannel, LocalNotification.currentChannel);
    }

    [Fact]
    public void A_due_reminder_is_shown_only_while_the_game_is_in_the_background()
    {
        var notifier = new RecordingNotifier();
        StartGame(notifier);
        var received = new List<Notification>();
        LocalNotification.OnNotificationRecieved = received.Add;

        LocalNotification.CreateNotification(7, "Notify_Day_Title", "Notify_Day_Text", _clock.GetLocalNow().AddSeconds(1), "", false);
        // The reminder is due after one second, while the game is still in front. It is dropped,
        // not put off: the single notice further down shows that it does not turn up in the
        // background later.
        Advance(TimeSpan.FromSeconds(2));
        Assert.Empty(notifier.Shown);
        Assert.Contains(_log.Entries, e => e.Message == "Reminder 7 came due while the game was in front; not shown");

        Application.NotifyPause(true);
        // The clock now stands at 4 hours and 2 seconds after the start, just past reminder 0 and
        // well short of reminder 1.
        Advance(TimeSpan.FromHours(4));
        StepUntil(() => received.Count == 1, "the reminder to be shown");
        // Before the string table is read the English texts stand in: never a key or a blank on screen.
        Assert.Equal(("Ready for another run?", "The track is warmed up. One more song?"), notifier.Shown.Single());
        Assert.Equal((0, LocalPushManager.DefaultChannel), (received[0].id, received[0].channel));
        Assert.Equal(new[] { 1, 2 }, Board.PendingIds);
    }

    [Fact]
    public void The_texts_are_looked_up_when_shown_in_the_language_chosen_last_with_the_english_for_an_empty_cell()
    {
        ProgressFixture.Strings(
            ("Notify_Break_Title", new[] { ("EN", "Again?"), ("FR", "Encore une ?") }),
            ("Notify_Break_Text", new[] { ("EN", "One more song.") }));
        ZuLocalizationManager.Init();
        var notifier = new RecordingNotifier();
        StartGame(notifier);

        Application.NotifyPause(true);
        // The language changes after the reminders were scheduled, so texts fixed at that time
        // would show "Again?". The body has no French cell and falls back to the English one.
        ZuLocalizationManager.ChangeLanguage("FR");
        Advance(TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1));
        StepUntil(() => notifier.Shown.Count == 1, "the reminder to be shown");
        Assert.Equal(("Encore une ?", "One more song."), notifier.Shown[0]);
    }

    [Fact]
    public void A_repeating_reminder_comes_back_every_hour_until_cancelled()
    {
        var notifier = new RecordingNotifier();
        StartGame(notifier);
        Application.NotifyPause(true);
        LocalNotification.CreateNotification(9, "Notify_Break_Title", "Notify_Break_Text", _clock.GetLocalNow().AddMinutes(30), "", true);

        Advance(TimeSpan.FromMinutes(31));
        StepUntil(() => notifier.Shown.Count == 1, "the first showing");
        // The next time is counted from the planned one, not from the showing: 30 + 60 = 90
        // minutes, although the clock stood at 31.
        Assert.Equal(_start.AddMinutes(90), Board.FireTimeOf(9));

        // Cancelling both ends the repetition and closes the notice already on screen.
        LocalNotification.CancelNotification(9);
        StepUntil(() => notifier.Closed.Count == 1, "the shown notice to close");
        // The clock reaches 2 hours 31 minutes, past the cancelled repeat at 90 minutes but before
        // the four-hour reminder, which would add a second showing.
        Advance(TimeSpan.FromHours(2));
        Assert.Single(notifier.Shown);
    }

    [DbusFact]
    public void On_a_real_bus_a_due_reminder_is_shown_and_the_players_return_takes_it_down()
    {
        // Disposal runs in reverse order, so the notifier and the service let go before the bus
        // goes away.
        using var bus = new SessionBus();
        using var service = FakeNotificationService.Start(bus.Address);
        using var notifier = new FreedesktopNotifier(() => bus.Address);
        StartGame(notifier);

        Application.NotifyFocus(false);
        Advance(TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1));
        StepUntil(() => service.Calls.Any(c => c.Member == "Notify"), "Notify on the bus");
        // Single also proves that no other call, such as an early close, has reached the service
        // so far.
        var shown = service.Calls.Single();
        Assert.Equal(("Vexibeat", "Ready for another run?", "The track is warmed up. One more song?"), (shown.AppName, shown.Summary, shown.Body));
        Assert.Equal((byte)1, shown.Urgency);
        // In the desktop notification protocol "default" is the key of the action that a click on
        // the notice itself triggers.
        Assert.Equal("default", shown.Actions![0]);

        Application.NotifyFocus(true);
        StepUntil(() => service.Calls.Any(c => c.Member == "CloseNotification"), "CloseNotification on the bus");
        // The notice must be closed by the id the service gave it, not by the reminder's own id.
        Assert.Equal(shown.Id, service.Calls.Last().Id);
        Assert.Equal(0, Board.PendingCount);

        // Nothing is left to come due once the player is back.
        Advance(TimeSpan.FromDays(4));
        // Four days lie beyond the last reminder at three days; these extra frames give a reminder
        // left behind by mistake the chance to be shown.
        _f.Host.RunFor(0.5);
        Assert.Single(service.Calls, c => c.Member == "Notify");
        Assert.DoesNotContain(_log.WarningsAndErrors, m => m.Contains("Reminder", StringComparison.Ordinal));
    }

    [DbusFact]
    public void A_click_on_a_shown_reminder_reaches_the_game_and_takes_the_notice_down()
    {
        using var bus = new SessionBus();
        using var service = FakeNotificationService.Start(bus.Address);
        using var notifier = new FreedesktopNotifier(() => bus.Address);
        StartGame(notifier);
        var opened = new List<int>();
        LocalNotification.OnNotificationOpened += n => opened.Add(n.id);

        Application.NotifyPause(true);
        // A day and a second makes both the four-hour and the one-day reminder due, hence two
        // notices on the bus.
        Advance(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        StepUntil(() => service.Calls.Count(c => c.Member == "Notify") == 2, "two reminders on the bus");
        // The service hands out its own ids, so the notice is found by its title. The click uses
        // that id, while the game must be told the reminder's id, 1.
        uint dayNotice = service.Calls.Single(c => c.Summary == "The beat misses you").Id;

        service.Click(dayNotice);
        StepUntil(() => opened.Count == 1, "the click to reach the game");
        Assert.Equal(1, opened[0]);
        StepUntil(() => service.Calls.Any(c => c.Member == "CloseNotification"), "the clicked notice to close");
        Assert.Equal(dayNotice, service.Calls.Single(c => c.Member == "CloseNotification").Id);
    }

    [DbusFact]
    public void A_bus_without_a_notification_service_is_logged_once_and_the_game_goes_on()
    {
        using var bus = new SessionBus();
        // The bus runs but no service is started on it, so connecting works and only the call to
        // show a notice fails.
        using var notifier = new FreedesktopNotifier(() => bus.Address);
        ShowsTwiceAndLogsOnce(notifier, "no notification service on the session bus");
    }

    /// <summary>
    /// The first row has no bus address at all; the second has one whose socket does not exist, so
    /// the failure comes from connecting. The logged reasons differ.
    /// </summary>
    [Theory]
    [InlineData(null, "no session bus")]
    [InlineData("unix:path=/nonexistent/vexibeat-test/bus", "could not show a reminder")]
    public void Without_a_session_bus_it_is_logged_once_and_the_game_goes_on(string? address, string reason)
    {
        using var notifier = new FreedesktopNotifier(() => address);
        ShowsTwiceAndLogsOnce(notifier, reason);
    }

    /// <summary>
    /// Lets two reminders come due on a notifier that cannot show them, and checks that the failure
    /// is logged once, with the given reason, and that neither is reported as received.
    /// </summary>
    private void ShowsTwiceAndLogsOnce(FreedesktopNotifier notifier, string reason)
    {
        StartGame(notifier);
        var received = new List<Notification>();
        LocalNotification.OnNotificationRecieved = received.Add;
        Application.NotifyPause(true);

        Advance(TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1));
        StepUntil(() => _log.Entries.Any(e => e.Message.StartsWith("Reminders: could not", StringComparison.Ordinal)), "the failure to be logged");
        // The clock reaches 28 hours, so reminder 1 at 24 hours fails as well, while reminder 2 at
        // 72 hours stays pending.
        Advance(TimeSpan.FromDays(1));
        _f.Host.RunFor(1);
        // A second failure could arrive from another thread, so real time has to pass before the
        // last frames and the count of log lines.
        Thread.Sleep(200);
        _f.Host.RunFor(0.5);

        var failures = _log.Entries.Where(e => e.Message.StartsWith("Reminders: could not", StringComparison.Ordinal)).ToList();
        Assert.Single(failures);
        Assert.Contains(reason, failures[0].Message, StringComparison.Ordinal);
        Assert.Empty(received);
        Assert.Equal(new[] { 2 }, Board.PendingIds);

        // Coming back still cancels what is left, with nothing to close.
        Application.NotifyPause(false);
        Assert.Equal(0, Board.PendingCount);
    }

    /// <summary>
    /// Stands in for the desktop and completes each call at once. The lock lets calls come from
    /// different threads.
    /// </summary>
    private sealed class RecordingNotifier : IDesktopNotifier
    {
        private uint _next = 1;
        private readonly object _lock = new();
        public readonly List<(string Title, string Body)> Shown = new();
        public readonly List<uint> Closed = new();

        public Task<uint?> ShowAsync(string title, string body, CancellationToken cancel = default)
        {
            lock (_lock)
            {
                Shown.Add((title, body));
                // Taken under the same lock as the entry, so ids follow the order of Shown: the
                // first notice gets 1, the second 2.
                return Task.FromResult<uint?>(_next++);
            }
        }

        public Task<bool> CloseAsync(uint id)
        {
            lock (_lock) Closed.Add(id);
            return Task.FromResult(true);
        }

        /// <summary>
        /// Subscribers are accepted and dropped, so no click can come from this notifier; the click
        /// test uses the desktop one.
        /// </summary>
        public event Action<uint>? Activated { add { } remove { } }
    }
}

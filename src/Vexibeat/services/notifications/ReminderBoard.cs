using Vexibeat.Engine;

namespace Vexibeat.Services.Notifications;

/// <summary>
/// The desktop's stand-in for a phone's notification scheduler. A desktop notification service shows a notice
/// at once and keeps no timetable, so the game keeps the timetable itself: every frame it looks for reminders
/// whose moment has come and, while the game is in the background, hands them to the desktop's service. A
/// reminder that comes due while the player is looking at the game is dropped (it would only ask them to play
/// what they are playing). One board per world, on the main thread; the service is called off it and its
/// answers come back through the main-thread dispatcher.
/// </summary>
public sealed class ReminderBoard
{
    /// <summary>A repeating reminder comes back after this long.</summary>
    public static readonly TimeSpan LoopInterval = TimeSpan.FromHours(1);

    private sealed record Pending(int Id, string Channel, string Title, string Content, string Data, DateTimeOffset FireAt, bool IsLoop);

    private readonly Dictionary<int, Pending> _pending = new();
    private readonly Dictionary<int, (uint ServiceId, Notification Notice)> _shown = new();
    // Bumped when a reminder (or all of them) is cancelled, so a notice whose show was under way when the
    // player came back is taken down as soon as the service names it.
    private readonly Dictionary<int, int> _cancelled = new();
    private int _allCancelled;
    private readonly MainThreadDispatcher _main;
    private IDesktopNotifier _notifier = NoDesktopNotifier.Instance;

    private ReminderBoard(MainThreadDispatcher main) => _main = main;

    /// <summary>The board of the current world, made and hooked into its frame on first use (main thread).</summary>
    public static ReminderBoard Current
    {
        get
        {
            var world = World.Current;
            var board = world.Services.Get<ReminderBoard>();
            if (board is not null) return board;
            board = new ReminderBoard(MainThreadDispatcher.Current);
            world.Services.Set(board);
            world.AddFrameSystem(board.Tick);
            return board;
        }
    }

    /// <summary>The wall clock reminders are timed by.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether the game is minimised or without focus; only then are due reminders shown.</summary>
    public bool InBackground { get; set; }

    /// <summary>Hears of each reminder the desktop showed (main thread).</summary>
    public event Action<Notification>? Shown;

    /// <summary>Hears of each shown reminder the player clicked (main thread).</summary>
    public event Action<Notification>? Opened;

    public IDesktopNotifier Notifier
    {
        get => _notifier;
        set
        {
            _notifier.Activated -= OnActivated;
            _notifier = value ?? NoDesktopNotifier.Instance;
            _notifier.Activated += OnActivated;
        }
    }

    public int PendingCount => _pending.Count;

    public IEnumerable<int> PendingIds => _pending.Keys.OrderBy(id => id);

    public DateTimeOffset? FireTimeOf(int id) => _pending.TryGetValue(id, out var p) ? p.FireAt : null;

    /// <summary>Schedules reminder <paramref name="id"/>; a reminder with the same id is replaced, as a phone does.</summary>
    public void Schedule(int id, string channel, string title, string content, DateTimeOffset fireAt, string data, bool isLoop) =>
        _pending[id] = new Pending(id, channel, title, content, data, fireAt, isLoop);

    /// <summary>Unschedules reminder <paramref name="id"/> and takes it off the screen if it is shown.</summary>
    public void Cancel(int id)
    {
        _pending.Remove(id);
        CancelDisplayed(id);
    }

    /// <summary>Takes reminder <paramref name="id"/> off the screen; a pending one stays scheduled.</summary>
    public void CancelDisplayed(int id)
    {
        _cancelled[id] = _cancelled.GetValueOrDefault(id) + 1;
        if (_shown.Remove(id, out var shown)) _ = _notifier.CloseAsync(shown.ServiceId);
    }

    /// <summary>Unschedules every reminder and takes every shown one off the screen: the player is back.</summary>
    /// <returns>the closing of the shown notices, for a quit that must not cut them off</returns>
    public Task CancelAll()
    {
        _pending.Clear();
        _allCancelled++;
        var closing = _shown.Values.Select(shown => _notifier.CloseAsync(shown.ServiceId)).ToList();
        _shown.Clear();
        return Task.WhenAll(closing);
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        var now = Clock.GetUtcNow();
        List<Pending>? due = null;
        foreach (var p in _pending.Values)
            if (p.FireAt <= now) (due ??= new()).Add(p);
        if (due is null) return;
        foreach (var p in due.OrderBy(p => p.FireAt))
        {
            if (p.IsLoop)
            {
                var next = p.FireAt;
                while (next <= now) next += LoopInterval;
                _pending[p.Id] = p with { FireAt = next };
            }
            else _pending.Remove(p.Id);

            if (InBackground) Show(p);
            else Log.Info($"Reminder {p.Id} came due while the game was in front; not shown");
        }
    }

    private void Show(Pending p)
    {
        // The texts are keys until now: the player reads them in the language chosen last.
        string title = ReminderTexts.Resolve(p.Title);
        string body = ReminderTexts.Resolve(p.Content);
        var notice = new Notification { id = p.Id, channel = p.Channel, data = p.Data };
        int cancelledBefore = _cancelled.GetValueOrDefault(p.Id), allBefore = _allCancelled;
        var notifier = _notifier;
        Task.Run(() => notifier.ShowAsync(title, body)).ContinueOnMainThread(_main, t =>
        {
            if (!t.IsCompletedSuccessfully || t.Result is not uint serviceId) return;
            if (cancelledBefore != _cancelled.GetValueOrDefault(p.Id) || allBefore != _allCancelled)
            {
                _ = notifier.CloseAsync(serviceId);
                return;
            }
            if (_shown.Remove(p.Id, out var older)) _ = notifier.CloseAsync(older.ServiceId);
            _shown[p.Id] = (serviceId, notice);
            Log.Info($"Reminder {p.Id} shown");
            Shown?.Invoke(notice);
        });
    }

    private void OnActivated(uint serviceId) => _main.Post(() =>
    {
        foreach (var (id, shown) in _shown)
        {
            if (shown.ServiceId != serviceId) continue;
            Opened?.Invoke(shown.Notice);
            return;
        }
    });
}

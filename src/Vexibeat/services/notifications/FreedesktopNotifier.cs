using Tmds.DBus.Protocol;
using Vexibeat.Engine;

namespace Vexibeat.Services.Notifications;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications on the session bus). The bus is reached
/// only when a reminder is first shown or closed, so a launch that shows none never touches it. A missing bus,
/// a bus without the service or a service that stops answering is logged once, when the streak of failures
/// starts, and every call then simply answers that nothing was shown; the next call tries again, so a
/// notification daemon started later is picked up.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string AppName = "Vexibeat";

    /// <summary>Longest wait for the bus or the service; a hung daemon must not keep reminders queued for ever.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    // urgency 1 is "normal": the reminders' channel asks for high importance, which on a phone means a heads-up
    // notice; "critical" would pin the notice on screen until dismissed, which a reminder does not warrant.
    private const byte UrgencyNormal = 1;

    private readonly Func<string?> _address;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;
    private readonly object _streak = new();
    private bool _failing;
    private bool _disposed;

    public event Action<uint>? Activated;

    /// <param name="address">the bus address to use, asked afresh at each connection; null or empty: there is no bus</param>
    public FreedesktopNotifier(Func<string?> address) => _address = address;

    /// <summary>The notifier of the login session: DBUS_SESSION_BUS_ADDRESS, else the per-user bus socket.</summary>
    public static FreedesktopNotifier ForSessionBus() => new(SessionBusAddress);

    public static string? SessionBusAddress()
    {
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return null;
        string socket = Path.Combine(runtime, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    public async Task<uint?> ShowAsync(string title, string body, CancellationToken cancel = default)
    {
        try
        {
            var connection = await ConnectedAsync().ConfigureAwait(false);
            if (connection is null) return null;
            uint id = await connection.CallMethodAsync(NotifyMessage(connection, title, body),
                    static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(CallTimeout, cancel).ConfigureAwait(false);
            Recovered();
            return id;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return null;
        }
        catch (Exception ex)
        {
            Failed("show a reminder", ex);
            return null;
        }
    }

    public async Task<bool> CloseAsync(uint id)
    {
        try
        {
            var connection = await ConnectedAsync().ConfigureAwait(false);
            if (connection is null) return false;
            await connection.CallMethodAsync(CloseMessage(connection, id)).WaitAsync(CallTimeout).ConfigureAwait(false);
            Recovered();
            return true;
        }
        catch (DBusErrorReplyException ex) when (ex.ErrorName != "org.freedesktop.DBus.Error.ServiceUnknown")
        {
            // Closing a notice the player already dismissed is not a failure of the service.
            Log.Info($"Reminders: the notice {id} was not closed ({ex.ErrorName})");
            return false;
        }
        catch (Exception ex)
        {
            Failed("close a reminder", ex);
            return false;
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface,
            signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(string.Empty);
        writer.WriteString(title);
        writer.WriteString(body);
        // The "default" action is what a click on the notice's body invokes; it brings the player back.
        writer.WriteArray(new[] { "default", AppName });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(UrgencyNormal);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface,
            signature: "u", member: "CloseNotification");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection?> ConnectedAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_connection is not null) return _connection;
            string? address = _address();
            if (string.IsNullOrWhiteSpace(address))
            {
                Failed("reach the session bus", null, "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                return null;
            }
            var connection = new DBusConnection(address);
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
                await connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "ActionInvoked",
                        static (Message m, object? _) =>
                        {
                            var reader = m.GetBodyReader();
                            return (Id: reader.ReadUInt32(), Action: reader.ReadString());
                        },
                        (Notification<(uint Id, string Action)> e) =>
                        {
                            if (e.HasValue && e.Value.Action == "default") Activated?.Invoke(e.Value.Id);
                        },
                        ObserverFlags.None, false, null)
                    .AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            _connection = connection;
            _ = connection.DisconnectedAsync().ContinueWith(_ => Forget(connection), TaskScheduler.Default);
            return connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    // A bus that goes away (the session ended, the daemon restarted) is connected afresh on the next call.
    private void Forget(DBusConnection connection)
    {
        _gate.Wait();
        try
        {
            if (ReferenceEquals(_connection, connection)) _connection = null;
        }
        finally { _gate.Release(); }
        connection.Dispose();
    }

    private void Recovered()
    {
        lock (_streak)
        {
            if (!_failing) return;
            _failing = false;
        }
        Log.Info("Reminders: the desktop notification service answers again");
    }

    private void Failed(string what, Exception? ex, string? reason = null)
    {
        if (ex is not null && _connection is { } broken && ex is DBusConnectionClosedException or DBusConnectionException or TimeoutException)
            Forget(broken);
        lock (_streak)
        {
            if (_failing) return;
            _failing = true;
        }
        reason ??= ex switch
        {
            DBusErrorReplyException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" } => "no notification service on the session bus",
            DBusErrorReplyException reply => $"{reply.ErrorName}: {reply.ErrorMessage}",
            TimeoutException => "the session bus or the notification service did not answer",
            _ => ex?.Message ?? "unknown",
        };
        Log.Info($"Reminders: could not {what}: {reason}; reminders are not shown on this desktop until it answers");
    }

    public void Dispose()
    {
        _gate.Wait();
        try
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
        finally { _gate.Release(); }
    }
}

/*
 * Plays the desktop's notification service on a test bus, so that reminder code can talk to it
 * over D-Bus. Start connects, registers the handler and then claims the name; after that, incoming
 * calls reach HandleMethodAsync, which records and answers them. Tests read the record through
 * Calls and use Click to send a signal back. The call list also serves as the lock for itself and
 * for the id counter.
 */
using Tmds.DBus.Protocol;

namespace Vexibeat.Tests.Services.Bus;

/// <summary>
/// A notification service of the test's own on a <see cref="SessionBus"/>: it owns the well-known name, answers
/// Notify with fresh ids and CloseNotification, records every call, and can play a player's click.
/// </summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    public const string Name = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>
    /// Values after Id are filled in for Notify only; a CloseNotification entry keeps their
    /// defaults.
    /// </summary>
    public sealed record Call(string Member, uint Id, string AppName = "", string Summary = "", string Body = "",
        string[]? Actions = null, byte? Urgency = null);

    private readonly DBusConnection _connection;
    private readonly List<Call> _calls = new();
    /// <summary>
    /// The first notice gets id 40 and each later one the next number.
    /// </summary>
    private uint _nextId = 40;

    private FakeNotificationService(DBusConnection connection) => _connection = connection;

    public static FakeNotificationService Start(string address)
    {
        var connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(20));
        var service = new FakeNotificationService(connection);
        // Registered before the name is claimed, so a client that finds the name also finds a
        // handler.
        connection.AddMethodHandler(service);
        connection.RequestNameAsync(Name, RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(20));
        return service;
    }

    public IReadOnlyList<Call> Calls
    {
        // Returns a copy made under the lock, since calls may be added while a test goes through
        // the list.
        get { lock (_calls) return _calls.ToList(); }
    }

    public string Path => ObjectPath;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Name)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The reads must follow the order of the message's arguments. Those whose result
                // is dropped (the id to replace, the icon and the timeout) still move the reader
                // on to the next value.
                string app = reader.ReadString();
                reader.ReadUInt32();
                reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                string[] actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                reader.ReadInt32();
                // Stays null if the caller sent no urgency hint, so a test can tell that from an
                // urgency of 0.
                byte? urgency = hints.TryGetValue("urgency", out var u) ? u.GetByte() : null;
                uint id;
                lock (_calls)
                {
                    id = _nextId++;
                    _calls.Add(new Call("Notify", id, app, summary, body, actions, urgency));
                }
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                uint id = reader.ReadUInt32();
                lock (_calls) _calls.Add(new Call("CloseNotification", id));
                // The reply has no body, but it still tells the caller that the call is done.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>The player clicks the notice: the service says its default action was invoked.</summary>
    public void Click(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        // No destination is given, so the signal is broadcast to whoever listens for it. "us"
        // announces the id and the action key, which must be written in that order.
        writer.WriteSignalHeader(null, ObjectPath, Name, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}

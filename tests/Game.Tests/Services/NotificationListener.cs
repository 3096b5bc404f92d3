/*
 * Stands in for a desktop's notification service so a test can see what was sent over a real bus.
 * StartAsync connects to the given address, registers the handler and claims the service name, and
 * only then hands the listener out. The connection then passes each call on Path to
 * HandleMethodAsync, which turns a Notify body into a Shown record, queues it in Received and
 * answers with a new id. Received is a concurrent queue because calls may be handled on another
 * thread than the test's.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Ridgehaul.Platform.Notifications;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>
/// A small desktop notification service on a bus: owns org.freedesktop.Notifications, answers
/// GetServerInformation and Notify, and keeps every notification it was given.
/// </summary>
public sealed class NotificationListener : IPathMethodHandler, IDisposable
{
    public sealed record Shown(string AppName, string Summary, string Body, string Channel, bool Silent, int ExpireTimeout);

    readonly DBusConnection _connection;
    uint _nextId;

    NotificationListener(DBusConnection connection) => _connection = connection;

    public ConcurrentQueue<Shown> Received { get; } = new();

    public string Path => DesktopNotificationService.ObjectPath;
    public bool HandlesChildPaths => false;

    public static async Task<NotificationListener> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var listener = new NotificationListener(connection);
        // The handler goes in before the name is requested, so a client that finds the name owned
        // also finds the object answering.
        connection.AddMethodHandler(listener);
        await connection.RequestNameAsync(DesktopNotificationService.ServiceName);
        return listener;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != DesktopNotificationService.Interface)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch ((request.MemberAsString, request.SignatureAsString))
        {
            // GetServerInformation is matched whatever its signature, while Notify needs its exact
            // one; any other pairing gets the unknown-method error.
            case ("GetServerInformation", _):
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString("test-listener");
                writer.WriteString("Ridgehaul tests");
                writer.WriteString("1.0");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            case ("Notify", "susssasa{sv}i"):
            {
                // Values must be read in signature order. The replaced id, the icon and the
                // actions are read and dropped only to move the reader on to the next value.
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                reader.ReadUInt32();
                reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var expire = reader.ReadInt32();
                // A notification without the hint is recorded with an empty channel, and likewise
                // as not silent, rather than failing.
                var channel = hints.TryGetValue(DesktopNotificationService.ChannelHint, out var c) ? c.GetString() : "";
                var silent = hints.TryGetValue("suppress-sound", out var s) && s.GetBool();
                // Queued before the reply is sent, so a sender that has its id can already find
                // the record in Received.
                Received.Enqueue(new Shown(app, summary, body, channel, silent, expire));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(Interlocked.Increment(ref _nextId));
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose() => _connection.Dispose();
}

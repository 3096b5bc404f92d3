using Tmds.DBus.Protocol;

namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications) on a session bus, reached over
/// D-Bus. One connection, opened on first use and opened again after it drops; every call is bounded by
/// <see cref="CallTimeout"/> and runs off the main thread. Without a bus address every call fails at once.
/// </summary>
public sealed class DesktopNotificationService : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The hint that carries the channel's name with each notification.</summary>
    public const string ChannelHint = "x-ridgehaul-channel";

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    readonly string? _address;
    readonly object _gate = new();
    Task<DBusConnection>? _connection;
    bool _disposed;

    /// <param name="address">The bus address (for example "unix:path=…"); null or empty: no session bus.</param>
    public DesktopNotificationService(string? address) => _address = string.IsNullOrWhiteSpace(address) ? null : address;

    /// <summary>The session bus of this login, from the environment; null when there is none.</summary>
    public static string? SessionAddress => DBusAddress.Session;

    public bool HasBus => _address is not null;

    /// <summary>The service's name and version ("name version"); throws when it cannot be reached.</summary>
    public async Task<string> DescribeAsync()
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        return await Bounded(connection.CallMethodAsync(Message(connection),
            static (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                var name = reader.ReadString();
                var vendor = reader.ReadString();
                var version = reader.ReadString();
                return $"{name} {version} ({vendor})";
            })).ConfigureAwait(false);

        static MessageBuffer Message(DBusConnection c)
        {
            using var writer = c.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface, member: "GetServerInformation");
            return writer.CreateMessage();
        }
    }

    /// <summary>Puts one notification up; returns the service's id for it. Throws when it cannot be reached.</summary>
    public async Task<uint> NotifyAsync(string appName, string summary, string body, string channelName, bool silent)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        return await Bounded(connection.CallMethodAsync(Message(connection),
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32())).ConfigureAwait(false);

        MessageBuffer Message(DBusConnection c)
        {
            using var writer = c.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface,
                signature: "susssasa{sv}i", member: "Notify");
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(1);
            writer.WriteDictionaryEntryStart();
            writer.WriteString(ChannelHint);
            writer.WriteVariantString(channelName);
            if (silent)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("suppress-sound");
                writer.WriteVariantBool(true);
            }
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            return writer.CreateMessage();
        }
    }

    async Task<DBusConnection> ConnectAsync()
    {
        if (_address is null) throw new InvalidOperationException("there is no session bus");
        Task<DBusConnection> connecting;
        var opened = false;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_connection is null || _connection.IsFaulted || _connection.IsCanceled)
            {
                _connection = Open(_address);
                opened = true;
            }
            connecting = _connection;
        }
        var connection = await Bounded(connecting).ConfigureAwait(false);
        if (opened) _ = connection.DisconnectedAsync().ContinueWith(_ => Forget(connecting), TaskScheduler.Default);
        return connection;
    }

    static async Task<DBusConnection> Open(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A dropped connection is opened afresh by the next call.</summary>
    void Forget(Task<DBusConnection> dropped)
    {
        lock (_gate)
            if (_connection == dropped) _connection = null;
    }

    static async Task<T> Bounded<T>(Task<T> call)
    {
        try
        {
            return await call.WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"no answer within {CallTimeout.TotalSeconds:0} s");
        }
    }

    public void Dispose()
    {
        Task<DBusConnection>? connection;
        lock (_gate)
        {
            _disposed = true;
            connection = _connection;
            _connection = null;
        }
        if (connection is { IsCompletedSuccessfully: true }) connection.Result.Dispose();
        else connection?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
    }
}

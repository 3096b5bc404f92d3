using Ridgehaul.Engine;
using Ridgehaul.Platform.Permissions;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// The game's local-notification scheduler on the desktop. <see cref="Initialize"/> registers the channels
/// and opens the pending notifications kept in the data folder (<see cref="PendingNotificationStore"/>), so
/// what was scheduled or cancelled before a restart still holds after it. While the game runs, a
/// notification that falls due goes to the desktop's notification service over the session bus
/// (<see cref="DesktopNotificationService"/>); with no bus, no service, or a service that does not answer,
/// it comes up as a toast in the window instead. Nothing is shown while the player has not allowed
/// reminders (<see cref="NotificationPermission"/>). A notification whose time passed while the game was
/// closed is shown at the next start when its reschedule flag is set and dropped otherwise.
/// </summary>
/// <remarks>
/// Main thread only; the bus is spoken to on the thread pool and its answers come back through the
/// main-thread dispatcher. Raises <see cref="Delivered"/> on the main thread for every notification that fell due.
/// </remarks>
public sealed class NotificationScheduler : Behaviour
{
    /// <summary>The application name the desktop shows with each notification.</summary>
    public const string AppName = "Ridgehaul";

    public const float ToastSeconds = 5f;

    static readonly RuntimeLocal<string> BusOverride = new();

    readonly List<NotificationChannel> _channels = [];
    PendingNotificationStore? _store;
    DesktopNotificationService? _desktop;
    MainThreadDispatcher? _dispatcher;
    DateTimeOffset _nextDue = DateTimeOffset.MaxValue;
    string? _lastDesktopFailure;

    /// <summary>
    /// The last notification handed to the desktop, up to its answer being queued for the main thread: the
    /// next waits for it, so they reach the service and come back in order.
    /// </summary>
    Task _desktopLane = Task.CompletedTask;

    /// <summary>
    /// The session bus to use instead of the environment's, for this run (tests, tools): null reads the
    /// environment, the empty string means there is none. Read when the scheduler initialises.
    /// </summary>
    public static string? SessionBusAddress
    {
        get => BusOverride.Value;
        set => BusOverride.Value = value;
    }

    public bool Initialized { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>The notifications waiting to fall due.</summary>
    public IReadOnlyCollection<PendingNotification> Pending => _store?.All ?? [];

    /// <summary>The pending notification with this id, or null.</summary>
    public PendingNotification? GetPending(int id) => _store?.Get(id);

    /// <summary>The file the pending notifications are kept in (null before initialising or when kept in memory).</summary>
    public string? StorePath => _store?.FilePath;

    /// <summary>Raised on the main thread when a notification has fallen due, with where it went.</summary>
    public event Action<PendingNotification, NotificationRoute>? Delivered;

    /// <summary>
    /// Registers the channels, in order (a later call replaces them), and opens the pending notifications.
    /// Missed ones without the reschedule flag are dropped here.
    /// </summary>
    public void Initialize(params NotificationChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        _channels.Clear();
        foreach (var channel in channels)
        {
            if (_channels.Exists(c => c.Id == channel.Id)) throw new ArgumentException($"The notification channel '{channel.Id}' is given twice.", nameof(channels));
            _channels.Add(channel);
        }
        if (!Initialized) Open();
        Initialized = true;
    }

    void Open()
    {
        _dispatcher = MainThreadDispatcher.Current;
        _store = PendingNotificationStore.Open(Runtime.DataDirectory);
        var address = SessionBusAddress ?? DesktopNotificationService.SessionAddress;
        _desktop = new DesktopNotificationService(address);
        DescribeDesktop();

        var now = NotificationClock.UtcNow;
        foreach (var missed in _store.All.Where(p => p.DeliveryTimeUtc <= now && !p.Reschedule).ToList())
        {
            Log.Info($"Notification {missed} fell due while the game was closed; dropped.");
            _store.Remove(missed.Id);
        }
        FindNextDue();
    }

    /// <summary>One line in the log on where notifications will go.</summary>
    void DescribeDesktop()
    {
        var desktop = _desktop!;
        if (!desktop.HasBus)
        {
            Log.Info("No session bus: notifications show as toasts in the game's window.");
            return;
        }
        desktop.DescribeAsync().ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Log.Info($"Notifications go to the desktop's notification service: {t.Result}.");
            else Log.Info($"No desktop notification service ({Reason(t.Exception)}): notifications show as toasts in the game's window.");
        }, TaskScheduler.Default);
    }

    /// <summary>A new notification to fill in and schedule; null before the scheduler is initialised.</summary>
    public LocalNotification? CreateNotification() => Initialized ? new LocalNotification() : null;

    /// <summary>
    /// Schedules a notification, replacing a pending one with the same id, and saves it at once. Throws when
    /// the scheduler is not initialised or the notification's channel is not registered.
    /// </summary>
    public PendingNotification Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!Initialized || _store is null) throw new InvalidOperationException("The notification scheduler is not initialised.");
        if (ChannelOf(notification.Group) is null) throw new InvalidOperationException($"No notification channel '{notification.Group}' is registered.");
        var pending = new PendingNotification(this, notification.Id, notification.Title ?? "", notification.Body ?? "", notification.Group,
            notification.DeliveryTime.ToUniversalTime(), notification.SmallIcon ?? "", notification.LargeIcon ?? "", notification.BadgeNumber, false);
        _store.Put(pending);
        FindNextDue();
        Log.Info($"Notification {pending} scheduled.");
        return pending;
    }

    /// <summary>Cancels the pending notification with this id, if any.</summary>
    public void Cancel(int id)
    {
        if (_store?.Get(id) is null) return;
        _store.Remove(id);
        FindNextDue();
    }

    /// <summary>Cancels every pending notification (kept so across a restart).</summary>
    public void CancelAllNotifications()
    {
        if (_store is null) return;
        var count = _store.Count;
        _store.Clear();
        _nextDue = DateTimeOffset.MaxValue;
        if (count > 0) Log.Info($"Cancelled {count} scheduled notification{(count == 1 ? "" : "s")}.");
    }

    internal void SaveReschedule(PendingNotification pending)
    {
        if (_store?.Get(pending.Id) == pending) _store.Put(pending);
    }

    NotificationChannel? ChannelOf(string id) => _channels.Find(c => c.Id == id);

    void FindNextDue()
    {
        _nextDue = DateTimeOffset.MaxValue;
        if (_store is null) return;
        foreach (var p in _store.All)
            if (p.DeliveryTimeUtc < _nextDue) _nextDue = p.DeliveryTimeUtc;
    }

    protected override void Update()
    {
        if (_store is null || _nextDue == DateTimeOffset.MaxValue) return;
        var now = NotificationClock.UtcNow;
        if (now >= _nextDue) DeliverDue(now);
    }

    // Apart from Update, so the lambda's captured time costs nothing on the frames where nothing is due.
    void DeliverDue(DateTimeOffset now)
    {
        var due = _store!.All.Where(p => p.DeliveryTimeUtc <= now).OrderBy(p => p.DeliveryTimeUtc).ThenBy(p => p.Id).ToList();
        foreach (var p in due) _store.Remove(p.Id);
        FindNextDue();
        foreach (var p in due) Deliver(p);
    }

    void Deliver(PendingNotification p)
    {
        var channel = ChannelOf(p.ChannelId);
        if (channel is null || channel.Style == NotificationStyle.None)
        {
            Log.Info($"Notification {p} not shown: its channel shows nothing.");
            Raise(p, NotificationRoute.NotShown);
            return;
        }
        if (!NotificationPermission.Granted)
        {
            Log.Info($"Notification {p} not shown: reminders are not allowed.");
            Raise(p, NotificationRoute.NotShown);
            return;
        }
        var desktop = _desktop;
        if (desktop is null || !desktop.HasBus)
        {
            ShowToast(p, channel);
            return;
        }
        var dispatcher = _dispatcher!;
        var silent = channel.Style == NotificationStyle.NoSound;
        var call = _desktopLane.ContinueWith(_ => desktop.NotifyAsync(AppName, p.Title, p.Body, channel.Name, silent), TaskScheduler.Default).Unwrap();
        _desktopLane = call.ContinueWith(t =>
        {
            var shown = t.IsCompletedSuccessfully;
            var reason = shown ? null : Reason(t.Exception);
            dispatcher.Enqueue(() =>
            {
                if (IsDestroyed) return;
                if (shown)
                {
                    _lastDesktopFailure = null;
                    Log.Info($"Notification {p} shown by the desktop's notification service (id {t.Result}).");
                    Raise(p, NotificationRoute.Desktop);
                    return;
                }
                if (reason != _lastDesktopFailure) Log.Warning($"The desktop's notification service did not take a notification ({reason}); showing it in the game.");
                _lastDesktopFailure = reason;
                ShowToast(p, channel);
            });
        }, TaskScheduler.Default);
    }

    void ShowToast(PendingNotification p, NotificationChannel channel)
    {
        var text = string.IsNullOrEmpty(p.Body) ? $"{channel.Name}: {p.Title}" : $"{channel.Name}: {p.Title} — {p.Body}";
        Runtime.Toasts.Show(text, ToastSeconds);
        Raise(p, NotificationRoute.Toast);
    }

    void Raise(PendingNotification p, NotificationRoute route)
    {
        if (Delivered is not { } delivered) return;
        foreach (var handler in delivered.GetInvocationList())
        {
            try { ((Action<PendingNotification, NotificationRoute>)handler)(p, route); }
            catch (Exception e) { Log.Error($"A notification listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", SceneObject); }
        }
    }

    static string Reason(AggregateException? e)
    {
        var inner = e?.InnerException ?? e;
        return inner is null ? "no answer" : inner.Message;
    }

    protected override void OnDestroy()
    {
        _store?.Dispose();
        _store = null;
        _desktop?.Dispose();
        _desktop = null;
        Initialized = false;
    }
}

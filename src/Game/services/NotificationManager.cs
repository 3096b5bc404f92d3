using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Notifications;

namespace Ridgehaul.Game.Services;

/// <summary>
/// The one place that talks to the notification scheduler. It registers the game's three channels on its
/// first frame (game, news, reminder) and cancels everything scheduled before, so each launch starts from
/// nothing; the retention caller then schedules the reminders again, counted from this launch.
/// </summary>
/// <remarks>
/// Persistent and single: the first manager to wake becomes <see cref="instance"/>, a later one destroys its
/// own object. Delivery times are instants: the reminders and notes are counted from the current UTC time,
/// scene notifications and the event alarm from the local wall clock (<see cref="NotificationClock"/>).
/// </remarks>
public sealed class NotificationManager : Behaviour
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    static readonly RuntimeLocal<NotificationManager> Instance = new();

    /// <summary>The platform scheduler; taken from this object when not configured.</summary>
    public NotificationScheduler? manager;

    /// <summary>Attempts of the delayed cancel routine so far.</summary>
    public int attempCount;

    public double shortDelay = 10;
    public double longDelay = 60;
    public string retentionIconName = "icon_0";
    public string retentionLargeIconName = "icon_1";
    public string eventIconName = "alarm";
    public string eventLargeIconName = "icon_1";

    public static string smallIconName = "icon_0";
    public static string largeIconName = "icon_1";

    public static NotificationManager? instance => Instance.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>The game's channels in the order they are registered: game, news, reminder.</summary>
    public static NotificationChannel[] BuildChannels() =>
    [
        Channel(ChannelId, "Game Alerts", "Game notifications"),
        Channel(NewsChannelId, "News", "News and Events"),
        Channel(ReminderChannelId, "Reminders", "Reminder notifications"),
    ];

    static NotificationChannel Channel(string id, string name, string description) => new(id, name, description)
    {
        Style = NotificationStyle.Popup,
        ShowsBadge = true,
        EnableLights = false,
        EnableVibration = true,
        IsHighPriority = false,
        Privacy = NotificationPrivacy.Public,
        VibrationPattern = [0, 400, 200, 400],
    };

    protected override void Awake()
    {
        manager ??= GetComponent<NotificationScheduler>();
        if (instance is null)
        {
            Instance.Value = this;
            SceneObject.MarkPersistent();
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (manager is null)
        {
            LogExtensions.LogError("The notification manager has no scheduler; no notifications this run.", SceneObject, true);
            return;
        }
        manager.Initialize(BuildChannels());
        if (manager.Initialized) manager.CancelAllNotifications();
    }

    protected override void OnDestroy()
    {
        if (Instance.Value == this) Instance.Value = null;
    }

    /// <summary>The one scheduling path. Does nothing when the scheduler has no notification to give.</summary>
    public void SendNotification(string title, string body, DateTimeOffset deliveryTime, int uniqueId, int? badgeNumber = null,
        bool reschedule = false, string? channelId = null, string? smallIcon = null, string? largeIcon = null)
    {
        var notification = manager?.CreateNotification();
        if (notification is null) return;
        notification.Title = title;
        notification.Body = body;
        notification.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon ?? "";
        notification.LargeIcon = largeIcon ?? "";
        notification.Id = uniqueId;
        if (badgeNumber is { } badge) notification.BadgeNumber = badge;
        var pending = manager!.Schedule(notification);
        pending.Reschedule = reschedule;
    }

    /// <summary>A retention reminder <paramref name="seconds"/> after now (UTC), on the reminder channel.</summary>
    public void RetentionReminderTest(double seconds, string _title, string _body, int unique_id) =>
        SendNotification(_title, _body, NotificationClock.UtcNow.AddSeconds(seconds), unique_id, null, false,
            ReminderChannelId, retentionIconName, retentionLargeIconName);

    public void ShortNote(int unique_id) =>
        SendNotification("Thanks for playing!", "Hope you had fun!", NotificationClock.UtcNow.AddSeconds(shortDelay), unique_id, null, false,
            ChannelId, smallIconName, largeIconName);

    public void LongNote(int unique_id) =>
        SendNotification("Play again soon!", "We miss you!", NotificationClock.UtcNow.AddSeconds(longDelay), unique_id, null, false,
            ChannelId, smallIconName, largeIconName);

    /// <summary>"Event is Starting!" at <see cref="GetNextEvent"/> (which may lie in the past: then it shows at once).</summary>
    public void EventAlarmTest(int minutesOnTheHour, int unique_id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minutesOnTheHour);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minutesOnTheHour, 59);
        SendNotification("Event is Starting!", "It's " + minutesOnTheHour + " minutes after the hour", GetNextEvent(minutesOnTheHour),
            unique_id, null, false, ChannelId, eventIconName, eventLargeIconName);
    }

    /// <summary>Today, this hour, at <paramref name="minutesOnTheHour"/> minutes and 0 seconds, local time.</summary>
    public DateTimeOffset GetNextEvent(int minutesOnTheHour)
    {
        var now = NotificationClock.LocalNow;
        return NotificationClock.AtLocal(new DateTime(now.Year, now.Month, now.Day, now.Hour, minutesOnTheHour, 0));
    }

    /// <summary>
    /// Waits a second of game time, then cancels everything when the scheduler is ready; otherwise tries again,
    /// at most five further times over the manager's life.
    /// </summary>
    public System.Collections.IEnumerator CancelAllPreviousNotificationsRecursive()
    {
        yield return new WaitForSeconds(1f);
        if (manager is { Initialized: true } scheduler)
        {
            scheduler.CancelAllNotifications();
        }
        else if (attempCount <= 4)
        {
            StartRoutine(CancelAllPreviousNotificationsRecursive());
        }
        attempCount++;
    }
}

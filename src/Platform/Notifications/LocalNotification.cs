namespace Ridgehaul.Platform.Notifications;

/// <summary>A notification being put together, handed to <see cref="NotificationScheduler.Schedule"/>.</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";

    /// <summary>The channel id the notification goes out on.</summary>
    public string Group { get; set; } = "";

    /// <summary>The instant it falls due (any offset; compared in UTC).</summary>
    public DateTimeOffset DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";

    /// <summary>A second notification with the same id replaces the first.</summary>
    public int Id { get; set; }

    public int? BadgeNumber { get; set; }
}

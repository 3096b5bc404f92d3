namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// A scheduled notification as the scheduler keeps it until it falls due or is cancelled.
/// <see cref="Reschedule"/> says what happens when it fell due while the game was not running: on the next
/// start it is shown late when set, and dropped (with a log line) when not.
/// </summary>
public sealed class PendingNotification
{
    readonly NotificationScheduler? _owner;
    bool _reschedule;

    internal PendingNotification(NotificationScheduler? owner, int id, string title, string body, string channelId,
        DateTimeOffset deliveryTimeUtc, string smallIcon, string largeIcon, int? badgeNumber, bool reschedule)
    {
        _owner = owner;
        Id = id;
        Title = title;
        Body = body;
        ChannelId = channelId;
        DeliveryTimeUtc = deliveryTimeUtc;
        SmallIcon = smallIcon;
        LargeIcon = largeIcon;
        BadgeNumber = badgeNumber;
        _reschedule = reschedule;
    }

    public int Id { get; }
    public string Title { get; }
    public string Body { get; }
    public string ChannelId { get; }
    public DateTimeOffset DeliveryTimeUtc { get; }
    public string SmallIcon { get; }
    public string LargeIcon { get; }
    public int? BadgeNumber { get; }

    /// <summary>Whether a notification missed while the game was closed is shown on the next start (saved at once).</summary>
    public bool Reschedule
    {
        get => _reschedule;
        set
        {
            if (_reschedule == value) return;
            _reschedule = value;
            _owner?.SaveReschedule(this);
        }
    }

    internal PendingNotification WithOwner(NotificationScheduler owner) =>
        new(owner, Id, Title, Body, ChannelId, DeliveryTimeUtc, SmallIcon, LargeIcon, BadgeNumber, _reschedule);

    public override string ToString() => $"#{Id} \"{Title}\" on {ChannelId} at {DeliveryTimeUtc:u}";
}

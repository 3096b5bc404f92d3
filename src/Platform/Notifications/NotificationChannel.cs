namespace Ridgehaul.Platform.Notifications;

/// <summary>
/// A named group of notifications with shared settings. On the desktop the name goes with every
/// notification of the channel (a hint to the notification service, the line of a toast), a style of
/// <see cref="NotificationStyle.None"/> keeps its notifications off screen and <see cref="NotificationStyle.NoSound"/>
/// asks the service for silence; badges, lights, vibration and privacy are kept for what they describe.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public NotificationStyle Style { get; init; } = NotificationStyle.Default;
    public bool ShowsBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public bool IsHighPriority { get; init; }
    public NotificationPrivacy Privacy { get; init; } = NotificationPrivacy.Private;

    /// <summary>Milliseconds: wait, vibrate, pause, vibrate, …</summary>
    public IReadOnlyList<long> VibrationPattern { get; init; } = [];
}

namespace Ridgehaul.Platform.Notifications;

/// <summary>How much of a channel's notifications may show where others can see (the phone's lock screen).</summary>
public enum NotificationPrivacy
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

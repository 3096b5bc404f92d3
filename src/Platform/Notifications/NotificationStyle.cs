namespace Ridgehaul.Platform.Notifications;

/// <summary>How a channel's notifications come up: not at all, silently, as usual, or popping up.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}

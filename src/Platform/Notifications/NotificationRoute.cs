namespace Ridgehaul.Platform.Notifications;

/// <summary>Where a notification that fell due went.</summary>
public enum NotificationRoute
{
    /// <summary>The desktop's notification service took it.</summary>
    Desktop,

    /// <summary>No notification service answered: it came up as a toast in the game's window.</summary>
    Toast,

    /// <summary>Not shown: the player turned reminders off, or its channel's style is none.</summary>
    NotShown,
}

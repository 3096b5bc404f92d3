namespace Ridgehaul.Platform.Permissions;

/// <summary>The player's answer about reminders, as stored under <see cref="NotificationPermission.StateKey"/>.</summary>
public enum NotificationPermissionState
{
    NotAsked = 0,
    Allowed = 1,
    Declined = 2,
}

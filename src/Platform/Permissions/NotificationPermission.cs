using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Permissions;

/// <summary>
/// Whether the game may show notifications. The player is asked once, in the game ("Allow Ridgehaul to
/// show reminders?", <see cref="Permission.RequestUserPermission"/>), and can change the answer later in
/// Settings; the answer lives in the preference store. Until it is Allowed, notifications that fall due are
/// not shown.
/// </summary>
public static class NotificationPermission
{
    /// <summary>The permission's name, as callers ask for it.</summary>
    public const string Name = "android.permission.POST_NOTIFICATIONS";

    /// <summary>0 not asked, 1 allowed, 2 declined.</summary>
    public const string StateKey = "Notifications.Permission";

    public static NotificationPermissionState State
    {
        get => Prefs.GetInt(StateKey) switch
        {
            1 => NotificationPermissionState.Allowed,
            2 => NotificationPermissionState.Declined,
            _ => NotificationPermissionState.NotAsked,
        };
        set => Prefs.SetInt(StateKey, (int)value);
    }

    public static bool Granted => State == NotificationPermissionState.Allowed;
}

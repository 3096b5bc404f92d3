using Ridgehaul.Engine;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Permissions;

/// <summary>
/// Runtime permissions on the desktop. The one permission the game asks for is
/// <see cref="NotificationPermission.Name"/>: the first request asks the player in the game ("Allow Ridgehaul
/// to show reminders?", template <see cref="ReminderQuestion.TemplatePath"/>); the answer is kept, and later
/// requests are answered from it without asking again (a "not now" becomes "denied, don't ask again"; the
/// player can still turn reminders on in Settings). Any other permission is refused, with a warning.
/// </summary>
public static class Permission
{
    public static bool HasUserAuthorizedPermission(string permission) =>
        permission == NotificationPermission.Name && Runtime.Current is not null && NotificationPermission.Granted;

    /// <summary>
    /// Asks for a permission; the outcome reaches <paramref name="callbacks"/> on the main thread (at once when
    /// it is already settled, once the player answers otherwise). May be called from any thread.
    /// </summary>
    public static void RequestUserPermission(string permission, PermissionCallbacks? callbacks = null)
    {
        ArgumentNullException.ThrowIfNull(permission);
        if (Runtime.Current is null) return;
        if (MainThreadDispatcher.IsMainThread) Request(permission, callbacks);
        else MainThreadDispatcher.Current.Enqueue(() => Request(permission, callbacks));
    }

    static void Request(string permission, PermissionCallbacks? callbacks)
    {
        if (permission != NotificationPermission.Name)
        {
            Log.Warning($"The permission '{permission}' does not exist on the desktop; refused.");
            Raise(() => callbacks?.RaiseDeniedAndDontAskAgain(permission));
            return;
        }
        switch (NotificationPermission.State)
        {
            case NotificationPermissionState.Allowed:
                Raise(() => callbacks?.RaiseGranted(permission));
                return;
            case NotificationPermissionState.Declined:
                Raise(() => callbacks?.RaiseDeniedAndDontAskAgain(permission));
                return;
        }
        ReminderQuestion.Ask(allowed =>
        {
            NotificationPermission.State = allowed ? NotificationPermissionState.Allowed : NotificationPermissionState.Declined;
            Log.Info(allowed ? "Reminders allowed." : "Reminders not allowed.");
            if (allowed) Raise(() => callbacks?.RaiseGranted(permission));
            else Raise(() => callbacks?.RaiseDenied(permission));
        });
    }

    static void Raise(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Error($"A permission callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}

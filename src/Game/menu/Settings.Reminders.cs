using Ridgehaul.Engine;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Menu;

// Reminders: the answer to the one-time reminder question, changed here at any time.
public sealed partial class Settings
{
    /// <summary>On while the player allows reminders.</summary>
    public Toggle? remindersToggle;

    public void SetReminders(bool on)
    {
        NotificationPermission.State = on ? NotificationPermissionState.Allowed : NotificationPermissionState.Declined;
        ClickIfAllowed();
    }

    void ShowReminderChoice() => remindersToggle?.SetIsOnWithoutNotify(NotificationPermission.Granted);
}

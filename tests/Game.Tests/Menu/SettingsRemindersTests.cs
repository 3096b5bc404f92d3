/*
 * Checks that the reminders toggle mirrors the stored permission answer, flips it with one click
 * sound, and reads it afresh whenever the panel opens.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Tests.Menu;

public class SettingsRemindersTests
{
    /// <summary>
    /// Not asked and declined both show as off, and a click turns either into allowed; only allowed
    /// shows as on and becomes declined.
    /// </summary>
    [Theory]
    [InlineData(NotificationPermissionState.NotAsked, false, NotificationPermissionState.Allowed)]
    [InlineData(NotificationPermissionState.Declined, false, NotificationPermissionState.Allowed)]
    [InlineData(NotificationPermissionState.Allowed, true, NotificationPermissionState.Declined)]
    public void The_reminders_toggle_shows_the_answer_and_a_click_changes_it(NotificationPermissionState stored, bool shown,
        NotificationPermissionState afterClick)
    {
        using var run = new SettingsRun(prefs => prefs.SetInt(NotificationPermission.StateKey, (int)stored));
        var toggle = SettingsRun.Object("SettingsPanel/Panel/Reminders").GetComponent<Toggle>()!;
        Assert.Equal(shown, toggle.isOn);

        var clicks = run.Clicks;
        run.Click("Panel/Reminders");
        Assert.Equal(afterClick, NotificationPermission.State);
        Assert.Equal(!shown, toggle.isOn);
        Assert.Equal(clicks + 1, run.Clicks);

        // An answer given elsewhere while the panel was closed shows when it opens again.
        run.Click("Panel/Back");
        // Puts the first answer back behind the closed panel, so a toggle that kept its last look
        // would be wrong on reopening.
        NotificationPermission.State = stored;
        run.Open();
        Assert.Equal(shown, toggle.isOn);
    }
}

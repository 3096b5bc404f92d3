/*
 * Follows the reminder question over two starts that share a data directory. The first accepts the
 * privacy policy, waits for the question and allows it; after Quit, the second must find the
 * stored answer and stay silent.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary>When the game asks for the reminder permission: once, after the first-launch questions.</summary>
public class ReminderAskTests
{
    [Fact]
    public void The_question_follows_the_privacy_policy_on_the_first_launch_and_never_comes_back()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-game-").FullName;
        var menu = new MenuRun(firstStart: true, dataDir: dataDir);
        menu.Game.Step(30);
        Assert.Null(ReminderQuestion.Shown);   // the privacy policy is still up: one question at a time

        menu.Click("Canvas/Policy/Accept");
        menu.Game.RunUntil(() => ReminderQuestion.Shown is not null, 5f, "the reminder question");
        menu.Game.Click(ReminderQuestion.Shown!.allowButton!.SceneObject, "Allow");
        menu.Game.Step(2);
        Assert.Null(ReminderQuestion.Shown);
        Assert.Equal(NotificationPermissionState.Allowed, NotificationPermission.State);
        menu.Quit();

        using var again = new MenuRun(firstStart: true, dataDir: dataDir);
        // Gives the question ample time to appear, since in the first run it came up some time
        // after the policy was accepted. Pending must be false as well, so it is not merely
        // waiting.
        again.Game.Step(120);
        Assert.False(ReminderQuestion.Pending);
        Assert.Null(ReminderQuestion.Shown);
        Assert.Equal(NotificationPermissionState.Allowed, NotificationPermission.State);
    }
}

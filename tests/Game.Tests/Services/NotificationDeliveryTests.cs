/*
 * Drives the notification scheduler with a clock the test moves by hand and checks where each due
 * notification goes: the desktop, a toast or nowhere. Desk sets the static clock, bus address and
 * permission first, then creates the scheduler and records every delivery with its route. A test
 * schedules, moves the clock and steps the game, because deliveries happen while frames run. The
 * bus tests need real time as well, since the answers come from another process, so they wait with
 * RunUntilDelivered.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Notifications;
using Ridgehaul.Platform.Permissions;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>
/// Notifications falling due while the game runs: to the desktop's notification service on a private
/// session bus, or as a toast when there is no bus or no service, and not at all while reminders are not
/// allowed. The scheduler carries the game's three channels; the clock is the test's.
/// </summary>
public class NotificationDeliveryTests
{
    static readonly DateTimeOffset Ten = TestClock.Local(2026, 3, 9, 10, 0);

    /// <summary>
    /// The scheduler under test with its surroundings. Its settings are static, so only the latest
    /// Desk is in force; a test that needs a second one quits the first game before making it.
    /// </summary>
    sealed class Desk
    {
        public readonly TestClock Clock;
        public readonly NotificationScheduler Scheduler;
        public readonly List<(int Id, NotificationRoute Route)> Delivered = [];

        public Desk(Harness game, string? bus, NotificationPermissionState permission = NotificationPermissionState.Allowed, DateTimeOffset? at = null)
        {
            // These three are set before the scheduler is created, so it never runs on the real
            // clock or the user's own session bus.
            Clock = new TestClock(at ?? Ten, TestClock.PlusTwo);
            NotificationClock.Source = Clock;
            NotificationScheduler.SessionBusAddress = bus;
            NotificationPermission.State = permission;
            Scheduler = new SceneObject("Notifications").AddComponent<NotificationScheduler>();
            Scheduler.Initialize(NotificationManager.BuildChannels());
            // Added before the first step, so that notifications already overdue at the start are
            // recorded too; the test with two launches depends on it.
            Scheduler.Delivered += (p, route) => Delivered.Add((p.Id, route));
            game.Step();
        }

        /// <summary>
        /// Due times count from the test's clock, not the real one. The reschedule flag is set on
        /// the pending entry that Schedule returns, so a refused notification throws before it is
        /// reached.
        /// </summary>
        public void Schedule(int id, double seconds, string channel = NotificationManager.ReminderChannelId, bool reschedule = false) =>
            Scheduler.Schedule(new LocalNotification
            {
                Id = id, Title = "We miss you!", Body = "You've been away for 2 hours", Group = channel, DeliveryTime = Clock.Now.AddSeconds(seconds),
            }).Reschedule = reschedule;

        /// <summary>Steps frames (a little real time apart, for the bus's answers) until something was delivered.</summary>
        public void RunUntilDelivered(Harness game, int count = 1)
        {
            // At most 500 rounds of 10 ms, about five seconds or a little more; the assertion then
            // reports how many arrived.
            for (var i = 0; i < 500 && Delivered.Count < count; i++)
            {
                game.Step();
                Thread.Sleep(10);
            }
            Assert.True(Delivered.Count >= count, $"only {Delivered.Count} of {count} notifications were delivered");
        }
    }

    /// <summary>
    /// Never having been asked counts like a refusal: the notification is used up with the route
    /// NotShown and no toast appears.
    /// </summary>
    public static TheoryData<NotificationPermissionState, NotificationRoute, string[]> Permissions => new()
    {
        { NotificationPermissionState.Allowed, NotificationRoute.Toast, ["Reminders: We miss you! — You've been away for 2 hours"] },
        { NotificationPermissionState.NotAsked, NotificationRoute.NotShown, [] },
        { NotificationPermissionState.Declined, NotificationRoute.NotShown, [] },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void Without_a_session_bus_a_notification_due_comes_up_as_a_toast_once_when_allowed(NotificationPermissionState permission,
        NotificationRoute route, string[] toasts)
    {
        using var game = new Harness();
        var desk = new Desk(game, bus: "", permission);
        desk.Schedule(2, 60);

        // A tenth of a second early it must still be pending; at exactly 60 seconds it is due.
        desk.Clock.Now = Ten.AddSeconds(59.9);
        game.Step(3);
        Assert.Empty(desk.Delivered);
        Assert.NotNull(desk.Scheduler.GetPending(2));

        desk.Clock.Now = Ten.AddSeconds(60);
        // Three steps but a single entry expected: a delivered notification must not come up again
        // in the next frame.
        game.Step(3);
        Assert.Equal([(2, route)], desk.Delivered);
        Assert.Equal(toasts, game.Runtime.Toasts.Current);
        // It leaves the pending list even when permission kept it from being shown, so it cannot
        // pop up later.
        Assert.Empty(desk.Scheduler.Pending);
    }

    [Fact]
    public void Notifications_that_fell_due_while_the_game_was_closed_are_shown_at_the_next_start_only_when_rescheduled()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-missed-").FullName;
        var first = new Harness(dataDir);
        var desk = new Desk(first, bus: "");
        // Numbers 10 and 11 fall due at 10:01, while the game is closed, and differ only in the
        // flag; number 12 is due at 12:00, after the second start.
        desk.Schedule(10, 60, reschedule: true);
        desk.Schedule(11, 60, reschedule: false);
        desk.Schedule(12, 7200);
        // Quitting ends the first run before the second harness opens the same data folder.
        first.Quit();

        using var second = new Harness(dataDir);
        // The second run starts at 10:05, four minutes after the first two fell due.
        var later = new Desk(second, bus: "", at: Ten.AddMinutes(5));
        second.Step(2);
        Assert.Equal([(10, NotificationRoute.Toast)], later.Delivered);
        Assert.Equal(["Reminders: We miss you! — You've been away for 2 hours"], second.Runtime.Toasts.Current);
        Assert.Equal([12], later.Scheduler.Pending.Select(p => p.Id));
        // The one without the flag is dropped with a log line, not silently.
        Assert.Contains(second.Logged, e => e.Message.Contains("#11") && e.Message.Contains("dropped"));
    }

    [Fact]
    public void A_notification_on_a_channel_that_is_not_registered_is_refused()
    {
        using var game = new Harness();
        var desk = new Desk(game, bus: "");
        // The channel is checked when scheduling, so the mistake shows at the call and nothing
        // stays pending.
        var refused = Assert.Throws<InvalidOperationException>(() => desk.Schedule(2, 60, channel: "promo_channel9"));
        Assert.Contains("promo_channel9", refused.Message);
        Assert.Empty(desk.Scheduler.Pending);
    }

    [NeedsDbusDaemonFact]
    public async Task With_a_notification_service_on_the_session_bus_the_desktop_shows_it_with_its_channel()
    {
        // A bus of the test's own keeps these notifications off the real desktop and lets the
        // listener be the service that answers.
        using var bus = new PrivateSessionBus();
        using var listener = await NotificationListener.StartAsync(bus.Address);
        using var game = new Harness();
        var desk = new Desk(game, bus.Address);
        desk.Schedule(2, 60);
        desk.Schedule(3, 120, NotificationManager.NewsChannelId);

        // Both are due at once here, at 60 and 120 seconds, and must be delivered in the order of
        // their times.
        desk.Clock.Now = Ten.AddSeconds(120);
        desk.RunUntilDelivered(game, 2);
        Assert.Equal([(2, NotificationRoute.Desktop), (3, NotificationRoute.Desktop)], desk.Delivered);
        Assert.Equal(
            [
                new NotificationListener.Shown("Ridgehaul", "We miss you!", "You've been away for 2 hours", "Reminders", false, -1),
                new NotificationListener.Shown("Ridgehaul", "We miss you!", "You've been away for 2 hours", "News", false, -1),
            ],
            listener.Received.ToArray());
        // Once the desktop has taken them, no toast may repeat them in the game.
        Assert.Empty(game.Runtime.Toasts.Current);
        Assert.Contains(game.Logged, e => e.Message.Contains("Notifications go to the desktop's notification service: test-listener 1.0"));
    }

    [NeedsDbusDaemonFact]
    public void A_session_bus_with_no_notification_service_falls_back_to_a_toast()
    {
        using var bus = new PrivateSessionBus();
        using var game = new Harness();
        var desk = new Desk(game, bus.Address);
        desk.Schedule(2, 1);

        desk.Clock.Now = Ten.AddSeconds(1);
        // The failure is known only after the bus has answered, so the toast can come some frames
        // after the due time.
        desk.RunUntilDelivered(game);
        Assert.Equal([(2, NotificationRoute.Toast)], desk.Delivered);
        Assert.Equal(["Reminders: We miss you! — You've been away for 2 hours"], game.Runtime.Toasts.Current);
        // The fallback leaves a warning in the log, since the toast alone would not show that the
        // desktop service was missing.
        Assert.Contains(game.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("did not take a notification"));
    }
}

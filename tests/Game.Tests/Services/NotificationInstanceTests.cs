/*
 * Checks how a notification placed in a scene becomes a pending entry in the scheduler that Boot's
 * manager owns. Each test sets the clock, loads Boot so that the manager exists, then adds a
 * NotificationInstance and fills its fields; the next step makes it schedule itself. The result is
 * read back by its id, with the due instant, channel and texts. The last test calls the manager
 * directly for its event alarm.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Notifications;
using static Ridgehaul.Game.Services.NotificationInstance;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>Scene notifications from Boot's manager, on the test's clock (local time two hours ahead of UTC).</summary>
public class NotificationInstanceTests
{
    /// <summary>
    /// The vector holds hours, minutes and seconds. FixTime is a time of day with fractions cut
    /// off, so (18.9, 30.7, 0.2) is 18:30:00; it is today if not yet past and otherwise tomorrow,
    /// even across a year's end. AdditiveTime counts from now and keeps fractions: 1.5 hours and 30
    /// seconds after 10:00 is 11:30:30.
    /// </summary>
    public static TheoryData<string, DateTimeOffset, TimeToTriggerType, Vector3, NotificationChannel_type, DateTimeOffset, string> Cases => new()
    {
        { "18:30 at 18:30:00 exactly is today", TestClock.Local(2026, 6, 10, 18, 30, 0), TimeToTriggerType.FixTime, new(18, 30, 0),
            NotificationChannel_type.DailyRewardChannel, TestClock.Local(2026, 6, 10, 18, 30), "game_channel0" },
        { "18:30 at 18:30:01 is tomorrow", TestClock.Local(2026, 6, 10, 18, 30, 1), TimeToTriggerType.FixTime, new(18, 30, 0),
            NotificationChannel_type.DailyRewardChannel, TestClock.Local(2026, 6, 11, 18, 30), "game_channel0" },
        { "18:30 on 31 December at 19:00 is next year", TestClock.Local(2026, 12, 31, 19, 0), TimeToTriggerType.FixTime, new(18, 30, 0),
            NotificationChannel_type.ReminderToOpenGameChannel, TestClock.Local(2027, 1, 1, 18, 30), "reminder_channel1" },
        { "midnight at the end of February", TestClock.Local(2026, 2, 28, 23, 59, 59), TimeToTriggerType.FixTime, new(0, 0, 0),
            NotificationChannel_type.DefaultChannel, TestClock.Local(2026, 3, 1, 0, 0), "news_channel2" },
        { "only the whole hours, minutes and seconds count", TestClock.Local(2026, 6, 10, 12, 0), TimeToTriggerType.FixTime, new(18.9f, 30.7f, 0.2f),
            NotificationChannel_type.DefaultChannel, TestClock.Local(2026, 6, 10, 18, 30), "news_channel2" },
        { "1.5 h and 30 s later", TestClock.Local(2026, 6, 10, 10, 0), TimeToTriggerType.AdditiveTime, new(1.5f, 0, 30),
            NotificationChannel_type.DefaultChannel, TestClock.Local(2026, 6, 10, 11, 30, 30), "news_channel2" },
        { "fractions of minutes and seconds are kept", TestClock.Local(2026, 6, 10, 10, 0), TimeToTriggerType.AdditiveTime, new(0, 2.5f, 0.25f),
            NotificationChannel_type.DefaultChannel, TestClock.Local(2026, 6, 10, 10, 2, 30).AddMilliseconds(250), "news_channel2" },
        { "a channel type outside the three goes on the game channel", TestClock.Local(2026, 6, 10, 10, 0), TimeToTriggerType.AdditiveTime, new(0, 0, 10),
            (NotificationChannel_type)7, TestClock.Local(2026, 6, 10, 10, 0, 10), "game_channel0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scene_notification_is_scheduled_for_the_instant_and_channel_it_describes(string what, DateTimeOffset now,
        TimeToTriggerType trigger, Vector3 time, NotificationChannel_type channel, DateTimeOffset due, string channelId)
    {
        using var game = new Harness();
        // Set before Boot loads, so the manager and scheduler start on the test's time.
        NotificationClock.Source = new TestClock(now, TestClock.PlusTwo);
        game.Load("Boot");
        game.Step(2);

        // One due at once is delivered in the frame it is scheduled in; either way it is seen here.
        var scheduler = NotificationManager.instance!.manager!;
        PendingNotification? delivered = null;
        // Keeps the entry that leaves the pending list, as in the first case, where 18:30 is due
        // at the very moment it is scheduled.
        scheduler.Delivered += (p, _) => delivered = p;
        var note = new SceneObject("Note").AddComponent<NotificationInstance>();
        (note.uniqueId, note.timeToTriggerType, note.timeInHoursAndMinutesAndSeconds, note.notificationChannel_Type) = (70, trigger, time, channel);
        (note.notificationTitle, note.notificationSubtitleText, note.doRepeat) = ("Daily reward", "Your prize is ready", true);
        // The component reads its fields when it first runs in this step, so they must be filled
        // in before it.
        game.Step();

        var pending = scheduler.GetPending(70) ?? delivered;
        Assert.True(pending is { Id: 70 }, what);
        Assert.Equal(due, pending.DeliveryTimeUtc);
        Assert.Equal(due, note.notificationTimeToSend);
        // Two DateTimeOffset values are equal when they mean the same instant, whatever their
        // offsets, so the local offset needs a check of its own.
        Assert.Equal(TimeSpan.FromHours(2), note.notificationTimeToSend.Offset);
        // The doRepeat field ends up as the entry's Reschedule flag.
        Assert.Equal((channelId, "Daily reward", "Your prize is ready", true), (pending.ChannelId, pending.Title, pending.Body, pending.Reschedule));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_time_of_day_past_the_day_is_logged_and_nothing_is_scheduled()
    {
        using var game = new Harness();
        NotificationClock.Source = new TestClock(TestClock.Local(2026, 6, 10, 10, 0), TestClock.PlusTwo);
        game.Load("Boot");
        game.Step(2);
        // Hour 24 is one past the last hour of a day; it is refused and not read as midnight of
        // the next day.
        var note = new SceneObject("Note").AddComponent<NotificationInstance>();
        (note.uniqueId, note.timeToTriggerType, note.timeInHoursAndMinutesAndSeconds) = (71, TimeToTriggerType.FixTime, new Vector3(24, 0, 0));
        game.Step();

        Assert.Null(NotificationManager.instance!.manager!.GetPending(71));
        // The mistake ends up in the error log, so the step above runs on without throwing.
        Assert.Contains(game.Errors, e => e.Contains("no time of day"));
    }

    [Fact]
    public void The_event_alarm_is_this_hour_at_the_given_minute()
    {
        using var game = new Harness();
        // At 14:47:12 the alarm for minute 15 lies at 14:15, already past: the hour is kept and
        // not moved on to 15:15.
        NotificationClock.Source = new TestClock(TestClock.Local(2026, 6, 10, 14, 47, 12), TestClock.PlusTwo);
        game.Load("Boot");
        game.Step(2);
        var manager = NotificationManager.instance!;
        manager.EventAlarmTest(15, 80);

        // Looked up before another step, because an alarm already due would be delivered and leave
        // the pending list.
        var alarm = manager.manager!.GetPending(80)!;
        Assert.Equal((TestClock.Local(2026, 6, 10, 14, 15), "Event is Starting!", "It's 15 minutes after the hour"), (alarm.DeliveryTimeUtc, alarm.Title, alarm.Body));
        Assert.Equal(("game_channel0", "alarm", "icon_1"), (alarm.ChannelId, alarm.SmallIcon, alarm.LargeIcon));
        // Minutes end at 59, so 60 throws and does not roll over into the next hour.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.EventAlarmTest(60, 81));
    }
}

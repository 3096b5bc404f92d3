/*
 * Checks that launching the game replaces the reminders of the launch before, both in the
 * scheduler and in the SQLite file behind it. Launch sets the static clock, loads Boot and returns
 * the scheduler that came up; PendingOf and RowsInFile then show what it holds in memory and on
 * disk. The first test runs two harnesses in turn on one data folder, and the second starts from a
 * file that SQLite cannot read.
 */
using Microsoft.Data.Sqlite;
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Notifications;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>
/// The reminders of a launch from Boot, on a real notification file kept across two launches, the wall
/// clock two hours ahead of UTC and set by the test.
/// </summary>
public class RetentionReminderTests
{
    /// <summary>
    /// Sorted by id, so the comparison does not hang on the order in which the scheduler lists its
    /// entries.
    /// </summary>
    static (int Id, DateTimeOffset Due, string Body)[] PendingOf(NotificationScheduler scheduler) =>
        scheduler.Pending.OrderBy(p => p.Id).Select(p => (p.Id, p.DeliveryTimeUtc, p.Body)).ToArray();

    static NotificationScheduler Launch(Harness game, DateTimeOffset at)
    {
        // The clock has to be set before Boot loads, because the reminders are counted from the
        // time the launch reads.
        NotificationClock.Source = new TestClock(at, TestClock.PlusTwo);
        game.Load("Boot");
        game.Step(2);
        return NotificationManager.instance!.manager!;
    }

    static long RowsInFile(string dataDir)
    {
        // Opens its own connection to see what is really on disk. With pooling off, disposing it
        // closes the file instead of keeping a handle for reuse.
        using var file = new SqliteConnection($"Data Source={Path.Combine(dataDir, PendingNotificationStore.FileName)};Pooling=False");
        file.Open();
        using var count = file.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM pending";
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public void Each_launch_cancels_what_was_scheduled_before_and_counts_the_four_reminders_from_itself()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-reminders-").FullName;
        var first = new Harness(dataDir);
        var scheduler = Launch(first, TestClock.Local(2026, 3, 9, 10, 0));

        (int, DateTimeOffset, string)[] expected =
        [
            (2, TestClock.Local(2026, 3, 9, 12, 0), "You've been away for 2 hours"),
            (3, TestClock.Local(2026, 3, 9, 22, 0), "You've been away for 12 hours"),
            (4, TestClock.Local(2026, 3, 10, 9, 0), "You've been away for 1 day"),
            (5, TestClock.Local(2026, 3, 16, 8, 40), "You've been away for 7 day"),
        ];
        // From 10:00 the delays are 2 h, 12 h, 23 h and 6 days 22 h 40 min (10,000 minutes).
        // DateTimeOffset equality compares instants, so 12:00 at +2 equals a stored 10:00 UTC.
        Assert.Equal(expected, PendingOf(scheduler));
        Assert.All(scheduler.Pending, p =>
        {
            Assert.Equal("We miss you!", p.Title);
            Assert.Equal("reminder_channel1", p.ChannelId);
            Assert.Equal(("icon_0", "icon_1", false), (p.SmallIcon, p.LargeIcon, p.Reschedule));
        });
        Assert.Equal(["game_channel0", "news_channel2", "reminder_channel1"], scheduler.Channels.Select(c => c.Id));
        Assert.Equal(["Game Alerts", "News", "Reminders"], scheduler.Channels.Select(c => c.Name));

        // Something else scheduled in this run, kept on disk when the game quits.
        NotificationManager.instance!.LongNote(50);
        first.Quit();
        // Five rows are the four reminders plus note 50, so the next launch has something other
        // than its own reminders to cancel.
        Assert.Equal(5, RowsInFile(dataDir));

        // The next launch, an hour later: the note is gone and each reminder is there once, an hour later.
        using var second = new Harness(dataDir);
        scheduler = Launch(second, TestClock.Local(2026, 3, 9, 11, 0));
        // The ids stay 2 to 5 and only the times move, for example id 2 from 12:00 to 13:00.
        Assert.Equal(expected.Select(e => (e.Item1, e.Item2.AddHours(1), e.Item3)), PendingOf(scheduler));
        Assert.Null(scheduler.GetPending(50));
        Assert.Equal(4, RowsInFile(dataDir));
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void A_notification_file_that_is_not_a_database_is_moved_aside_and_scheduling_goes_on()
    {
        using var game = new Harness();
        // Written before the launch, so the store meets the bad file when Boot opens it.
        File.WriteAllText(Path.Combine(game.DataDir, PendingNotificationStore.FileName), "not a database, just words");
        var scheduler = Launch(game, TestClock.Local(2026, 3, 9, 10, 0));

        Assert.Equal([2, 3, 4, 5], scheduler.Pending.Select(p => p.Id).Order());
        Assert.Single(Directory.GetFiles(game.DataDir, PendingNotificationStore.FileName + ".corrupt-*"));
        Assert.Contains(game.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("moved it to"));
        // Four rows under the usual name show that a fresh, working database took the place of the
        // one moved aside.
        Assert.Equal(4, RowsInFile(game.DataDir));
    }
}

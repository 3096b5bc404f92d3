using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Notifications;

namespace Ridgehaul.Bench;

/// <summary>
/// The notification scheduler on a real notifications file: a committed schedule (a new row or one that
/// replaces its id), a launch's cancel-and-reschedule of the four reminders, and the scheduler's share of a
/// frame with them pending, none of them due (time, and managed bytes, which should be none).
/// </summary>
static class NotificationsBench
{
    const int Warmup = 500;
    const int Measured = 3_000;
    const int Launches = 200;
    const int Batches = 400;
    const int BatchFrames = 100;

    public static int Run(string[] args)
    {
        Log.ConsoleShowsInfo = false;
        using var bench = new BenchRuntime(new HeadlessBackend());
        var runtime = bench.Runtime;
        NotificationScheduler.SessionBusAddress = "";
        var scheduler = new SceneObject("Notifications").AddComponent<NotificationScheduler>();
        scheduler.Initialize(NotificationManager.BuildChannels());
        if (scheduler.StorePath is null)
        {
            Console.Error.WriteLine("notifications: no notifications file could be opened");
            return 1;
        }
        runtime.Step();

        var due = DateTimeOffset.UtcNow.AddDays(30);
        var schedules = new double[Measured];
        for (var i = 0; i < Warmup + Measured; i++)
        {
            var note = new LocalNotification { Id = 100 + i % 32, Title = "We miss you!", Body = "You've been away for 2 hours", Group = NotificationManager.ReminderChannelId, DeliveryTime = due.AddSeconds(i) };
            var start = Stopwatch.GetTimestamp();
            scheduler.Schedule(note);
            if (i >= Warmup) schedules[i - Warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var launches = new double[Launches];
        for (var i = 0; i < Launches; i++)
        {
            var start = Stopwatch.GetTimestamp();
            scheduler.CancelAllNotifications();
            foreach (var (seconds, number, unit, id) in DailyRetentionCaller.Reminders)
                scheduler.Schedule(new LocalNotification { Id = id, Title = DailyRetentionCaller.Title, Body = "You've been away for " + number + unit, Group = NotificationManager.ReminderChannelId, DeliveryTime = DateTimeOffset.UtcNow.AddSeconds(seconds) });
            launches[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // The scheduler's share of a frame: batches of frames with it and without it, taken in turn, medians compared.
        var with = new double[Batches];
        var without = new double[Batches];
        long bytesWith = 0, bytesWithout = 0;
        runtime.Step(1_000);
        for (var b = 0; b < Batches; b++)
        {
            scheduler.Enabled = true;
            with[b] = FrameCost(runtime, out var bw);
            bytesWith += bw;
            scheduler.Enabled = false;
            without[b] = FrameCost(runtime, out var bo);
            bytesWithout += bo;
        }
        Array.Sort(with);
        Array.Sort(without);

        Array.Sort(schedules);
        Array.Sort(launches);
        Console.WriteLine($"notifications.schedule_median: {schedules[Measured / 2] * 1000:F1} us");
        Console.WriteLine($"notifications.schedule_p99: {schedules[Measured * 99 / 100] * 1000:F1} us");
        Console.WriteLine($"notifications.launch_reschedule_median: {launches[Launches / 2]:F3} ms");
        Console.WriteLine($"notifications.frame_share: {(with[Batches / 2] - without[Batches / 2]) * 1000:F2} us");
        Console.WriteLine($"notifications.bytes_per_frame: {(double)(bytesWith - bytesWithout) / (Batches * BatchFrames):F2} B");
        return 0;
    }

    /// <summary>Mean time of a frame in ms over a batch, and the bytes allocated meanwhile.</summary>
    static double FrameCost(Runtime runtime, out long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        runtime.Step(BatchFrames);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / BatchFrames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ms;
    }
}

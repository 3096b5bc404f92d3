using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Analytics;

namespace Ridgehaul.Bench;

/// <summary>
/// The analytics queue and uploads: the cost of one event on the game's thread (a committed write to the
/// queue file), and how long a burst of events takes to reach the collector of a publisher server hosted in
/// this process, frames running meanwhile.
/// </summary>
static class AnalyticsBench
{
    const int Warmup = 200, Measured = 2_000;

    public static int Run(string[] args)
    {
        using var publisher = BenchPublisher.Start(ContentLocator.FindDefaultRoot());
        using var game = new BenchRuntime(new HeadlessBackend());
        var uploader = game.Runtime.Service<AnalyticsUploader>();
        // Queue only while the event cost is measured; the collector is set for the drain.
        uploader.Start(null, new string('b', 32));
        for (var i = 0; i < Warmup; i++) GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "LevelNo" + i % 20, 0);
        var adds = new double[Measured];
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            GameAnalytics.NewProgressionEvent((GAProgressionStatus)(i % 3), "LevelNo" + i % 20, i % 3);
            adds[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
        }
        Figures.MedianAndP99("analytics.event_add_", adds, "µs");

        using var sender = new BenchRuntime(new HeadlessBackend());
        var drain = sender.Runtime.Service<AnalyticsUploader>();
        drain.Start(new Uri(publisher.BaseUrl, "/collect/events").ToString(), new string('c', 32));
        for (var i = 0; i < Measured; i++) GameAnalytics.NewProgressionEvent((GAProgressionStatus)(i % 3), "LevelNo" + i % 20, i % 3);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (drain.Waiting > 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            sender.Runtime.Frame();
            frames++;
        }
        if (drain.Waiting > 0)
        {
            Console.Error.WriteLine($"analytics: {drain.Waiting} events were still queued after 60 s");
            return 1;
        }
        Console.WriteLine($"analytics.drain_{Measured}_events: {clock.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"analytics.drain_batches: {drain.BatchesSent}");
        Console.WriteLine($"analytics.drain_frames: {frames}");
        return 0;
    }
}

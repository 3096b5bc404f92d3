/*
 * Follows analytics events from the game's static GameAnalytics calls through the
 * AnalyticsUploader queue to a collector. HeadlessGame supplies the runtime, and its RunUntil
 * keeps the game going until a condition on the uploader holds. The tests cover batching, a queue
 * that outlives the game, repeated delivery, backoff, refusal and overflow. A game must exist and
 * its uploader must be started before events are raised, as the facade reaches the latest runtime.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Analytics;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>The game's analytics queue and uploads against the real collector on 127.0.0.1 and a fault server.</summary>
[Collection(nameof(PublisherAddress))] // the game's facades read the process's latest runtime, as the address is one setting for the process
public sealed class AnalyticsUploadTests : IDisposable
{
    /// <summary>
    /// Two games opened on this folder in turn share the saved queue, which the restart test
    /// depends on.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("ridgehaul-analytics-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    static string Install => new('a', 32);

    static void Progressions(int count)
    {
        // The values follow from the index, so a test can tell which event it reads: i = 0 gives
        // start, LevelNo0 and mode 0, and i = 2 gives fail, LevelNo2 and mode 2. Names repeat
        // after 20 events.
        for (var i = 0; i < count; i++) GameAnalytics.NewProgressionEvent((GAProgressionStatus)(i % 3), "LevelNo" + i % 20, mode: i % 3);
    }

    [Fact]
    public async Task Events_reach_the_collector_in_batches_each_once_and_are_read_back_in_order()
    {
        await using var server = await RunningPublisher.Start();
        using var game = new HeadlessGame(_data);
        var uploader = game.Runtime.Service<AnalyticsUploader>();
        uploader.Start(server.BaseUrl + "/collect/events", Install);
        Progressions(120);
        GameAnalytics.NewDesignEvent("playerpurchaselevel:3:coins:1500", 2);

        // Waiting falls to 0 once the collector has taken the batches, so the read below sees the
        // complete set.
        Assert.True(game.RunUntil(() => uploader.Waiting == 0), $"{uploader.Waiting} events still queued");
        Assert.Equal(3, uploader.BatchesSent); // 50 + 50 + 21

        var events = await server.Client.GetFromJsonAsync<JsonElement[]>($"/collect/events?install={Install}");
        // The 120 progressions and one design event make 121; a batch stored twice would raise the
        // count and a lost one would lower it.
        Assert.Equal(121, events!.Length);
        Assert.Equal(("progression", "start", "LevelNo0", 0), (events[0].GetProperty("kind").GetString(), events[0].GetProperty("status").GetString(), events[0].GetProperty("name").GetString(), events[0].GetProperty("mode").GetInt32()));
        Assert.Equal(("fail", "LevelNo2"), (events[2].GetProperty("status").GetString(), events[2].GetProperty("name").GetString()));
        Assert.Equal(("design", "playerpurchaselevel:3:coins:1500", 2.0), (events[^1].GetProperty("kind").GetString(), events[^1].GetProperty("name").GetString(), events[^1].GetProperty("value").GetDouble()));
    }

    [Fact]
    public async Task Events_queued_while_the_collector_is_away_survive_the_game_stopping_and_go_at_the_next_start()
    {
        // Binding port 0 and then releasing it yields a loopback port where nothing listens, so
        // the upload is refused at once instead of waiting for a timeout. The listener must be
        // started first, since the port is not assigned until then.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var nowhere = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}/collect/events";
        closed.Stop();
        // The block ends the first game before the second opens the same folder, as a real stop
        // and restart would.
        using (var first = new HeadlessGame(_data))
        {
            var uploader = first.Runtime.Service<AnalyticsUploader>();
            uploader.Start(nowhere, Install);
            Progressions(7);
            Assert.True(first.RunUntil(() => uploader.Backoff > TimeSpan.Zero), "the first upload did not fail");
            // Exactly FirstBackoff means that a single attempt has failed so far, and the seven
            // events must still be waiting after it.
            Assert.Equal(AnalyticsUploader.FirstBackoff, uploader.Backoff);
            Assert.Equal(7, uploader.Waiting);
        }

        await using var server = await RunningPublisher.Start();
        using var second = new HeadlessGame(_data);
        var next = second.Runtime.Service<AnalyticsUploader>();
        next.Start(server.BaseUrl + "/collect/events", Install);
        // The second game has raised no events of its own, so these seven can have come from
        // nowhere but the shared folder.
        Assert.Equal(7, next.Waiting);
        Assert.True(second.RunUntil(() => next.Waiting == 0), "the queued events were not sent at the next start");
        var events = await server.Client.GetFromJsonAsync<JsonElement[]>($"/collect/events?install={Install}");
        Assert.Equal(7, events!.Length);
    }

    [Fact]
    public async Task A_batch_sent_again_after_its_answer_was_lost_adds_nothing_at_the_collector()
    {
        await using var server = await RunningPublisher.Start();
        // The batch is serialized once and posted twice, so both requests carry the same event id,
        // as a retry after a lost answer would.
        var batch = JsonSerializer.Serialize(new AnalyticsBatch(Install, [new AnalyticsEvent
        {
            Id = "e1", Time = DateTimeOffset.UtcNow, Kind = "progression", Status = "start", Name = "LevelNo0", Mode = 0, Version = "1.0",
        }]));
        var first = await server.Client.PostAsync("/collect/events", new StringContent(batch, System.Text.Encoding.UTF8, "application/json"));
        var again = await server.Client.PostAsync("/collect/events", new StringContent(batch, System.Text.Encoding.UTF8, "application/json"));
        // "received" counts the events in the request and "accepted" those that were new: 1 and 1
        // the first time, 0 and 1 the second.
        Assert.Equal("""{"accepted":1,"received":1}""", await first.Content.ReadAsStringAsync());
        Assert.Equal("""{"accepted":0,"received":1}""", await again.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task While_the_collector_fails_uploads_back_off_and_keep_the_events_and_a_refused_batch_is_dropped()
    {
        // The server answers 503 to the first upload and 200 to the second, which gives one
        // failure followed by a success.
        await using var faults = await FaultServer.Start(503, 200);
        using var game = new HeadlessGame(_data);
        var uploader = game.Runtime.Service<AnalyticsUploader>();
        uploader.Start(faults.Url, Install);
        Progressions(3);
        Assert.True(game.RunUntil(() => uploader.Backoff == AnalyticsUploader.FirstBackoff), "no backoff after the 503");
        Assert.Equal(3, uploader.Waiting);
        Assert.True(game.RunUntil(() => uploader.Waiting == 0, 15), "the events did not go once the collector took them");
        Assert.Equal(2, faults.Bodies.Count);
        // The retry must repeat the first body exactly. Events given new ids on the second attempt
        // would not be recognised as repeats by a collector that had already stored them.
        Assert.Equal(faults.Bodies[0], faults.Bodies[1]);

        await using var refusing = await FaultServer.Start(400);
        // This game has a folder of its own, and as the latest runtime it receives the events
        // raised below.
        using var other = new HeadlessGame(Directory.CreateTempSubdirectory("ridgehaul-analytics-").FullName);
        var dropped = new List<string>();
        // The list is locked here and where it is read, so that an entry logged from another
        // thread cannot change it during the search.
        void Capture(LogEntry e) { if (e.Level == LogLevel.Error) lock (dropped) dropped.Add(e.Message); }
        Log.Written += Capture;
        try
        {
            var refused = other.Runtime.Service<AnalyticsUploader>();
            refused.Start(refusing.Url, Install);
            Progressions(2);
            Assert.True(other.RunUntil(() => refused.Waiting == 0), "a refused batch stayed queued");
            // One request in all shows that a 400 is final: unlike the 503 above, it is not tried
            // again.
            Assert.Single(refusing.Bodies);
            lock (dropped) Assert.Contains(dropped, m => m.Contains("refused 2 events", StringComparison.Ordinal));
        }
        finally
        {
            Log.Written -= Capture;
        }
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_and_says_how_many()
    {
        using var game = new HeadlessGame(_data);
        var warnings = new List<string>();
        void Capture(LogEntry e) { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }
        Log.Written += Capture;
        try
        {
            var uploader = game.Runtime.Service<AnalyticsUploader>();
            // With no address nothing is uploaded, so the queue can shrink in no way but by
            // dropping events at its capacity of 5.
            uploader.Start(null, Install, capacity: 5);
            Progressions(8);
            Assert.Equal(5, uploader.Waiting);
            // Eight events into five places push out LevelNo0, LevelNo1 and LevelNo2, and the rest
            // keep their order. Asking for 10 shows that there is nothing beyond them.
            Assert.Equal(["LevelNo3", "LevelNo4", "LevelNo5", "LevelNo6", "LevelNo7"], uploader.Queued(10).Select(e => e.Name));
            // Events are dropped one at a time as new ones arrive, so the warning for the third
            // drop reads 1 now and 3 in all.
            lock (warnings) Assert.Contains(warnings, m => m.Contains("1 oldest dropped, 3 in all", StringComparison.Ordinal));
        }
        finally
        {
            // Log.Written is static, so a handler left on it would go on collecting entries from
            // later tests.
            Log.Written -= Capture;
        }
    }
}

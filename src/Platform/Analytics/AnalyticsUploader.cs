using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Analytics;

/// <summary>
/// The analytics client of one run: events go into a durable queue in the data folder ("analytics.db") and
/// are posted in batches to the collector, one request at a time, polled once a frame. A batch leaves the
/// queue only once the collector has taken it, so a game stopped at any point loses nothing (the collector
/// ignores events it already has). While the collector cannot be reached, or the network is down, the
/// uploads wait 2, 4, 8 … up to 120 s (real time) between tries. The queue keeps at most
/// <see cref="Capacity"/> events; the oldest go first, and how many went is written to the log.
/// </summary>
public sealed class AnalyticsUploader : RuntimeService
{
    public const string QueueFile = "analytics.db";
    public const int Capacity = 10_000;
    public const int BatchSize = 50;
    public static readonly TimeSpan FirstBackoff = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(120);

    static readonly WebRequestOptions Limits = new() { Timeout = TimeSpan.FromSeconds(10), MaxBodyBytes = 64 << 10 };

    readonly Stopwatch _clock = Stopwatch.StartNew();
    Outbox? _queue;
    string? _collector;
    string _install = "";
    bool _pending;
    WebRequest? _inFlight;
    IReadOnlyList<long> _inFlightIds = [];
    TimeSpan _nextTry;
    TimeSpan _backoff;

    /// <summary>Whether <see cref="Start"/> has run for this run.</summary>
    public bool Started => _queue is not null;

    /// <summary>The collector address in use (null: events are only queued).</summary>
    public string? Collector => _collector;

    /// <summary>Events waiting in the queue.</summary>
    public int Waiting => _queue?.Count ?? 0;

    /// <summary>The oldest queued events (for the debug views and checks); they stay queued.</summary>
    public IReadOnlyList<AnalyticsEvent> Queued(int max = BatchSize) =>
        _queue?.Peek(max).Select(i => JsonSerializer.Deserialize<AnalyticsEvent>(i.Item)).OfType<AnalyticsEvent>().ToList() ?? [];

    /// <summary>Batches the collector has taken this run.</summary>
    public int BatchesSent { get; private set; }

    /// <summary>The wait before the next try after a failure (zero while uploads go through).</summary>
    public TimeSpan Backoff => _backoff;

    /// <summary>Opens the queue and points the uploads at the collector (null: keep queuing, send nothing). Once per run.</summary>
    public void Start(string? collector, string install, int capacity = Capacity)
    {
        if (_queue is not null) return;
        _queue = Outbox.Open(Path.Combine(Runtime.DataDirectory, QueueFile), capacity);
        _collector = collector;
        _install = install;
        _pending = _queue.Count > 0;
    }

    public void Add(AnalyticsEvent e)
    {
        if (_queue is null) return;
        var dropped = _queue.Add(JsonSerializer.Serialize(e));
        if (dropped > 0)
            Log.Warning($"The analytics queue is full ({_queue.Capacity} events): {dropped} oldest dropped, {_queue.Dropped} in all this run.");
        if (dropped >= 0) _pending = true;
    }

    protected override void BeforeRender()
    {
        if (_queue is null || _collector is null) return;
        if (_inFlight is { } request)
        {
            if (!request.isDone) return;
            Finish(request);
            return;
        }
        if (!_pending || _clock.Elapsed < _nextTry || !Runtime.Network.IsReachable) return;
        Send();
    }

    void Send()
    {
        var items = _queue!.Peek(BatchSize);
        if (items.Count == 0)
        {
            _pending = false;
            return;
        }
        var events = new List<AnalyticsEvent>(items.Count);
        var ids = new List<long>(items.Count);
        var unreadable = new List<long>();
        foreach (var (id, text) in items)
        {
            AnalyticsEvent? e = null;
            try { e = JsonSerializer.Deserialize<AnalyticsEvent>(text); }
            catch (JsonException) { }
            if (e is null) unreadable.Add(id);
            else
            {
                events.Add(e);
                ids.Add(id);
            }
        }
        if (unreadable.Count > 0)
        {
            Log.Error($"{unreadable.Count} queued analytics events could not be read and were dropped.");
            _queue.Remove(unreadable);
        }
        if (events.Count == 0) return;
        var body = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new AnalyticsBatch(_install, events)));
        _inFlightIds = ids;
        _inFlight = WebRequest.Post(_collector!, body, "application/json", Limits);
    }

    void Finish(WebRequest request)
    {
        _inFlight = null;
        using (request)
        {
            if (request.result == WebResult.Success)
            {
                _queue!.Remove(_inFlightIds);
                BatchesSent++;
                _backoff = TimeSpan.Zero;
                _nextTry = TimeSpan.Zero;
                return;
            }
            // A batch the collector turns down as malformed would be turned down forever: it is dropped, not retried.
            if (request.result == WebResult.ProtocolError && request.responseCode is 400 or 413 or 422)
            {
                Log.Error($"The analytics collector refused {_inFlightIds.Count} events ({request.error}); they were dropped.");
                _queue!.Remove(_inFlightIds);
                return;
            }
            _backoff = _backoff == TimeSpan.Zero ? FirstBackoff : TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, MaxBackoff.Ticks));
            _nextTry = _clock.Elapsed + _backoff;
            Log.Warning($"Analytics upload failed ({request.error}); next try in {_backoff.TotalSeconds:0} s, {_queue!.Count} events waiting.");
        }
    }

    public override void Dispose()
    {
        _inFlight?.Dispose();
        _inFlight = null;
        _queue?.Dispose();
        _queue = null;
    }
}

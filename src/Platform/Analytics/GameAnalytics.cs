using Ridgehaul.Engine;
using Ridgehaul.Platform.Services;

namespace Ridgehaul.Platform.Analytics;

/// <summary>
/// The analytics service as the game sees it: initialise once, then progression and design events. Events
/// sent before initialisation are not kept (the service has not been allowed to start). Main thread; the
/// events of the running game go to its <see cref="AnalyticsUploader"/>.
/// </summary>
public static class GameAnalytics
{
    /// <summary>Whether the running game's analytics has been initialised.</summary>
    public static bool IsInitialized => Runtime.Current is { } runtime && runtime.Service<AnalyticsUploader>().Started;

    /// <summary>Starts the analytics of the running game, sending to the collector at the address (null: queue only).</summary>
    public static void Initialize(string? collector)
    {
        var runtime = Runtime.RequireCurrent();
        var uploader = runtime.Service<AnalyticsUploader>();
        if (uploader.Started) return;
        uploader.Start(collector, InstallId.For(runtime));
        Log.Info($"Analytics started ({(collector is null ? "no collector: events are kept" : "collector " + collector)}, {uploader.Waiting} events waiting).");
    }

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, int? mode = null) =>
        Add("progression", status switch
        {
            GAProgressionStatus.Start => "start",
            GAProgressionStatus.Complete => "complete",
            _ => "fail",
        }, progression01, null, mode);

    public static void NewDesignEvent(string eventName, float value) => Add("design", null, eventName, value, null);

    static void Add(string kind, string? status, string name, double? value, int? mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Runtime.Current is not { } runtime || runtime.Service<AnalyticsUploader>() is not { Started: true } uploader)
        {
            Log.Warning($"Analytics is not initialised; the {kind} event \"{name}\" was not sent.");
            return;
        }
        uploader.Add(new AnalyticsEvent
        {
            Id = Guid.NewGuid().ToString("N"),
            Time = DateTimeOffset.UtcNow,
            Kind = kind,
            Status = status,
            Name = name,
            Value = value,
            Mode = mode,
            Version = Application.Version,
        });
    }
}

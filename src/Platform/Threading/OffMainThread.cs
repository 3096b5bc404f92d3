using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Threading;

/// <summary>Runs a platform callback on a thread-pool thread, as the phone SDKs do; what it throws is logged.</summary>
static class OffMainThread
{
    public static void Run(Action callback) =>
        ThreadPool.UnsafeQueueUserWorkItem(static c =>
        {
            try { c(); }
            catch (Exception e) { Log.Error($"A platform callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }, callback, preferLocal: false);
}

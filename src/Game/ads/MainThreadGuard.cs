using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The network clients raise their events on pool threads; the controllers hand everything that touches
/// shared game state (the facade, the reward dispatcher, the time scale, the engine) to the main thread
/// first. This check sits where that state is reached, so a handler that forgets the hand-over shows up
/// as an error line instead of a rare race.
/// </summary>
static class MainThreadGuard
{
    public const string OffMainThreadText = " reached off the main thread";

    public static void Check(string what)
    {
        if (!MainThreadDispatcher.IsMainThread) LogExtensions.LogError(what + OffMainThreadText, true);
    }
}

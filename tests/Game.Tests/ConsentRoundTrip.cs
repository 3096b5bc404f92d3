using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Tests;

/// <summary>
/// Keeps headless frames, which take microseconds, from racing the ad network's consent round trip: while
/// Boot's consent gathering waits on the consent layer's threads and no form is up for the player, a frame
/// waits (up to 2 s) for the answer to reach the main-thread queue, as a real frame of a few milliseconds
/// would. Without it a test's frame budget can run out with the time scale still held at 0.
/// </summary>
public sealed class ConsentRoundTrip : RuntimeService
{
    protected override void FeedInput()
    {
        var start = Stopwatch.GetTimestamp();
        while (Waiting() && Stopwatch.GetElapsedTime(start).TotalMilliseconds < 2000) Thread.Sleep(1);
    }

    // The time scale first: it is held at 0 while consent is gathered, and reading it allocates nothing.
    bool Waiting() => Runtime.Clock.TimeScale == 0f && ConsentForm.Shown is null && MainThreadDispatcher.Current.Pending == 0
                      && AdmobAdsController.instance is { IsGatheringConsent: true };
}

using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Analytics;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Starts the analytics once the player has answered the tracking question. On the desktop that question is
/// the first-launch consent panel: on later launches the answer is already stored and analytics starts on the
/// first frame; on the first launch it starts when the panel is answered, whatever the answer. The answer
/// operations start it too (any answer). The collector's address is scene-configured and put on the
/// publisher server of the run.
/// </summary>
public class IDFAConsentStatusController : Singleton<IDFAConsentStatusController>
{
    /// <summary>Where the events are posted (a path on the publisher server, or a full address).</summary>
    public string collectorUrl = "/collect/events";

    protected override void Start() => StartRoutine(InitialiseOnceAnswered());

    IEnumerator InitialiseOnceAnswered()
    {
        // Real-time condition: the consent panel holds the game at time scale 0 until it is answered.
        while (Prefs.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) == 0) yield return null;
        InitialiseAnalytics();
    }

    public void GameAnalyticsATTListenerNotDetermined() => InitialiseAnalytics();
    public void GameAnalyticsATTListenerRestricted() => InitialiseAnalytics();
    public void GameAnalyticsATTListenerDenied() => InitialiseAnalytics();
    public void GameAnalyticsATTListenerAuthorized() => InitialiseAnalytics();

    void InitialiseAnalytics() => GameAnalytics.Initialize(PublisherAddress.Resolve(collectorUrl));
}

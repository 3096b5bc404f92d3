using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>
/// An ad network whose readiness the test sets. Showing stamps the facade as the network controllers do,
/// and a rewarded ad watched to the end reports to the reward dispatcher. Every call is recorded.
/// </summary>
sealed class ScriptedNetwork(string name) : IAdNetwork
{
    bool _started = true;

    /// <summary>Whether the network has started; answers queued in <see cref="StartedAnswers"/> come first. Each question's game time is kept.</summary>
    public bool Started
    {
        get
        {
            StartedAsked.Add(Time.time);
            return StartedAnswers is { Count: > 0 } answers ? answers.Dequeue() : _started;
        }
        set => _started = value;
    }

    public readonly List<float> StartedAsked = [];
    public bool Interstitial, Rewarded, AppOpen;
    public Queue<bool>? StartedAnswers { get; set; }
    public bool PaysOut = true;
    public readonly List<string> Calls = [];

    /// <summary>The "show …" calls only.</summary>
    public IEnumerable<string> Shown => Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal));

    static ShowAdsController Facade => ShowAdsController.instance!;

    public bool InterstitialReady() { Calls.Add("interstitial?"); return Interstitial; }

    public void ShowInterstitial()
    {
        Calls.Add("show interstitial");
        if (Facade.isCurrentCallIsRewardedCall) Facade.lastTimeRewardedInterstitialAdCalled = Time.time;
        else Facade.lastTimeInterstitialAdCalled = Time.time;
    }

    public bool RewardedReady() { Calls.Add("rewarded?"); return Rewarded; }

    public void ShowRewarded()
    {
        Calls.Add("show rewarded");
        Facade.lastTimeRewardedInterstitialAdCalled = Time.time;
        if (PaysOut) Data_Container.instance?.RewardedAdWatched();
    }

    public bool AppOpenReady() { Calls.Add("app-open?"); return AppOpen; }

    public void ShowAppOpen()
    {
        Calls.Add("show app-open");
        Facade.lastTimeAppOpenAdCalled = Time.time;
    }

    public void LoadAppOpen() => Calls.Add("load app-open");
    public void RequestBanner() => Calls.Add("request banner");
    public void ShowBanner() => Calls.Add("show banner");
    public void HideBanner() => Calls.Add("hide banner");
    public void DestroyBanner() => Calls.Add("destroy banner");
    public void BeginFullScreenLoading() => Calls.Add("begin loading");

    public override string ToString() => name;
}

/// <summary>The facade of the running game (made, with its overlays, where no scene has one) over two scripted networks.</summary>
sealed class ScriptedAds
{
    public ShowAdsController Facade { get; }
    public ScriptedNetwork Max { get; } = new("max");
    public ScriptedNetwork Admob { get; } = new("admob");

    public ScriptedAds(bool rewarded = true, bool interstitials = true)
    {
        Facade = ShowAdsController.instance ?? Made();
        Facade.Max = Max;
        Facade.Admob = Admob;
        Facade.showRewardedAdsFlag = rewarded;
        Facade.showInterstitialAdsFlag = interstitials;
    }

    static ShowAdsController Made()
    {
        var holder = new SceneObject("ShowAdsController");
        holder.SetActive(false);
        var facade = holder.AddComponent<ShowAdsController>();
        facade.canvasBlackBarTemplate = Resources.Load<Template>("UI/AdBlackBar");
        facade.canvasBlackAppOpenTemplate = Resources.Load<Template>("UI/AdBlackAppOpen");
        facade.adNotAvailableCanvasTemplate = Resources.Load<Template>("UI/AdNotAvailable");
        holder.SetActive(true);
        return facade;
    }

    /// <summary>Whether the "no video" notice is up.</summary>
    public bool NoticeShown => Facade.adNotAvailableCanvasInstance is { IsDestroyed: false, ActiveInHierarchy: true };
}

using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Interstitials and rewarded interstitials. There is no mark for an outstanding load: every negative
/// availability answer asks for a new ad, and the close of a shown one loads the next.
/// </summary>
public sealed partial class AdmobAdsController
{
    /// <summary>An interstitial can be shown; otherwise (network started) a new one is asked for.</summary>
    public bool IsInterstitialAdAvailable()
    {
        if (isAdmobInitialized != true) return false;
        try
        {
            if (interstitialAd is { } ad && ad.CanShowAd()) return true;
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
        RequestAndLoadInterstitialAd();
        return false;
    }

    /// <summary>Drops the held interstitial and asks for a new one; nothing without network.</summary>
    public void RequestAndLoadInterstitialAd()
    {
        if (!Reachability.IsReachable) return;
        try
        {
            interstitialAd?.Destroy();
            interstitialAd = null;
            Admob.LoadInterstitial(_interstitialID, (ad, error) => OnMain(() => OnInterstitialLoaded(ad, error)));
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void OnInterstitialLoaded(AdmobFullScreenAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            LogExtensions.LogError("interstitial ad failed to load an ad with error : " + error);
            return;
        }
        LogExtensions.Log("Interstitial ad loaded with response : " + ad.ResponseInfo);
        interstitialAd = ad;
        OnInterstitialAdLoadedEvent?.Invoke();
        ad.OnAdFullScreenContentClosed += () => OnMain(() => OnInterstitialAdClosedEvent?.Invoke());
    }

    /// <summary>Shows the held interstitial if it can be shown and stamps the facade (as rewarded when the current call is).</summary>
    public void ShowInterstitialAd()
    {
        try
        {
            if (interstitialAd is not { } ad || !ad.CanShowAd()) return;
            ad.Show();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return;
        }
        if (Facade is not { } facade) return;
        // Whether this showing pays is settled now: a rewarded request made while it is up (or its close
        // arriving late) must not turn it into a paying one, nor pay twice.
        _interstitialPays = facade.isCurrentCallIsRewardedCall;
        if (facade.isCurrentCallIsRewardedCall) facade.lastTimeRewardedInterstitialAdCalled = Time.time;
        else facade.lastTimeInterstitialAdCalled = Time.time;
    }

    /// <summary>The interstitial on screen was asked for as rewarded and has not paid yet.</summary>
    bool _interstitialPays;

    /// <summary>Loads the next interstitial; one shown as rewarded pays, once, now that it has closed.</summary>
    void OnInterstitialAdClosed()
    {
        IsInterstitialAdAvailable();
        if (!_interstitialPays) return;
        _interstitialPays = false;
        RewardDispatcher?.RewardedAdWatched();
    }

    /// <summary>Releases the held interstitial; the reference stays until a new load replaces it.</summary>
    public void DestroyInterstitialAd()
    {
        try { interstitialAd?.Destroy(); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    // ---- rewarded interstitials ----

    /// <summary>A rewarded interstitial can be shown; otherwise (network started) a new one is asked for.</summary>
    public bool IsRewardedInterstitialAdAvailable()
    {
        if (isAdmobInitialized != true) return false;
        try
        {
            if (rewardedInterstitialAd is { } ad && ad.CanShowAd()) return true;
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
        RequestAndLoadRewardedInterstitialAd();
        return false;
    }

    /// <summary>Releases the held rewarded interstitial and asks for a new one; nothing without network.</summary>
    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (!Reachability.IsReachable) return;
        try
        {
            rewardedInterstitialAd?.Destroy();
            Admob.LoadRewardedInterstitial(_rewarded_interstitialID, (ad, error) => OnMain(() => OnRewardedInterstitialLoaded(ad, error)));
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void OnRewardedInterstitialLoaded(AdmobFullScreenAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            LogExtensions.LogError("interstitial ad failed to load an ad with error : " + error);
            return;
        }
        LogExtensions.Log("Interstitial ad loaded with response : " + ad.ResponseInfo);
        rewardedInterstitialAd = ad;
        OnRewardedInterstitialAdLoadedEvent?.Invoke();
        ad.OnAdFullScreenContentClosed += () => OnMain(() => OnRewardedInterstitialAdClosedEvent?.Invoke());
    }

    /// <summary>Shows the held rewarded interstitial with its reward callback and stamps the facade's rewarded time.</summary>
    public void ShowRewardedInterstitialAd()
    {
        try
        {
            if (rewardedInterstitialAd is not { } ad || !ad.CanShowAd()) return;
            ad.Show(reward => OnMain(() => OnRewardedInterstitialAdEarnedReward(reward)));
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return;
        }
        if (Facade is { } facade) facade.lastTimeRewardedInterstitialAdCalled = Time.time;
    }

    /// <summary>The player watched the rewarded interstitial through: pay the pending reward.</summary>
    void OnRewardedInterstitialAdEarnedReward(AdmobReward reward) => RewardDispatcher?.RewardedAdWatched();

    void OnRewardedInterstitialAdClosed() => IsRewardedInterstitialAdAvailable();

    /// <summary>Releases the held rewarded interstitial; the reference stays until a new load replaces it.</summary>
    public void DestroyRewardedInterstitialAd()
    {
        try { rewardedInterstitialAd?.Destroy(); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }
}

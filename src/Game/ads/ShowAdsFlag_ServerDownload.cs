using System.Collections;
using System.Globalization;
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Downloads the publisher's ad-flag document on the first frame, copies this application's entry into
/// the ad facade (switches and spacings), marks the flags as arrived and calls the facade's start-up
/// step. Until an entry has been applied it downloads again after 5, 5, 10, 15, 20 … s of game time while
/// a network is reachable. Nothing is kept between runs.
/// </summary>
public sealed class ShowAdsFlag_ServerDownload : Singleton<ShowAdsFlag_ServerDownload>
{
    /// <summary>Entries looked at per frame while applying a document.</summary>
    public const int EntriesPerFrame = 6;

    static readonly WebRequestOptions RequestLimits = new() { Timeout = TimeSpan.FromSeconds(10), MaxBodyBytes = 1 << 20 };

    const NumberStyles WholeNumber = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    public string serverUrlForLinks = "";
    public bool dataDownloadedFromServerFlag;
    public bool isStartCalled;
    public float updateCounter = 5f;
    public int attemptCounter;
    public AdsToShowFlagStructList adsToShowFlagStructList = new();

    protected override void Start()
    {
        StartRoutine(Download());
        isStartCalled = true;
    }

    protected override void Update()
    {
        if (dataDownloadedFromServerFlag || !isStartCalled || !IsInternetAvailable()) return;
        updateCounter = MathF.Max(0f, updateCounter - Time.deltaTime);
        if (updateCounter > 0f) return;
        attemptCounter++;
        // An offline run has no address to ask: the attempt is counted, and no routine is made for nothing.
        if (!PublisherAddress.Offline) StartRoutine(Download());
        updateCounter = attemptCounter * 5f;
    }

    public bool IsInternetAvailable() => Reachability.IsReachable;

    IEnumerator Download()
    {
        if (!IsInternetAvailable()) yield break;
        // Offline runs and unset addresses resolve to nothing: no request this time.
        if (PublisherAddress.Resolve(serverUrlForLinks) is not { } address) yield break;
        var url = address + DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var request = WebRequest.Get(url, RequestLimits);
        try
        {
            yield return new WaitUntil(() => request.isDone);
            if (request.result != WebResult.Success)
            {
                LogExtensions.Log(request.error);
                yield break;
            }
            if (Parse(request.text) is not { } document) yield break;
            adsToShowFlagStructList = document;
            StartRoutine(Apply(document));
        }
        finally
        {
            request.Dispose();
        }
    }

    AdsToShowFlagStructList? Parse(string body)
    {
        try
        {
            return JsonSerializer.Deserialize<AdsToShowFlagStructList>(body) ?? new AdsToShowFlagStructList();
        }
        catch (JsonException e)
        {
            LogExtensions.LogError("The ad flags could not be read: " + e.Message, SceneObject);
            return null;
        }
    }

    IEnumerator Apply(AdsToShowFlagStructList document)
    {
        var entries = document.AdIds;
        if (entries is null) yield break;
        for (var i = 0; i < entries.Count; i++)
        {
            if (i % EntriesPerFrame == 0) yield return WaitForEndOfFrame.Instance;
            if (entries[i] is not { } entry || entry.BundleId != Application.Identifier) continue;
            if (!Copy(entry)) yield break;
        }
        document.AdIds = null;
    }

    /// <summary>Copies an entry to the facade; false (and the flags not arrived) at a delay that is not a whole number.</summary>
    bool Copy(AdsToShowFlagStruct entry)
    {
        if (ShowAdsController.instance is not { } ads)
        {
            LogExtensions.LogError("The ad flags arrived, but there is no ad facade to take them.", SceneObject);
            return false;
        }
        ads.showInterstitialAdsFlag = entry.ShowAdsFlag;
        ads.doShowMediatedBanner = entry.DoShowMediatedBanner;
        ads.doShowMediatedAppOpen = entry.DoShowMediatedAppOpen;
        ads.doShowAppOpenAfterAd = entry.DoShowAppOpenAfterAd;
        ads.showCustomNativeAdsFlag = entry.ShowCustomNativeAdsFlag;
        ads.showBannerAdsFlag = entry.ShowBannerAdsFlag;
        ads.showRewardedAdsFlag = entry.ShowRewardedAdsFlag;
        ads.doShowInGameAds = entry.ShowInGameAds;
        if (!Seconds(entry.InGameAdsDelayTime, nameof(entry.InGameAdsDelayTime), out var inGame)) return false;
        ads.inGameAdsDelayTime = inGame;
        if (!Seconds(entry.InterstitialAdDelayTime, nameof(entry.InterstitialAdDelayTime), out var interstitial)) return false;
        ads.interstitialAdDelayTime = interstitial;
        if (!Seconds(entry.RewardedAdDelayTime, nameof(entry.RewardedAdDelayTime), out var rewarded)) return false;
        ads.rewardedAdDelayTime = rewarded;
        if (entry.BundleVersionCode == Application.Version)
        {
            ads.showInterstitialAdsFlag = false;
            ads.showCustomNativeAdsFlag = false;
            ads.showRewardedAdsFlag = false;
            ads.showBannerAdsFlag = false;
            ads.doShowInGameAds = false;
        }
        dataDownloadedFromServerFlag = true;
        ads.InitialAdsCallForAllNetworks();
        return true;
    }

    bool Seconds(string? text, string field, out int seconds)
    {
        if (int.TryParse(text, WholeNumber, CultureInfo.InvariantCulture, out seconds)) return true;
        var shown = text is { Length: > 32 } ? text[..32] + "…" : text;
        LogExtensions.LogError($"The ad flags' {field} is not a whole number of seconds: '{shown}'.", SceneObject);
        return false;
    }
}

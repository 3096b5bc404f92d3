/*
 * Carries one loaded creative from its fill to a single showing. Both Show overloads go through
 * ShowWith, which hands the presenter a session whose callbacks queue this ad's events on the
 * client's lane, so handlers run in order and off the caller's thread. The used and destroyed
 * flags decide whether a show may begin, and the client's ledger is told when the unit is showing
 * or idle again.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads.Admob;

/// <summary>
/// One loaded full-screen ad (interstitial, rewarded interstitial or app-open). Its events are raised on
/// thread-pool threads, in order: opened, impression, paid, (clicked), (reward), closed. Shown once.
/// </summary>
public sealed class AdmobFullScreenAd
{
    readonly AdmobAds _client;
    readonly string _unit;
    readonly LoadedAd _ad;
    /// <summary>
    /// Set when a show begins and taken back only if the presenter does not accept the session, so
    /// a completed show can't be repeated.
    /// </summary>
    volatile bool _used;
    volatile bool _destroyed;

    internal AdmobFullScreenAd(AdmobAds client, AdFormat format, string unit, LoadedAd ad)
    {
        _client = client;
        _unit = unit;
        _ad = ad;
        Format = format;
    }

    public AdFormat Format { get; }

    /// <summary>The creative this ad shows.</summary>
    public AdCreative Creative => _ad.Creative;

    /// <summary>Text describing the fill (creative id, endpoint), for the log.</summary>
    public string ResponseInfo => $"{AdmobAds.DisplayName} {PublisherFillSource.FormatName(Format)} creative {_ad.Creative.Id} for unit {_unit} from /ads/{AdmobAds.NetworkSegment}/fill";

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not destroyed, not shown yet, and nothing else full-screen is up.</summary>
    public bool CanShowAd() => !_used && !_destroyed && AdPresenter.Existing is not { IsShowingFullScreen: true };

    public void Show() => ShowWith(null);

    /// <summary>Shows a rewarded interstitial; the callback runs (on a pool thread) when the reward is earned.</summary>
    public void Show(Action<AdmobReward> onReward) => ShowWith(onReward ?? throw new ArgumentNullException(nameof(onReward)));

    void ShowWith(Action<AdmobReward>? onReward)
    {
        var lane = _client.Lane;
        if (!CanShowAd())
        {
            // The first match wins: an ad that was shown and then destroyed reports that it was
            // destroyed.
            var why = _destroyed ? "the ad was destroyed" : _used ? "the ad has been shown already" : "another full-screen ad is on screen";
            var error = new AdError(AdErrorCode.NotReady, why);
            lane.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        var session = new FullScreenSession
        {
            Creative = _ad.Creative,
            Picture = _ad.Picture,
            NetworkName = AdmobAds.DisplayName,
            Format = Format,
            Opened = () => lane.Raise(() =>
            {
                // One lane action raises all three, so no other event of this client can come
                // between opened, impression and paid.
                OnAdFullScreenContentOpened?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(ValueMicros, "USD");
            }),
            Clicked = () => lane.Raise(() => OnAdClicked?.Invoke()),
            RewardEarned = () => lane.Raise(() => onReward?.Invoke(new AdmobReward("coins", 1))),
            Closed = _ =>
            {
                // Marked before the closed event is queued, so a handler that starts a new load
                // from that event does not have its Loading phase overwritten with Idle.
                _client.MarkUnit(_unit, Format, AdUnitPhase.Idle);
                lane.Raise(() => OnAdFullScreenContentClosed?.Invoke());
            },
        };
        try
        {
            // Set before the call, so the ad already counts as used if a session callback runs
            // inside TryShow.
            _used = true;
            if (AdPresenter.Ensure().TryShow(session))
            {
                _client.MarkUnit(_unit, Format, AdUnitPhase.Showing);
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{AdmobAds.DisplayName} could not put its ad on screen: {e.Message}");
        }
        // Reached when TryShow returns false or throws. The creative is still held, so the same ad
        // can be shown again unless it is destroyed.
        _used = false;
        var failed = new AdError(AdErrorCode.NotReady, "the ad could not be put on screen");
        lane.Raise(() => OnAdFullScreenContentFailed?.Invoke(failed));
    }

    /// <summary>
    /// Millionths of the currency reported with it: 12_000 is 0.012 USD for a rewarded ad, and
    /// app-open falls to the default, 0.004 USD.
    /// </summary>
    long ValueMicros => Format switch { AdFormat.Rewarded => 12_000, AdFormat.Interstitial => 6_000, _ => 4_000 };

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        // After a show has begun, the session's Closed callback returns the unit to Idle, so
        // Destroy leaves the phase alone. It does not take a showing ad off the screen either.
        if (!_used) _client.MarkUnit(_unit, Format, AdUnitPhase.Idle);
    }
}

/*
 * Turns the state of both ad networks, the facade, the flag download and consent into six text
 * tables. The panel calls Read on each refresh and then writes the tables out. Read takes one
 * snapshot per network and passes both to the network and unit sections, while the facade and
 * status sections query their singletons directly. The tables are reused between reads, so each
 * section clears its own before adding rows. Reading only looks: no section starts a load or
 * changes a switch.
 */
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// What the ads debug panel shows, read from the ad layer as it stands: the two networks and their ad units,
/// the facade's switches, spacings and cooldowns at the current game time, the flag download and consent.
/// </summary>
sealed class AdsDebugReport
{
    /// <summary>
    /// Counts ad-unit rows only; the heading and the closing "more" row come on top, so the table
    /// can reach twelve rows.
    /// </summary>
    public const int MaxUnitRows = 10;
    const int ErrorLength = 16;

    public readonly DebugTable Networks = new(2);
    public readonly DebugTable Units = new(6);
    public readonly DebugTable Flags = new(2);
    public readonly DebugTable Timing = new(2);
    public readonly DebugTable Cooldowns = new(2);
    public readonly DebugTable Status = new(2);

    /// <summary>
    /// Both sections get the same snapshots, so the network and unit tables agree within one
    /// refresh. Exceptions go to the caller; AdsDebugPanelView.Refresh logs them and leaves the old
    /// texts standing. Tables left half filled are cleared by the next read.
    /// </summary>
    public void Read()
    {
        var max = MaxAds.Shared.Snapshot();
        var admob = AdmobAds.Shared.Snapshot();
        ReadNetworks(max, admob);
        ReadUnits(max, admob);
        ReadFacade();
        ReadStatus();
    }

    void ReadNetworks(AdNetworkSnapshot max, AdNetworkSnapshot admob)
    {
        Networks.Clear();
        var applovin = ApplovinAdsController.instance;
        Networks.Row(max.Network, Started(max.Started) + (applovin is null ? ", no controller" : ""));
        Networks.Row("  retries", applovin is null ? "–" : $"interstitial {applovin.interstitialRetryAttempt} · rewarded {applovin.rewardedRetryAttempt}");
        Networks.Row("  in progress", applovin is null ? "–" : $"interstitial {YesNo(applovin.isInterstitialInProgress)} · rewarded {YesNo(applovin.isRewardedInProgress)}");
        // Separate from the network's own started mark in the snapshot: this is the controller's
        // view, where null means that starting was never requested.
        var controller = AdmobAdsController.isAdmobInitialized switch
        {
            true => "controller started",
            false => "controller starting",
            null => "controller not asked",
        };
        Networks.Row(admob.Network, $"{Started(admob.Started)}, {controller}");
    }

    void ReadUnits(AdNetworkSnapshot max, AdNetworkSnapshot admob)
    {
        Units.Clear();
        Units.Row("NETWORK", "FORMAT", "STATE", "LOADS", "FAILS", "LAST ERROR");
        var rows = 0;
        var hidden = 0;
        foreach (var (name, snapshot) in new[] { ("MAX", max), ("AdMob", admob) })
        {
            var units = snapshot.Units;
            for (var i = 0; i < units.Count; i++)
            {
                // Goes on counting instead of breaking out, so the remainder covers both networks:
                // with 7 MAX and 6 AdMob units, ten rows show and the last row says "3 more".
                if (rows == MaxUnitRows) { hidden++; continue; }
                var unit = units[i];
                // A second unit of one format (the two banners) is numbered, as the list leaves the ids out.
                var nth = 1;
                // Counts earlier units of the same format within this network only, so numbering
                // restarts for the next one. The first keeps its plain name and the second gets "
                // 2".
                for (var j = 0; j < i; j++) if (units[j].Format == unit.Format) nth++;
                var format = FormatName(unit.Format) + (nth > 1 ? " " + nth.ToString(CultureInfo.InvariantCulture) : "");
                Units.Row(name, format, unit.State, Number(unit.Loads), Number(unit.Failures), Shorten(unit.LastError));
                rows++;
            }
        }
        if (rows == 0) Units.Row("–", "no ad units yet");
        if (hidden > 0) Units.Row("…", $"{hidden} more");
    }

    void ReadFacade()
    {
        Flags.Clear();
        Timing.Clear();
        Cooldowns.Clear();
        // One reading of game time serves all three cooldowns, so they are measured from the same
        // moment.
        var t = Time.time;
        Cooldowns.Row("game time", Seconds(t));
        if (ShowAdsController.instance is not { } ads)
        {
            Flags.Row("no ad facade", "");
            Timing.Row("", "");
            return;
        }
        Flags.Row("interstitial", OnOff(ads.showInterstitialAdsFlag));
        Flags.Row("rewarded", OnOff(ads.showRewardedAdsFlag));
        Flags.Row("banner", OnOff(ads.showBannerAdsFlag));
        Flags.Row("native", OnOff(ads.showCustomNativeAdsFlag));
        Flags.Row("mediated banner", OnOff(ads.doShowMediatedBanner));
        Flags.Row("mediated app-open", OnOff(ads.doShowMediatedAppOpen));
        Flags.Row("app-open after ad", OnOff(ads.doShowAppOpenAfterAd));
        Flags.Row("in-game", OnOff(ads.doShowInGameAds));

        Timing.Row("ads started", YesNo(ads.AdsStarted));
        Timing.Row("banner retries", Number(ads.BannerLoadCount));
        Timing.Row("in-game delay", Seconds(ads.inGameAdsDelayTime));
        Timing.Row("interstitial delay", Seconds(ads.interstitialAdDelayTime));
        Timing.Row("rewarded delay", Seconds(ads.rewardedAdDelayTime));

        // When the facade would let each kind through again: interstitials wait out their delay after an
        // interstitial or an app-open ad, rewarded ads theirs, app-open ads the fixed spacing after any of the three.
        var interstitialAt = MathF.Max(ads.lastTimeInterstitialAdCalled, ads.lastTimeAppOpenAdCalled) + ads.interstitialAdDelayTime;
        var rewardedAt = ads.lastTimeRewardedInterstitialAdCalled + ads.rewardedAdDelayTime;
        var appOpenAt = MathF.Max(ads.lastTimeAppOpenAdCalled, MathF.Max(ads.lastTimeInterstitialAdCalled, ads.lastTimeRewardedInterstitialAdCalled))
                        + ShowAdsController.AppOpenSpacing;
        // With a 10 s delay, an interstitial at 100 and an app-open ad at 105, the next is due at
        // 115; at 112.4 the row reads "3 s left". The comparison is strict here and for rewarded
        // ads, so at exactly 115 it still waits, whereas app-open counts as ready on the instant.
        Cooldowns.Row("interstitial", Cooldown(t > interstitialAt, interstitialAt - t));
        Cooldowns.Row("rewarded", Cooldown(t > rewardedAt, rewardedAt - t));
        Cooldowns.Row("app-open", Cooldown(t >= appOpenAt, appOpenAt - t));
    }

    void ReadStatus()
    {
        Status.Clear();
        Status.Row("flags", FlagDownload());
        Status.Row("consent", ConsentName(ConsentInformation.ConsentStatus));
        Status.Row("personalised", PersonalisedAdsChoice.Word);
    }

    /// <summary>
    /// The order of the checks matters: arrived flags win over everything else, and the attempt and
    /// countdown are shown only once the download has started.
    /// </summary>
    static string FlagDownload()
    {
        if (ShowAdsFlag_ServerDownload.instance is not { } download) return "no flag download";
        if (download.dataDownloadedFromServerFlag) return "arrived";
        if (!download.isStartCalled) return "not started";
        var next = $"attempt {download.attemptCounter}, next in {Whole(download.updateCounter)} s";
        return Reachability.IsReachable ? next : next + " (offline)";
    }

    /// <summary>
    /// The floor of one second covers the instant when nothing is left but the strict comparison
    /// still says not ready; without it the row would read "0 s left".
    /// </summary>
    static string Cooldown(bool ready, float left) => ready ? "ready" : $"{Math.Max(1, Whole(left))} s left";

    /// <summary>
    /// Rounds up so that a countdown does not reach 0 early: 0.2 gives 1, and a negative value
    /// gives 0.
    /// </summary>
    static int Whole(float seconds) => (int)MathF.Ceiling(MathF.Max(0f, seconds));

    static string Started(bool started) => started ? "started" : "not started";

    static string OnOff(bool on) => on ? "on" : "off";

    static string YesNo(bool yes) => yes ? "yes" : "no";

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// The ellipsis counts towards the limit: 16 characters pass unchanged, while 17 or more become
    /// the first 15 plus the ellipsis.
    /// </summary>
    static string Shorten(string? error) =>
        string.IsNullOrEmpty(error) ? "–" : error.Length <= ErrorLength ? error : error[..(ErrorLength - 1)] + "…";

    /// <summary>
    /// Lower-casing the enum name is enough except for AppOpen, which would otherwise run together
    /// as "appopen".
    /// </summary>
    static string FormatName(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "app-open",
        _ => format.ToString().ToLowerInvariant(),
    };

    static string ConsentName(ConsentStatus status) => status switch
    {
        ConsentStatus.NotRequired => "not required",
        _ => status.ToString().ToLowerInvariant(),
    };
}

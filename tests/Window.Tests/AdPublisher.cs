using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ridgehaul.Engine;
using Ridgehaul.Publisher;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The publisher server in the test process on a free loopback port, over a folder of its own: both networks
/// fill every request at once and never fail, the full-screen creative waits a long time before it may be
/// closed (so an ad stays up for the screenshot), there are no app-open creatives (nothing covers the menu at
/// start), and this game's flag entry is the one given.
/// </summary>
sealed class AdPublisher : IDisposable
{
    /// <summary>Seconds before the full-screen creative may be closed, and before its reward.</summary>
    public const int CloseSeconds = 30, RewardSeconds = 25;

    public const string FullScreenTitle = "Tractor Valley";

    readonly WebApplication _app;
    readonly string _root;

    AdPublisher(WebApplication app, string root)
    {
        _app = app;
        _root = root;
        BaseUrl = PublisherApp.BaseUrl(app);
    }

    /// <summary>The address to give the game with --server.</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the server; <paramref name="closeSeconds"/> is the full-screen creative's wait before its close button.</summary>
    public static AdPublisher Start(bool rewarded = true, bool mediatedBanner = false, int closeSeconds = CloseSeconds)
    {
        var root = Directory.CreateTempSubdirectory("ridgehaul-publisher-").FullName;
        try
        {
            Write(root, rewarded, mediatedBanner, closeSeconds);
            var app = PublisherApp.Build(new PublisherOptions { Urls = "http://127.0.0.1:0", Root = root, RequestLog = TextWriter.Null });
            app.StartAsync().GetAwaiter().GetResult();
            return new AdPublisher(app, root);
        }
        catch
        {
            Directory.Delete(root, true);
            throw;
        }
    }

    static void Write(string root, bool rewarded, bool mediatedBanner, int closeSeconds)
    {
        var flags = new
        {
            AdIds = new[]
            {
                new
                {
                    BundleId = Application.Identifier, ShowAdsFlag = true, DoShowMediatedBanner = mediatedBanner, DoShowMediatedAppOpen = false,
                    DoShowAppOpenAfterAd = false, ShowCustomNativeAdsFlag = false, ShowBannerAdsFlag = true, ShowRewardedAdsFlag = rewarded,
                    ShowInGameAds = false, InGameAdsDelayTime = "120", BundleVersionCode = "0.0.0-fixture", InterstitialAdDelayTime = "10",
                    RewardedAdDelayTime = "30",
                },
            },
        };
        var instant = new { fillRate = 1.0, errorRate = 0.0, latencyMs = new { min = 0, max = 0 } };
        var creatives = new
        {
            creatives = new object[]
            {
                new { id = "tractor-valley", title = FullScreenTitle, picture = "tractorValley.png", formats = new[] { "interstitial", "rewarded" },
                    secondsBeforeClose = closeSeconds, rewardedSeconds = RewardSeconds },
                new { id = "snow-convoy-320x50", title = "Snow Convoy", picture = "snowConvoyBanner320x50.png", formats = new[] { "banner" },
                    size = "320x50", secondsBeforeClose = 0, rewardedSeconds = 0 },
            },
        };
        File.WriteAllText(Path.Combine(root, "adflags.json"), JsonSerializer.Serialize(flags));
        File.WriteAllText(Path.Combine(root, "networks.json"), JsonSerializer.Serialize(new { max = instant, admob = instant }));
        File.WriteAllText(Path.Combine(root, "creatives.json"), JsonSerializer.Serialize(creatives));
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "publisher", "creatives");
        Directory.CreateDirectory(Path.Combine(root, "creatives"));
        foreach (var picture in new[] { "tractorValley.png", "snowConvoyBanner320x50.png" })
            File.Copy(Path.Combine(shipped, picture), Path.Combine(root, "creatives", picture));
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

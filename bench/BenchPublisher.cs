using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ridgehaul.Engine;
using Ridgehaul.Publisher;

namespace Ridgehaul.Bench;

/// <summary>
/// The publisher server in the benchmark's process on a free loopback port, over a temporary folder: every
/// ad switch on for this game except app-open and timed ads, both networks filling every request at once,
/// one full-screen creative that may not be closed for a long while (so it stays up while frames are
/// measured) and one banner creative. The pictures are the shipped sample creatives.
/// </summary>
sealed class BenchPublisher : IDisposable
{
    const string FullScreenPicture = "tractorValley.png", BannerPicture = "snowConvoyBanner320x50.png";

    readonly WebApplication _app;
    readonly string _root;

    BenchPublisher(WebApplication app, string root)
    {
        _app = app;
        _root = root;
        BaseUrl = new Uri(PublisherApp.BaseUrl(app));
    }

    public Uri BaseUrl { get; }

    public static BenchPublisher Start(string shippedContent)
    {
        var root = Directory.CreateTempSubdirectory("ridgehaul-bench-publisher-").FullName;
        try
        {
            Write(root, Path.Combine(shippedContent, "publisher", "creatives"));
            var app = PublisherApp.Build(new PublisherOptions { Urls = "http://127.0.0.1:0", Root = root, RequestLog = TextWriter.Null });
            app.StartAsync().GetAwaiter().GetResult();
            return new BenchPublisher(app, root);
        }
        catch
        {
            Directory.Delete(root, true);
            throw;
        }
    }

    static void Write(string root, string shippedCreatives)
    {
        var flags = new
        {
            AdIds = new[]
            {
                new
                {
                    BundleId = Application.Identifier, ShowAdsFlag = true, DoShowMediatedBanner = false, DoShowMediatedAppOpen = false,
                    DoShowAppOpenAfterAd = false, ShowCustomNativeAdsFlag = false, ShowBannerAdsFlag = true, ShowRewardedAdsFlag = true,
                    ShowInGameAds = false, InGameAdsDelayTime = "120", BundleVersionCode = "0.0.0-bench", InterstitialAdDelayTime = "1",
                    RewardedAdDelayTime = "30",
                },
            },
        };
        var instant = new { fillRate = 1.0, errorRate = 0.0, latencyMs = new { min = 0, max = 0 } };
        var creatives = new
        {
            creatives = new object[]
            {
                new { id = "tractor-valley", title = "Tractor Valley", picture = FullScreenPicture, formats = new[] { "interstitial", "rewarded" },
                    secondsBeforeClose = 60, rewardedSeconds = 55 },
                new { id = "snow-convoy-320x50", title = "Snow Convoy", picture = BannerPicture, formats = new[] { "banner" },
                    size = "320x50", secondsBeforeClose = 0, rewardedSeconds = 0 },
            },
        };
        File.WriteAllText(Path.Combine(root, "adflags.json"), JsonSerializer.Serialize(flags));
        File.WriteAllText(Path.Combine(root, "networks.json"), JsonSerializer.Serialize(new { max = instant, admob = instant }));
        File.WriteAllText(Path.Combine(root, "creatives.json"), JsonSerializer.Serialize(creatives));
        Directory.CreateDirectory(Path.Combine(root, "creatives"));
        foreach (var picture in new[] { FullScreenPicture, BannerPicture })
            File.Copy(Path.Combine(shippedCreatives, picture), Path.Combine(root, "creatives", picture));
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

/*
 * Hosts a publisher server for the window tests from a temporary root folder, filled partly with
 * generated JSON and partly with files copied from the test output's content folder. Start writes
 * the files, builds and starts the app, and only then constructs the object, which owns both the
 * server and the folder. Dispose stops the server before it deletes the folder.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ridgehaul.Engine;
using Ridgehaul.Publisher;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The publisher server in the test process over a folder of its own: the shipped cross-promotion files,
/// this game's flags with promotions on, gameplay ads every 3 s and no banners, and both networks filling
/// every interstitial at once (no app-open creatives, so nothing covers the menu at start).
/// </summary>
sealed class PromoPublisher : IDisposable
{
    readonly WebApplication _app;
    readonly string _root;

    /// <summary>
    /// Needs an app that is already listening: with port 0 requested, the real port is not known
    /// earlier.
    /// </summary>
    PromoPublisher(WebApplication app, string root)
    {
        _app = app;
        _root = root;
        BaseUrl = PublisherApp.BaseUrl(app);
    }

    public string BaseUrl { get; }

    public static PromoPublisher Start()
    {
        var root = Directory.CreateTempSubdirectory("ridgehaul-promo-publisher-").FullName;
        try
        {
            // The property names are written to the JSON as spelt here, so renaming one changes
            // the file the server reads. The delays are strings, so "3" keeps its quotes.
            var flags = new
            {
                AdIds = new[]
                {
                    new
                    {
                        BundleId = Application.Identifier, ShowAdsFlag = true, ShowCustomNativeAdsFlag = true, ShowBannerAdsFlag = false,
                        ShowRewardedAdsFlag = false, ShowInGameAds = true, InGameAdsDelayTime = "3", BundleVersionCode = "0.0.0-fixture",
                        InterstitialAdDelayTime = "1", RewardedAdDelayTime = "30",
                    },
                },
            };
            // Full fill, no errors and no latency take chance and waiting out of the ads; both
            // networks share these values.
            var instant = new { fillRate = 1.0, errorRate = 0.0, latencyMs = new { min = 0, max = 0 } };
            var creatives = new
            {
                creatives = new object[]
                {
                    new { id = "tractor-valley", title = "Tractor Valley", picture = "tractorValley.png", formats = new[] { "interstitial" }, secondsBeforeClose = 30, rewardedSeconds = 0 },
                },
            };
            File.WriteAllText(Path.Combine(root, "adflags.json"), JsonSerializer.Serialize(flags));
            File.WriteAllText(Path.Combine(root, "networks.json"), JsonSerializer.Serialize(new { max = instant, admob = instant }));
            File.WriteAllText(Path.Combine(root, "creatives.json"), JsonSerializer.Serialize(creatives));
            var shipped = Path.Combine(AppContext.BaseDirectory, "content", "publisher");
            Directory.CreateDirectory(Path.Combine(root, "creatives"));
            // The file name must match the picture named in the creative above.
            File.Copy(Path.Combine(shipped, "creatives", "tractorValley.png"), Path.Combine(root, "creatives", "tractorValley.png"));
            Directory.CreateDirectory(Path.Combine(root, "crosspromo"));
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, "crosspromo")))
                File.Copy(file, Path.Combine(root, "crosspromo", Path.GetFileName(file)));
            // Port 0 lets the system pick a free port, so servers can run side by side. The
            // collected data lies under the root and is deleted with it.
            var app = PublisherApp.Build(new PublisherOptions
            {
                Urls = "http://127.0.0.1:0", Root = root, RequestLog = TextWriter.Null, DataDir = Path.Combine(root, "collected"),
            });
            app.StartAsync().GetAwaiter().GetResult();
            return new PromoPublisher(app, root);
        }
        catch
        {
            // No object exists yet to own the folder, so a failed start has to remove it here.
            Directory.Delete(root, true);
            throw;
        }
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // A file still in use must not fail a test that has passed; exceptions other than
        // IOException still get out.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

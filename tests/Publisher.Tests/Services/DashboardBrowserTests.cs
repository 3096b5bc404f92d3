/*
 * Drives the dashboard through a real browser in one long test, because later steps build on the
 * state left by earlier ones: the flag save needs the seeded server, and the wrong-token attempt
 * follows a good save. Seed posts progression events and one crash report over the same collect
 * endpoints a client would use. The pages are then read back with small scripts that pick out
 * elements by selector, so ids, classes and data attributes in the dashboard's HTML are part of
 * what this test depends on.
 */
using System.Text;
using System.Text.Json;
using PuppeteerSharp;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>
/// The dashboard's three pages in a real headless Chromium (the system's, driven over its debugging
/// protocol): what a publisher sees, the edit form filled in and saved by typing and clicking, and a
/// screenshot of each page in the test output's "screenshots" folder.
/// </summary>
public sealed class DashboardBrowserTests
{
    const string Token = "a-dashboard-token-of-some-length";

    static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Takes the first candidate that is set and exists on disk, the environment variable before
    /// the system paths. A variable naming a missing file is passed over without a word, and the
    /// exception comes only when all four candidates fail.
    /// </summary>
    static string Chromium() =>
        new[] { Environment.GetEnvironmentVariable("RIDGEHAUL_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }
            .FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p))
        ?? throw new InvalidOperationException("No Chromium found: install it (apt-get install chromium; scripts/test.sh does so as root) or set RIDGEHAUL_CHROMIUM.");

    /// <summary>
    /// The browser is launched from the path found above, and the fixed viewport gives the
    /// screenshots the same width from run to run.
    /// </summary>
    static async Task<IBrowser> Browser() => await Puppeteer.LaunchAsync(new LaunchOptions
    {
        ExecutablePath = Chromium(),
        Headless = true,
        Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", "--disable-extensions", "--disable-background-networking", "--disable-component-update"],
        DefaultViewport = new ViewPortOptions { Width = 1280, Height = 900 },
    });

    static async Task Seed(RunningPublisher server)
    {
        // The counter runs on across the groups, so the 24 events get the ids e0 to e23 and no two
        // share one.
        var events = new List<object>();
        var n = 0;
        // Each tuple is mode, level, status and how many such events to send. Level 1 of mode 0
        // gets 4 starts, 2 completions and 2 failures, the numbers the funnel row is checked
        // against; mode 1 is there so that a second heading appears.
        foreach (var (mode, level, status, times) in new[] { (0, 0, "start", 6), (0, 0, "complete", 5), (0, 0, "fail", 1), (0, 1, "start", 4), (0, 1, "complete", 2), (0, 1, "fail", 2), (1, 0, "start", 3), (1, 0, "complete", 1) })
            for (var i = 0; i < times; i++)
                events.Add(new { id = $"e{n++}", time = "2026-01-01T10:00:00Z", kind = "progression", status, name = "LevelNo" + level, mode, version = "1.0.0" });
        (await server.Client.PostAsync("/collect/events", new StringContent(JsonSerializer.Serialize(new { install = "abc", events }), Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
        // The header lines end at the blank line, and the line after it is the one the crash list
        // is expected to show as the link text.
        var report = "Ridgehaul crash report\nTime: 2026-01-01T10:00:00.000Z\nVersion: 1.0.0\nOS: Linux\nWhere: background thread\n\nSystem.InvalidOperationException: The winch cable snapped\n   at Ridgehaul.Winch.Pull()\n";
        (await server.Client.PostAsync("/collect/crashes", new StringContent(JsonSerializer.Serialize(new { id = "crash-20260101T100000000Z-1a2b3c4d", install = "abc", report }), Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task A_publisher_reads_the_funnel_edits_the_flags_and_opens_a_crash_report()
    {
        Directory.CreateDirectory(Shots);
        // Saving rewrites adflags.json under the server's root, so the test works on a fixture
        // folder. Disposal runs in reverse order: page, browser, server, then the folder.
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path, dashboardToken: Token);
        await Seed(server);
        await using var browser = await Browser();
        await using var page = await browser.NewPageAsync();

        // The funnel.
        await page.GoToAsync(server.BaseUrl + "/dashboard");
        // The selector picks the number cells of one row, in column order: started, completed,
        // failed.
        var cells = await page.EvaluateExpressionAsync<string[]>(
            "[...document.querySelectorAll('tr[data-mode=\"0\"][data-level=\"1\"] td.n')].map(td => td.textContent)");
        Assert.Equal(["4", "2", "2"], cells);
        Assert.Equal(["Mode 0", "Mode 1"], await page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('h2')].map(h => h.textContent)"));
        await page.ScreenshotAsync(Path.Combine(Shots, "dashboard-funnel.png"), new ScreenshotOptions { FullPage = true });

        // The ad flags: change a delay and a switch, give the token, save.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("a.tab[href='/dashboard/flags']"));
        await page.WaitForSelectorAsync("#InterstitialAdDelayTime");
        // TypeAsync adds to what the field already holds, so the old delay has to be emptied
        // before 45 is typed.
        await page.EvaluateExpressionAsync("document.querySelector('#InterstitialAdDelayTime').value = ''");
        await page.TypeAsync("#InterstitialAdDelayTime", "45");
        // A click flips the checkbox from whatever it showed, which is why the check further down
        // compares with the opposite of the default.
        await page.ClickAsync("#ShowInGameAds");
        await page.TypeAsync("#token", Token);
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("#save"));
        Assert.Contains("Saved", await page.EvaluateExpressionAsync<string>("document.querySelector('.notice.ok').textContent"));
        Assert.Equal("45", await page.EvaluateExpressionAsync<string>("document.querySelector('#InterstitialAdDelayTime').value"));
        // One save has replaced one document, so one earlier version is listed.
        Assert.Equal(1, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('details.version').length"));
        await page.ScreenshotAsync(Path.Combine(Shots, "dashboard-flags.png"), new ScreenshotOptions { FullPage = true });
        using (var served = JsonDocument.Parse(await server.Client.GetStringAsync("/ads/flags.json?t=2")))
        {
            // Delays are stored as JSON strings and switches as JSON booleans, hence the different
            // getters. ShowInGameAds defaults to true, so after one click the served value must be
            // false.
            var game = served.RootElement.GetProperty("AdIds").EnumerateArray().Single(e => e.GetProperty("BundleId").GetString() == "com.ridgehaul.game");
            Assert.Equal("45", game.GetProperty("InterstitialAdDelayTime").GetString());
            Assert.True(game.GetProperty("ShowInGameAds").GetBoolean() != FlagDefault("ShowInGameAds"));
        }

        // A wrong token is said so and changes nothing.
        await page.TypeAsync("#token", "not-the-token-at-all-really");
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("#save"));
        Assert.Contains("token is wrong", await page.EvaluateExpressionAsync<string>("document.querySelector('.notice.bad').textContent"));

        // The crash reports.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("a.tab[href='/dashboard/crashes']"));
        await page.WaitForSelectorAsync("table.crashes");
        Assert.Equal("System.InvalidOperationException: The winch cable snapped", await page.EvaluateExpressionAsync<string>("document.querySelector('table.crashes td a').textContent"));
        await page.ScreenshotAsync(Path.Combine(Shots, "dashboard-crashes.png"), new ScreenshotOptions { FullPage = true });
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("table.crashes td a"));
        // The stack line comes from the body of the seeded report, so finding it shows that the
        // link led to the full text.
        Assert.Contains("at Ridgehaul.Winch.Pull()", await page.EvaluateExpressionAsync<string>("document.querySelector('pre').textContent"));
        await page.ScreenshotAsync(Path.Combine(Shots, "dashboard-crash-report.png"), new ScreenshotOptions { FullPage = true });
    }

    /// <summary>The fixture document has no entry for the game, so the form starts from the defaults.</summary>
    static bool FlagDefault(string name) => name is "ShowBannerAdsFlag" or "ShowRewardedAdsFlag" or "ShowInGameAds";
}

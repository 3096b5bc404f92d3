/*
 * Checks the dashboard without a browser, by requesting pages and posting the flag form with
 * HttpClient. Tests that edit flags start the server on a fixture folder with a known token and
 * compare adflags.json, the served document or the page before and after; the funnel and crash
 * tests feed the collect endpoints first and then look for exact HTML. Form builds the posted
 * fields for the edit tests, with parameters for just the values that vary between cases.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>The dashboard's pages and its ad-flag edit over HTTP against the real server and its files.</summary>
public sealed class DashboardTests
{
    const string Token = "a-dashboard-token-of-some-length";

    /// <summary>
    /// Imitates a browser's form post, where an unticked checkbox sends nothing. ShowBannerAdsFlag
    /// is left out on purpose of that rule and must come back as false, while the two fields sent
    /// as "on" stand for ticked boxes. The defaults are values the server accepts.
    /// </summary>
    static FormUrlEncodedContent Form(string token, string interstitialDelay = "25", string version = "0.9.1") => new(new Dictionary<string, string>
    {
        ["token"] = token,
        ["ShowAdsFlag"] = "on",
        ["ShowRewardedAdsFlag"] = "on",
        ["InGameAdsDelayTime"] = "90",
        ["InterstitialAdDelayTime"] = interstitialDelay,
        ["RewardedAdDelayTime"] = "40",
        ["BundleVersionCode"] = version,
    });

    [Fact]
    public async Task The_funnel_counts_starts_completions_and_failures_per_mode_and_level()
    {
        await using var server = await RunningPublisher.Start();
        var events = new List<object>();
        // The id is built from mode, level, status and index, for example m0l1start0, so it stays
        // unique across the calls below.
        void Add(int mode, int level, string status, int times)
        {
            for (var i = 0; i < times; i++)
                events.Add(new { id = $"m{mode}l{level}{status}{i}", time = "2026-01-01T10:00:00Z", kind = "progression", status, name = "LevelNo" + level, mode, version = "1" });
        }
        // Mode 2 has data and mode 1 has none, so headings must follow the modes found in the
        // events.
        Add(0, 0, "start", 4); Add(0, 0, "complete", 3); Add(0, 0, "fail", 1); Add(0, 1, "start", 2); Add(2, 0, "start", 1);
        var body = JsonSerializer.Serialize(new { install = "abc", events });
        (await server.Client.PostAsync("/collect/events", new StringContent(body, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();

        var page = await server.Client.GetStringAsync("/dashboard");
        Assert.Contains("<h2>Mode 0</h2>", page);
        Assert.Contains("<h2>Mode 2</h2>", page);
        // The row shows the level counted from one beside its raw name, so LevelNo0 reads as Level
        // 1. The data attributes keep the zero-based numbers.
        Assert.Contains("""<tr data-mode="0" data-level="0"><td>Level 1 <span class="hint">(LevelNo0)</span></td><td class="n started">4</td><td class="n completed">3</td><td class="n failed">1</td>""", page);
        // This level has two starts and no completion event; the missing status must show as 0 and
        // not as an empty cell.
        Assert.Contains("""<tr data-mode="0" data-level="1"><td>Level 2 <span class="hint">(LevelNo1)</span></td><td class="n started">2</td><td class="n completed">0</td>""", page);
    }

    /// <summary>
    /// Each case spoils one value and leaves the others good, so the status and message can be tied
    /// to it. 3601 is one above the largest delay allowed, and the last version holds a quote and a
    /// brace, characters with a meaning in JSON. A wrong token answers 403, a bad value 400.
    /// </summary>
    [Theory]
    [InlineData("wrong-token-of-some-length-too", "25", "0.9.1", HttpStatusCode.Forbidden, "The token is wrong")]
    [InlineData(Token, "soon", "0.9.1", HttpStatusCode.BadRequest, "InterstitialAdDelayTime must be a whole number")]
    [InlineData(Token, "3601", "0.9.1", HttpStatusCode.BadRequest, "from 0 to 3600")]
    [InlineData(Token, "25", "1.0\"}", HttpStatusCode.BadRequest, "BundleVersionCode must be")]
    public async Task An_edit_with_a_wrong_token_or_bad_values_saves_nothing(string token, string delay, string version, HttpStatusCode expected, string says)
    {
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path, dashboardToken: Token);
        // Read after the server has started, so a difference at the end can come only from the
        // edit.
        var before = File.ReadAllText(Path.Combine(root.Path, "adflags.json"));
        var answer = await server.Client.PostAsync("/dashboard/flags", Form(token, delay, version));
        Assert.Equal(expected, answer.StatusCode);
        // The page is HTML, so it is decoded first and the expected wording can be written
        // plainly.
        Assert.Contains(says, WebUtility.HtmlDecode(await answer.Content.ReadAsStringAsync()));
        Assert.Equal(before, File.ReadAllText(Path.Combine(root.Path, "adflags.json")));
    }

    [Fact]
    public async Task A_good_edit_rewrites_only_the_games_entry_keeps_the_old_document_and_the_server_hands_out_the_new_one()
    {
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path, dashboardToken: Token);
        var flags = Path.Combine(root.Path, "adflags.json");
        var before = File.ReadAllText(flags);

        var answer = await server.Client.PostAsync("/dashboard/flags", Form(Token));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("Saved", await answer.Content.ReadAsStringAsync());

        using var served = JsonDocument.Parse(await server.Client.GetStringAsync("/ads/flags.json?t=1"));
        var entries = served.RootElement.GetProperty("AdIds").EnumerateArray().ToList();
        Assert.Equal("com.example.one", entries[0].GetProperty("BundleId").GetString());
        // The form posts 90 for this same field, so a value still at 60 shows that the edit did
        // not spill into another app's entry.
        Assert.Equal("60", entries[0].GetProperty("InGameAdsDelayTime").GetString());
        // Single throws unless there is exactly one match, so a duplicate entry for the game would
        // fail here too.
        var game = entries.Single(e => e.GetProperty("BundleId").GetString() == "com.ridgehaul.game");
        // The first three values are the posted ones. The two switches show both checkbox cases:
        // sent as "on" gives true, absent gives false.
        Assert.Equal(("25", "40", "0.9.1", true, false), (game.GetProperty("InterstitialAdDelayTime").GetString(), game.GetProperty("RewardedAdDelayTime").GetString(),
            game.GetProperty("BundleVersionCode").GetString(), game.GetProperty("ShowAdsFlag").GetBoolean(), game.GetProperty("ShowBannerAdsFlag").GetBoolean()));

        var page = WebUtility.HtmlDecode(await server.Client.GetStringAsync("/dashboard/flags"));
        Assert.Contains("Version 1, replaced", page);
        // The replaced document is printed on the page in full. Carriage returns are stripped from
        // the page alone, so the match relies on a fixture file with plain newline endings.
        Assert.Contains(before.Trim(), page.Replace("\r", ""));
    }

    [Fact]
    public async Task Without_a_token_in_the_settings_the_dashboard_only_shows()
    {
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path);
        Assert.Contains("Editing is off", await server.Client.GetStringAsync("/dashboard/flags"));
        // With no token configured, neither an empty one nor a plausible one may pass; an empty
        // field must not count as equal to a missing setting.
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Client.PostAsync("/dashboard/flags", Form(""))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Client.PostAsync("/dashboard/flags", Form(Token))).StatusCode);
    }

    [Fact]
    public async Task Crash_reports_are_listed_newest_first_and_shown_escaped()
    {
        await using var server = await RunningPublisher.Start();
        foreach (var (id, error) in new[] { ("crash-1", "First <b>error</b>"), ("crash-2", "Second error") })
        {
            // The error text stands right after the blank line, where the list takes its title
            // from. The first one carries markup to show that it is escaped.
            var body = JsonSerializer.Serialize(new { id, install = "abc", report = $"Ridgehaul crash report\nVersion: 1.0\n\n{error}\n" });
            (await server.Client.PostAsync("/collect/crashes", new StringContent(body, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
            // The pause sets the two arrivals apart in time, so that newest first has one right
            // answer.
            await Task.Delay(20);
        }
        var list = await server.Client.GetStringAsync("/dashboard/crashes");
        Assert.True(list.IndexOf("Second error", StringComparison.Ordinal) < list.IndexOf("First &lt;b&gt;error&lt;/b&gt;", StringComparison.Ordinal));
        // The raw tag must be absent as well, since an escaped copy alone would not rule out an
        // unescaped one elsewhere on the page.
        Assert.DoesNotContain("<b>error</b>", list);
        Assert.Contains("First &lt;b&gt;error&lt;/b&gt;", await server.Client.GetStringAsync("/dashboard/crashes/crash-1"));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/dashboard/crashes/crash-9")).StatusCode);
    }
}

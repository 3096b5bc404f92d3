/*
 * Checks how the ad flag download component fetches a JSON document, picks this application's
 * entry and copies it into the ads facade. Each test sets the local server's answer first, then
 * calls Download to create the component, and steps game frames with short real pauses so that
 * socket work can finish between them. Results are read from the facade, the component's own
 * arrival flag and attempt counter, and the targets the server kept. The constructor gives the
 * facade known delays, so an untouched facade is recognisable.
 */
using System.Globalization;
using System.Text;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Tests.Ads;

public sealed class FlagDownloadTests : IDisposable
{
    const string Ours = Application.Identifier;

    readonly FlagServer _server = new();
    readonly Harness _game = new();
    readonly ScriptedAds _ads;

    public FlagDownloadTests()
    {
        PublisherAddress.Reset();
        new SceneObject("LogSwitches").AddComponent<LogExtensions>().onlyDebugInEditorMode = false;
        _ads = new ScriptedAds(rewarded: false, interstitials: false);
        // Start values that differ from each other and from the downloaded defaults of 120/10/30,
        // so "1/2/3" in a result proves nothing was copied.
        var f = _ads.Facade;
        (f.inGameAdsDelayTime, f.interstitialAdDelayTime, f.rewardedAdDelayTime) = (1f, 2f, 3f);
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    ShowAdsFlag_ServerDownload Download()
    {
        var flags = new SceneObject("Flags").AddComponent<ShowAdsFlag_ServerDownload>();
        // The address ends in "?t=", and the component appends the time to it. It is set before
        // the first frame is stepped, so the first download already uses it.
        flags.serverUrlForLinks = _server.Url;
        return flags;
    }

    /// <summary>The facade's switches and spacings, in the order the document lists them.</summary>
    string Facade()
    {
        var f = _ads.Facade;
        string B(bool b) => b ? "1" : "0";
        // Eight digits, a space, then the three delays. "11000011 120/15/30" reads: interstitials
        // and mediated banner on, the next four off, rewarded and in-game ads on, delays 120, 15
        // and 30.
        return $"{B(f.showInterstitialAdsFlag)}{B(f.doShowMediatedBanner)}{B(f.doShowMediatedAppOpen)}{B(f.doShowAppOpenAfterAd)}" +
               $"{B(f.showCustomNativeAdsFlag)}{B(f.showBannerAdsFlag)}{B(f.showRewardedAdsFlag)}{B(f.doShowInGameAds)} " +
               $"{f.inGameAdsDelayTime}/{f.interstitialAdDelayTime}/{f.rewardedAdDelayTime}";
    }

    /// <summary>Frames with a short real pause after each, so requests to the server can finish in between.</summary>
    void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _game.Step();
            // Game time moves only with Step; this sleep gives the server and client tasks real
            // time. Without it hundreds of frames could pass before one answer arrives.
            Thread.Sleep(2);
        }
    }

    /// <summary>Paused frames (see <see cref="Frames"/>) until the condition holds, at most the given game time.</summary>
    void StepUntil(Func<bool> condition, float seconds, string what)
    {
        // Counts 60 frames to a game second: 4 s allows 240 frames, which is at least 480 ms of
        // real time.
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return;
            Frames(1);
        }
        // Asked once more, since the last frame may have made the condition true after the check
        // in the loop.
        Assert.True(condition(), $"{what} did not happen within {seconds} s");
    }

    /// <summary>
    /// A matching entry with no other fields gives "00000111 120/10/30", so absent switches for
    /// banner, rewarded and in-game ads count as on, the others as off. In the first row "15"
    /// replaces the 10 while the other application's "99" is ignored. Delays may carry spaces and a
    /// sign. An entry whose BundleVersionCode equals the running version turns off even switches it
    /// sets to true, except the mediated app-open one.
    /// </summary>
    public static TheoryData<string, string, bool> Documents() => new()
    {
        // the document's entries, the facade afterwards (8 switches, 3 spacings), whether the flags count as arrived
        {
            $$"""[{"BundleId": "com.other.app", "ShowAdsFlag": true, "InterstitialAdDelayTime": "99"}, {"BundleId": "{{Ours}}", "ShowAdsFlag": true, "DoShowMediatedBanner": true, "ShowBannerAdsFlag": false, "InterstitialAdDelayTime": "15"}]""",
            "11000011 120/15/30", true
        },
        { $$"""[{"BundleId": "{{Ours}}"}]""", "00000111 120/10/30", true },
        { $$"""[{"BundleId": "{{Ours}}", "DoShowAppOpenAfterAd": true, "ShowInGameAds": false, "InGameAdsDelayTime": " +45 ", "RewardedAdDelayTime": "-5"}]""", "00010110 45/10/-5", true },
        {
            $$"""[{"BundleId": "{{Ours}}", "ShowAdsFlag": true, "ShowCustomNativeAdsFlag": true, "BundleVersionCode": "{{Application.Version}}", "DoShowMediatedAppOpen": true}]""",
            "00100000 120/10/30", true
        },
        { $$"""[{"BundleId": "{{Ours}}", "BundleVersionCode": "0.0.1-other"}]""", "00000111 120/10/30", true },
        // a delay that is not a whole number stops there: what was copied before stays, the flags have not arrived
        { $$"""[{"BundleId": "{{Ours}}", "ShowAdsFlag": true, "InGameAdsDelayTime": "60", "InterstitialAdDelayTime": "1.5"}]""", "10000111 60/2/3", false },
        // names are case-sensitive, package identifiers too; an empty or absent list has nothing to apply
        { $$"""[{"bundleId": "{{Ours}}", "ShowAdsFlag": true}]""", "00000000 1/2/3", false },
        { $$"""[{"BundleId": "{{Ours.ToUpperInvariant()}}", "ShowAdsFlag": true}]""", "00000000 1/2/3", false },
        { "[]", "00000000 1/2/3", false },
        { "null", "00000000 1/2/3", false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Only_this_applications_entry_is_copied_into_the_facade(string entries, string facade, bool arrived)
    {
        _server.Answer($$"""{"Version": 3, "AdIds": {{entries}}}""");
        var flags = Download();
        StepUntil(() => _server.Targets.Count == 1, 4f, "the first download");
        // Seeing the request does not mean its answer was applied, and the rows that must not
        // arrive give no signal to wait for, so half a second of game time is allowed.
        Frames(30);
        Assert.Equal(facade, Facade());
        Assert.Equal(arrived, flags.dataDownloadedFromServerFlag);
        Assert.Equal(arrived, _ads.Facade.AdsStarted);
        // The parsed list is let go once the flags have arrived.
        if (arrived) Assert.Null(flags.adsToShowFlagStructList.AdIds);
        var target = _server.Targets[0];
        Assert.Matches(@"^/ads/flags\.json\?t=\d+$", target);
        // The appended value is Unix time in seconds. The range tolerates 30 s of test running
        // time but would reject milliseconds.
        var sent = long.Parse(target[(target.IndexOf('=') + 1)..], CultureInfo.InvariantCulture);
        Assert.InRange(sent, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 30, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void The_publishers_shipped_document_gives_this_game_its_entry()
    {
        // Reads the document from the content folder instead of a literal, so an edit there that
        // changes this game's entry shows up here.
        _server.Answer(File.ReadAllText(Path.Combine(ContentLocator.FindDefaultRoot(), "publisher", "adflags.json")));
        var flags = Download();
        StepUntil(() => flags.dataDownloadedFromServerFlag, 4f, "the flags");
        Assert.Equal("10111111 120/10/30", Facade()); // promotions on: the menu and result screens show the cross-promotion
        Assert.True(_ads.Facade.AdsStarted);
    }

    [Fact]
    public void Thirteen_entries_are_looked_at_six_a_frame()
    {
        // All thirteen entries match and differ only in their delay, 100 to 112, so the delay
        // visible after a frame tells which entry was copied last.
        var entries = string.Join(",", Enumerable.Range(0, 13).Select(i => $$"""{"BundleId": "{{Ours}}", "InGameAdsDelayTime": "{{100 + i}}"}"""));
        _server.Answer($$"""{"AdIds": [{{entries}}]}""");
        var flags = Download();
        var seen = new List<float> { _ads.Facade.inGameAdsDelayTime };
        // Stops when the flags have arrived and the list is released; the 240 frames are only a
        // limit against hanging.
        for (var frame = 0; frame < 240 && !(flags.dataDownloadedFromServerFlag && flags.adsToShowFlagStructList.AdIds is null); frame++)
        {
            Frames(1);
            if (_ads.Facade.inGameAdsDelayTime != seen[^1]) seen.Add(_ads.Facade.inGameAdsDelayTime);
        }
        // Entries 0 to 5 leave 105, entries 6 to 11 leave 111, and the last one leaves 112. The
        // leading 1 is the value before the download.
        Assert.Equal([1f, 105f, 111f, 112f], seen);
    }

    [Fact]
    public void Without_a_matching_entry_downloads_go_on_after_5_5_10_and_15_s()
    {
        _server.Answer($$"""{"AdIds": [{"BundleId": "com.other.app", "ShowAdsFlag": true}]}""");
        var flags = Download();
        var attempts = new List<float>();
        for (var frame = 0; frame < 36 * 60; frame++)
        {
            // The counter is compared around each single frame, so the time noted is that of the
            // frame in which it moved. Rounding to tenths hides the frame's own fraction.
            var before = flags.attemptCounter;
            Frames(1);
            if (flags.attemptCounter != before) attempts.Add(MathF.Round(Time.time * 10f) / 10f);
        }
        // Running sums of the waits: 5, 5+5, 10+10 and 20+15. The loop covers 36 s, just past the
        // last one.
        Assert.Equal([5f, 10f, 20f, 35f], attempts);
        // Four counter changes but five requests, because the download at the start is not among
        // the changes noted above.
        StepUntil(() => _server.Targets.Count == 5, 2f, "the fifth download");
        Assert.False(flags.dataDownloadedFromServerFlag);
        Assert.Equal("00000000 1/2/3", Facade());
    }

    [Theory]
    [InlineData("not json", "The ad flags could not be read")]
    [InlineData("truncated document", "The ad flags could not be read")]
    [InlineData("wrong type", "The ad flags could not be read")]
    [InlineData("cut-off body", "cut short")]
    [InlineData("too big", "body larger than 1048576 bytes")]
    [InlineData("server error", "HTTP 500")]
    public void A_broken_answer_is_logged_and_the_next_download_tries_again(string answer, string logged)
    {
        // A document that would be applied if it came through whole, so each case below fails only
        // for its own defect.
        var good = $$"""{"AdIds": [{"BundleId": "{{Ours}}", "ShowAdsFlag": true}]}""";
        switch (answer)
        {
            case "not json": _server.Answer("<html>flags</html>"); break;
            case "truncated document": _server.Answer(good[..20]); break;
            case "cut-off body":
                // Promises 50 bytes more than the whole document but sends 20 and closes, so the
                // body ends before its stated length.
                _server.Raw(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {good.Length + 50}\r\nConnection: close\r\n\r\n{good[..20]}"));
                break;
            // 2 << 20 is 2097152 spaces, twice the 1048576 limit. The text is still valid JSON, so
            // size alone causes the refusal.
            case "too big": _server.Answer("{\"AdIds\": [" + new string(' ', 2 << 20) + "]}"); break;
            case "wrong type": _server.Answer("""{"AdIds": [{"BundleId": 7}]}"""); break;
            // The body is good; only the status can stop it.
            case "server error": _server.Answer(good, status: 500); break;
        }
        var flags = Download();
        StepUntil(() => _server.Targets.Count == 1, 4f, "the first download");
        Frames(60);
        Assert.False(flags.dataDownloadedFromServerFlag);
        Assert.Contains(_game.Logged, e => e.Level is LogLevel.Info or LogLevel.Error && e.Message.Contains(logged));
        // Lines starting with "   at " are stack trace lines; the failure should be logged as a
        // message without one.
        Assert.DoesNotContain(_game.Errors, m => m.Contains("   at "));

        _server.Answer(good);
        // 6 s covers the 5 s wait before the second download. The same component recovers; it is
        // not created again.
        StepUntil(() => flags.dataDownloadedFromServerFlag, 6f, "the flags on the next download");
        Assert.Equal(2, _server.Targets.Count);
        Assert.True(_ads.Facade.showInterstitialAdsFlag);
    }

    [Fact]
    public void With_no_network_at_start_the_next_download_comes_5_s_after_the_network_returns()
    {
        var network = new ManualNetworkStatus(false);
        // Must be in place before the component exists, or its first download would find a
        // network.
        _game.Runtime.Network = network;
        _server.Answer($$"""{"AdIds": [{"BundleId": "{{Ours}}"}]}""");
        var flags = Download();
        // 12 s is longer than two of the 5 s waits, so the empty target list shows that no retry
        // went out either.
        _game.Step(12 * 60);
        Assert.Empty(_server.Targets);
        network.IsReachable = true;
        var back = Time.time;
        StepUntil(() => flags.attemptCounter == 1, 6f, "a download after the network came back");
        // Measured from the return of the network; 0.05 s either way is three frames.
        Assert.InRange(Time.time - back, 4.95f, 5.05f);
        StepUntil(() => flags.dataDownloadedFromServerFlag, 2f, "the flags");
        Assert.Single(_server.Targets);
    }
}

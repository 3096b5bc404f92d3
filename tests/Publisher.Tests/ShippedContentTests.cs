/*
 * Starts the publisher without naming a root and checks the content it hands out: the flag
 * document, the creatives and the two web pages. The expected values are written out here, so a
 * deliberate change to the shipped content means changing these tests with it. The creative test
 * also loads the content folder directly, to learn which pictures to ask the server for.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text.Json;
using Ridgehaul.Engine;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The shipped publisher folder, served as the game meets it.</summary>
public class ShippedContentTests
{
    [Fact]
    public async Task The_flag_document_is_served_with_the_time_suffix_and_switches_this_games_ads_on()
    {
        await using var server = await RunningPublisher.Start();

        using var response = await server.Client.GetAsync("/ads/flags.json?t=123");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // The header tells clients and proxies not to keep a copy, so an edited document is not
        // hidden behind an older one.
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var entries = document.RootElement.GetProperty("AdIds").EnumerateArray().ToArray();
        Assert.True(entries.Length >= 3);
        // Looked up by the engine's own identifier, so the entry has to match the id the game runs
        // under, and has to be there exactly once.
        var game = Assert.Single(entries, e => e.GetProperty("BundleId").GetString() == Application.Identifier);
        // The flag's name is passed as the assertion message, so a failure says which one is off.
        foreach (var flag in new[] { "ShowAdsFlag", "ShowRewardedAdsFlag", "ShowBannerAdsFlag", "DoShowMediatedAppOpen", "DoShowAppOpenAfterAd", "ShowInGameAds" })
            Assert.True(game.GetProperty(flag).GetBoolean(), flag);
        Assert.False(game.GetProperty("DoShowMediatedBanner").GetBoolean());
        // The delays are strings in the document, so they are compared as text: "120", not 120.
        Assert.Equal(["120", "10", "30"], new[] { "InGameAdsDelayTime", "InterstitialAdDelayTime", "RewardedAdDelayTime" }.Select(d => game.GetProperty(d).GetString()));
        // The version whose ads are switched off is an old one, never the build being played.
        Assert.NotEqual(Application.Version, game.GetProperty("BundleVersionCode").GetString());
    }

    [Fact]
    public async Task Every_creative_is_a_png_of_its_size_and_every_format_has_one()
    {
        // The same default folder must supply both this list and the server's pictures, or the
        // requests below would not find them.
        var content = PublisherContent.Load(PublisherRoot.FindDefault());
        await using var server = await RunningPublisher.Start();

        // Coverage is checked from the format's side: a format without a creative fails even when
        // the creatives themselves are all sound.
        foreach (var format in PublisherContent.FormatNames)
            Assert.Contains(content.Creatives, c => c.Formats.Contains(format));
        foreach (var size in new[] { "320x50", "728x90", "300x250" })
            Assert.Contains(content.Creatives, c => c.Size == size);
        foreach (var creative in content.Creatives)
        {
            var png = await server.Client.GetByteArrayAsync("/creatives/" + creative.Picture);
            // A PNG opens with an 8-byte signature, then the 4-byte length and 4-byte type of its
            // IHDR chunk. Width therefore starts at byte 16 and height at byte 20, both
            // big-endian.
            var (width, height) = (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // A creative without a size is held to 1280x720; one with a size must match it to the
            // pixel, for example 320x50.
            Assert.Equal(creative.Size ?? "1280x720", $"{width}x{height}");
            Assert.InRange(creative.RewardedSeconds, 0, 30);
        }
    }

    [Fact]
    public async Task The_privacy_policy_and_the_games_page_are_served_as_web_pages()
    {
        await using var server = await RunningPublisher.Start();

        using var privacy = await server.Client.GetAsync("/privacy");
        Assert.Equal(HttpStatusCode.OK, privacy.StatusCode);
        Assert.Equal("text/html", privacy.Content.Headers.ContentType?.MediaType);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "docs", "privacy.html");
        // The answer is compared with the copy in the test's output folder, so the page must be
        // served unchanged.
        Assert.Equal(File.ReadAllText(shipped), await privacy.Content.ReadAsStringAsync());

        var games = await server.Client.GetStringAsync("/games");
        Assert.Contains("<h2>Snow Convoy</h2>", games);
        Assert.Contains("<h2>Ridgehaul Rally</h2>", games);
        Assert.Contains("href=\"https://play.google.com/store/apps/details?id=com.ridgehaul.harbourcrane\"", games);
    }
}

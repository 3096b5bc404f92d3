/*
 * Pins down how PublisherAddress turns a configured value into the address the game calls, and
 * which bases it accepts. Base and Offline are static, so the tests share a collection with the
 * other users of the setting, and xUnit calls Dispose after each case to put them back.
 */
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The game's one server address setting and how scene values resolve against it.</summary>
[Collection(nameof(PublisherAddress))]
public class PublisherAddressTests : IDisposable
{
    /// <summary>
    /// A path is appended to the base with a single slash at the join, whether or not the base ends
    /// in one, and a path in the base such as /pub/ is kept. In a full address an empty path
    /// becomes "/", so "?t=" turns into "/?t=", escapes such as %20 stay as they are, and a
    /// fragment such as #top is dropped. Without a base a full address is used as it is, after
    /// trimming. Offline overrides all of this and gives null.
    /// </summary>
    [Theory]
    // Paths go on the base, and nowhere without one.
    [InlineData("http://127.0.0.1:5080", false, "/ads/flags.json?t=", "http://127.0.0.1:5080/ads/flags.json?t=")]
    [InlineData("http://127.0.0.1:5080/", false, "/ads/max/fill", "http://127.0.0.1:5080/ads/max/fill")]
    [InlineData("http://127.0.0.1:5080/pub/", false, "/ads/flags.json", "http://127.0.0.1:5080/pub/ads/flags.json")]
    [InlineData(null, false, "/ads/flags.json?t=", null)]
    // Full addresses keep their path and query as written and take the base's scheme, host and port.
    [InlineData("http://127.0.0.1:41234", false, "https://ads.example.com/v2/flags.json?t=", "http://127.0.0.1:41234/v2/flags.json?t=")]
    [InlineData("http://127.0.0.1:41234", false, "https://ads.example.com?t=", "http://127.0.0.1:41234/?t=")]
    [InlineData("http://127.0.0.1:41234", false, "http://ads.example.com/a%20b#top", "http://127.0.0.1:41234/a%20b")]
    [InlineData("http://127.0.0.1:41234", false, "http://ads.example.com", "http://127.0.0.1:41234/")]
    [InlineData(null, false, "https://ads.example.com/flags.json?t=", "https://ads.example.com/flags.json?t=")]
    [InlineData(null, false, "  http://127.0.0.1:9/x  ", "http://127.0.0.1:9/x")]
    // Offline, empty and non-web values resolve to nothing.
    [InlineData("http://127.0.0.1:5080", true, "/ads/flags.json", null)]
    [InlineData(null, true, "https://ads.example.com/flags.json", null)]
    [InlineData("http://127.0.0.1:5080", false, "", null)]
    [InlineData("http://127.0.0.1:5080", false, "   ", null)]
    [InlineData("http://127.0.0.1:5080", false, "ads/flags.json", null)]
    [InlineData("http://127.0.0.1:5080", false, "ftp://ads.example.com/flags.json", null)]
    [InlineData("http://127.0.0.1:5080", false, "file:///etc/passwd", null)]
    [InlineData("http://127.0.0.1:5080", false, "javascript:alert(1)", null)]
    public void A_scene_value_resolves_against_the_base(string? baseUrl, bool offline, string configured, string? expected)
    {
        // Both settings are assigned for each row, so a result depends on nothing but the row's
        // own values.
        PublisherAddress.Base = baseUrl is null ? null : new Uri(baseUrl);
        PublisherAddress.Offline = offline;

        Assert.Equal(expected, PublisherAddress.Resolve(configured));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/server")]
    public void A_base_that_is_not_a_web_address_is_refused(string baseUrl)
    {
        // The setter must throw before it stores anything. The null check relies on Base being
        // null at the start, which the Reset after earlier cases provides.
        Assert.Throws<ArgumentException>(() => PublisherAddress.Base = new Uri(baseUrl));
        Assert.Null(PublisherAddress.Base);
    }

    public void Dispose() => PublisherAddress.Reset();
}

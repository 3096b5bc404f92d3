/*
 * Runs the game's PublisherFillSource against an in-process server, so that a change to the fill
 * format on either side shows up here. The source takes its server from the static
 * PublisherAddress.Base, which must therefore be set after a server starts and before the first
 * request. Dispose resets it, and the shared collection keeps other tests that use the setting
 * from running at the same time.
 */
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The game's fill source against the real server: what one serves the other reads.</summary>
[Collection(nameof(PublisherAddress))] // the address is one setting for the process
public sealed class FillSourceTests : IDisposable
{
    public void Dispose() => PublisherAddress.Reset();

    [Fact]
    public async Task The_game_reads_the_servers_creatives_no_fills_and_failures()
    {
        using var root = new FixtureRoot();
        await using (var server = await RunningPublisher.Start(root.Path))
        {
            PublisherAddress.Base = new Uri(server.BaseUrl);
            var source = new PublisherFillSource();

            var fill = await source.RequestAsync("max", AdFormat.Interstitial, "unit 1", CancellationToken.None);
            // ClickUrl is copied from the answer itself, so this comparison settles the other
            // fields and the next line checks the link's server.
            Assert.Equal(new AdCreative("big", "Big <Ad>", server.BaseUrl + "/creatives/big.png", fill.Creative!.ClickUrl, 4f, 9f), fill.Creative);
            Assert.StartsWith(server.BaseUrl, fill.Creative.ClickUrl);
            var picture = await source.PictureAsync(fill.Creative.PictureUrl, CancellationToken.None);
            Assert.Equal(File.ReadAllBytes(Path.Combine(root.Path, "creatives", "big.png")), picture);

            Assert.Equal(AdErrorCode.NoFill, (await source.RequestAsync("admob", AdFormat.Rewarded, "unit 1", CancellationToken.None)).Error!.Code);
        }

        // This server listens on a port of its own, so the base has to be set again.
        await using (var failing = await RunningPublisher.Start(root.Path, root.FailingNetworks))
        {
            PublisherAddress.Base = new Uri(failing.BaseUrl);
            var fill = await new PublisherFillSource().RequestAsync("max", AdFormat.Banner, "unit 1", CancellationToken.None);
            Assert.Equal(AdErrorCode.ServerError, fill.Error!.Code);
        }
    }
}

/*
 * Tests the two downloaders of promotional content, JsonParsing for a catalogue and
 * ChartboostManager for a full-screen promotion. One test boots the game against the real
 * publisher server; the others use a FaultServer that delays, cuts or spoils its answers and
 * records the paths asked for. Those tests set a component up on an inactive object and then
 * activate it, which starts its downloads, so addresses and fallback values must be in place
 * before that. AdsKit.Until then waits for the component's done flags while game frames go on.
 */
using System.Buffers.Binary;
using Ridgehaul.Engine;
using Ridgehaul.Game.Promo;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Game.Tests.Web;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Publisher;

namespace Ridgehaul.Game.Tests.Promo;

/// <summary>The catalogue and full-screen promotion downloads against the real publisher server and against a server that misbehaves.</summary>
public sealed class DownloadTests : IDisposable
{
    readonly Harness _game = new();
    readonly FaultServer _faults = new();

    /// <summary>
    /// The publisher address is static and one test points it at a local server, so it is reset
    /// here to keep the next test from asking a server that has stopped.
    /// </summary>
    public void Dispose()
    {
        PublisherAddress.Reset();
        _faults.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Makes a valid picture of the given size, four zero bytes per pixel. Tests use the size to
    /// tell which picture arrived.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        using var file = new MemoryStream();
        PngWriter.Encode(file, w, h, new byte[w * h * 4]);
        return file.ToArray();
    }

    /// <summary>
    /// Starts from a valid 8 by 8 file and overwrites the size in its header. A PNG has an 8-byte
    /// signature and then 8 bytes of chunk length and type, so the width is at byte 16 and the
    /// height at 20, both big-endian. A claim of 30000 by 30000 stands for 3.6 GB of pixels at four
    /// bytes each, in a file of a few bytes.
    /// </summary>
    static byte[] PngClaiming(int w, int h)
    {
        var png = Png(8, 8);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    static byte[] ShippedJpeg => File.ReadAllBytes(Path.Combine(ContentLocator.FindDefaultRoot(), "publisher", "crosspromo", "snowConvoyFeature.jpg"));

    [Fact]
    public async Task Boot_takes_both_catalogues_and_promotions_from_the_real_publisher_server()
    {
        // Port 0 lets the system choose a free port, so the address is known once the server has
        // started and BaseUrl is read after StartAsync. Boot is loaded last, because its downloads
        // need that address.
        var app = PublisherApp.Build(new PublisherOptions
        {
            Urls = "http://127.0.0.1:0",
            RequestLog = TextWriter.Null,
            DataDir = Directory.CreateTempSubdirectory("ridgehaul-collector-").FullName,
        });
        await app.StartAsync();
        try
        {
            PublisherAddress.Base = new Uri(PublisherApp.BaseUrl(app));
            _game.Load("Boot");
            _game.Step();
            var registry = CustomCrossPromotionalReferenceContainer.instance!;
            // Waits for the links, names and pictures of both lists and for both promotion
            // pictures, since they arrive in no fixed order.
            AdsKit.Until(_game, () => Enumerable.Range(0, 2).All(i =>
                registry.Catalogue(i) is { LinksDone: true, NamesDone: true, PicturesDone: true } && registry.Promotion(i) is { isImageDownloaded: true }),
                "both catalogues and promotions");

            var list0 = registry.Catalogue(0)!;
            Assert.Equal(5, list0.PicturesArrived);
            Assert.All(list0.GameImageArray, i => Assert.Equal((256, 256), (i.sprite!.Width, i.sprite.Height)));
            Assert.Equal("market://details?id=com.ridgehaul.snowconvoy", list0.Game1UrlWithoutInternet);
            Assert.Equal("market://details?id=com.ridgehaul.foresthaul", list0.Game5UrlWithoutInternet); // game 5 keeps the scene's link
            Assert.Equal(["Snow Convoy", "Harbour Crane", "Tractor Valley", "Ridgehaul Rally"], list0.gameNames);
            Assert.Equal("Forest Haul", registry.Catalogue(1)!.gameNames[0]);

            var featured = registry.Promotion(0)!;
            Assert.True(featured.firstChartboostImageFlag);
            Assert.Equal("market://details?id=com.ridgehaul.snowconvoy", featured.GameURL);
            Assert.Equal((960, 540), (featured.ChartboostImage!.sprite!.Width, featured.ChartboostImage.sprite.Height));
            // List 1's document features this very game: its second game is promoted, with its own picture.
            var second = registry.Promotion(1)!;
            Assert.False(second.firstChartboostImageFlag);
            Assert.Equal("market://details?id=com.ridgehaul.tractorvalley", second.GameURL);
            Assert.EndsWith("/crosspromo/tractorValleyFeature.jpg", second.ShownPictureLink);
        }
        finally
        {
            // Runs after a failed assertion too, so the server does not outlive the test.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void Broken_answers_leave_their_slot_as_it_was_pictures_come_one_at_a_time_and_the_frames_go_on()
    {
        // Each answer breaks in its own way: a names value that is a number, a 1.5 s delay, a file
        // cut after 40 bytes, a huge claimed size and bytes that are no picture. The path
        // /missing.png is given no answer here. Just /slow.png and /picture.jpg can be decoded.
        _faults.Answer("/links.json", Fault.Json("""{"Gameurl1": "market://details?id=one", "Gameurl2": "market://details?id=two", "Other": 3}"""))
            .Answer("/names.json", Fault.Json("""{"GameName1": 5}"""))
            .Answer("/slow.png", Fault.Ok(Png(20, 10), delayMs: 1500))
            .Answer("/truncated.png", new Fault(200, Png(64, 64), CutAfter: 40))
            .Answer("/huge.png", Fault.Ok(PngClaiming(30000, 30000)))
            .Answer("/picture.jpg", Fault.Ok(ShippedJpeg))
            .Answer("/garbage.png", Fault.Ok([.. Enumerable.Range(0, 500).Select(i => (byte)(i * 7))]));
        string[] pictures = ["/missing.png", "/slow.png", "/truncated.png", "/huge.png", "/picture.jpg", "/garbage.png"];
        var holder = new SceneObject("Catalogue");
        holder.SetActive(false);
        var catalogue = holder.AddComponent<JsonParsing>();
        catalogue.ServerUrlForLinks = _faults.Url("/links.json");
        catalogue.ServerUrlForNameAndDescription = _faults.Url("/names.json");
        catalogue.Game3UrlWithoutInternet = "market://details?id=three";
        catalogue.GameImagesURLs = [.. pictures.Select(_faults.Url)];
        catalogue.GameImageArray = PromoRig.Images(holder, pictures.Length);
        // The assignment yields the texture itself, so the array holds the very objects put in the
        // slots. Assert.Same can later tell an untouched slot from one refilled with an equal
        // picture.
        var configured = catalogue.GameImageArray.Select(i => i.sprite = new Texture(1, 1)).ToArray();
        catalogue.gameNames = ["Configured", "", "", ""];
        holder.SetActive(true);

        var frames = 0;
        // The condition is checked again and again while waiting, so counting its calls measures
        // how many frames ran.
        AdsKit.Until(_game, () =>
        {
            frames++;
            return catalogue is { LinksDone: true, NamesDone: true, PicturesDone: true };
        }, "the downloads");

        // At 60 frames a second 1.5 s is about 90 frames, so 60 leaves some slack. A download that
        // blocked the game would give far fewer.
        Assert.True(frames > 60, $"only {frames} frames ran while a picture took 1.5 s");
        // The two documents may be asked for in either order, so they are sorted first. The
        // pictures are compared unsorted: each is requested once and in array order, and a failed
        // one does not stop those after it.
        Assert.Equal(["/links.json", "/names.json"], _faults.Asked.Where(p => p.EndsWith(".json")).Order());
        Assert.Equal(pictures, _faults.Asked.Where(p => !p.EndsWith(".json")));
        Assert.Equal(2, catalogue.PicturesArrived);
        // Null marks slots 1 and 4, whose pictures arrive; the others must still hold their
        // configured texture.
        Texture?[] want = [configured[0], null, configured[2], configured[3], null, configured[5]];
        for (var i = 0; i < want.Length; i++)
            if (want[i] is { } kept) Assert.Same(kept, catalogue.GameImageArray[i].sprite);
        Assert.Equal((20, 10), (catalogue.Picture(1)!.Width, catalogue.Picture(1)!.Height));
        Assert.Equal((960, 540), (catalogue.Picture(4)!.Width, catalogue.Picture(4)!.Height));
        // The links document's two links are taken, the others stay; the names document was not text, so nothing changed.
        Assert.Equal(["market://details?id=one", "market://details?id=two", "market://details?id=three", ""],
            new[] { 1, 2, 3, 4 }.Select(catalogue.Link));
        Assert.Equal("Configured", catalogue.gameNames[0]);
        // Bad answers are an expected case and must not be reported as game errors.
        Assert.Empty(_game.Errors);

        // The pictures live as long as the catalogue.
        var downloaded = catalogue.Picture(1)!;
        holder.Destroy();
        _game.Step();
        Assert.True(downloaded.IsReleased);
    }

    [Fact]
    public void Offline_nothing_is_asked_for_and_the_configured_values_stay()
    {
        // The network is taken away before the object is activated, so the component never sees a
        // usable connection.
        _game.Runtime.Network = new ManualNetworkStatus(false);
        var holder = new SceneObject("Catalogue");
        holder.SetActive(false);
        var catalogue = holder.AddComponent<JsonParsing>();
        catalogue.ServerUrlForLinks = _faults.Url("/links.json");
        catalogue.GameImagesURLs = [_faults.Url("/a.png")];
        catalogue.GameImageArray = PromoRig.Images(holder, 1);
        catalogue.Game1UrlWithoutInternet = "market://details?id=configured";
        holder.SetActive(true);
        _game.Step(120);

        // The done flags mean that the attempt is over, not that it succeeded: both are true here
        // with no picture arrived. Code that waits for them therefore does not hang offline.
        Assert.True(catalogue is { LinksDone: true, PicturesDone: true, PicturesArrived: 0 });
        Assert.Empty(_faults.Asked);
        Assert.Equal("market://details?id=configured", catalogue.Game1UrlWithoutInternet);
    }

    /// <summary>
    /// A document naming this game as the first one makes the promotion use the second game's link
    /// and picture. Another identifier, or null, keeps the first.
    /// </summary>
    [Theory]
    [InlineData("this game", false, "market://details?id=second", "/second.png")]
    [InlineData("another game", true, "market://details?id=first", "/first.png")]
    [InlineData("no identifier", true, "market://details?id=first", "/first.png")]
    public void The_promotion_never_features_this_game(string featured, bool first, string url, string picture)
    {
        // The value carries its own quotes, so the last case can put a bare JSON null into the
        // document.
        var id = featured switch { "this game" => $"\"{Application.Identifier}\"", "another game" => "\"com.example.other\"", _ => "null" };
        _faults.Answer("/promo.json", Fault.Json($$"""{"FirstGameBundleID": {{id}}, "Gameurl1": "market://details?id=first", "Gameurl2": "market://details?id=second"}"""))
            .Answer("/first.png", Fault.Ok(Png(10, 10), delayMs: first ? 0 : 800))   // this game's picture comes last
            .Answer("/second.png", Fault.Ok(Png(20, 10)));
        var holder = new SceneObject("Promotion");
        holder.SetActive(false);
        var promotion = holder.AddComponent<ChartboostManager>();
        promotion.serverlink = _faults.Url("/promo.json");
        promotion.ChartboostImageLink = _faults.Url("/first.png");
        promotion.ChartboostSecondImageLink = _faults.Url("/second.png");
        promotion.ChartboostImage = PromoRig.Images(holder, 1)[0];
        var screen = new SceneObject("Screen");
        screen.Transform.SetParent(holder.Transform);
        // The screen starts hidden under the promotion's object, so its own active flag shows
        // whether the promotion opened it.
        screen.SetActive(false);
        promotion.ChartboostBg = screen;
        holder.SetActive(true);

        promotion.showchartBoost(); // before the picture: fetches the featured game's picture, shows nothing
        Assert.False(screen.ActiveSelf);
        // When this game is featured, the three requests are the document, the first picture asked
        // for by the early show call and the second game's picture.
        AdsKit.Until(_game, () => promotion.DocumentRead && promotion.isImageDownloaded && _faults.Asked.Count >= 3, "the document and a picture");
        AdsKit.Until(_game, () => promotion.ShownPictureLink == _faults.Url(picture), "the chosen game's picture");
        if (!first)
        {
            // The featured game's picture, asked for before the document came, arrives and is not used.
            AdsKit.Until(_game, () => _faults.Asked.Count(p => p == "/first.png") == 1, "the early picture");
            AdsKit.Seconds(_game, 0.5);
            Assert.Equal(_faults.Url(picture), promotion.ShownPictureLink);
            // A width of 20 proves that the image itself is the second game's, not merely the link
            // reported for it.
            Assert.Equal((20, 10), (promotion.ChartboostImage.sprite!.Width, promotion.ChartboostImage.sprite.Height));
        }

        Assert.Equal(first, promotion.firstChartboostImageFlag);
        Assert.Equal(url, promotion.GameURL);
        Assert.False(screen.ActiveSelf); // a picture arriving does not show the panel
        // The same call that showed nothing earlier opens the screen now that a picture is there.
        promotion.showchartBoost();
        Assert.True(screen.ActiveSelf);
        promotion.CloseChartBoost();
        Assert.False(screen.ActiveSelf);
    }
}

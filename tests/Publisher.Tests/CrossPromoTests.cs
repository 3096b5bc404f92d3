/*
 * Exercises the cross-promotion folder from both ends: over HTTP against a running server, and at
 * load time, before any server exists. The first test passes no root, so it reads the files the
 * server finds by default. The second puts a faulty document in a FixtureRoot and calls
 * PublisherContent.Load directly, because a load that throws leaves nothing to send requests to.
 */
using System.Net;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The cross-promotion folder as the server hands it out: its files by exact name with their media type, and nothing else.</summary>
public class CrossPromoTests
{
    [Fact]
    public async Task The_shipped_documents_and_pictures_are_served_by_name_and_nothing_else_is()
    {
        await using var server = await RunningPublisher.Start();

        foreach (var (file, type) in new[] { ("links0.json", "application/json"), ("names1.json", "application/json"), ("fullscreen1.json", "application/json"),
                     ("snowConvoyIcon.png", "image/png"), ("tractorValleyFeature.jpg", "image/jpeg") })
        {
            using var response = await server.Client.GetAsync("/crosspromo/" + file);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        }
        Assert.Contains("\"FirstGameBundleID\": \"com.ridgehaul.game\"", await server.Client.GetStringAsync("/crosspromo/fullscreen1.json"));
        // FixtureRoot shows adflags.json lying in the root itself, beside the folder and not in
        // it, so its name must not resolve under this route, whether asked for plainly or through
        // an encoded slash.
        foreach (var path in new[] { "/crosspromo/missing.json", "/crosspromo/..%2Fadflags.json", "/crosspromo/%2E%2E", "/crosspromo/adflags.json" })
        {
            using var response = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }

    [Theory]
    [InlineData("""{"Gameurl1": 5}""", "member 'Gameurl1' must be text")]
    [InlineData("""[1, 2]""", "links0.json")]
    public void A_document_that_is_not_an_object_of_text_stops_the_start(string text, string fault)
    {
        using var root = new FixtureRoot();
        // FixtureRoot creates no crosspromo folder, and File.WriteAllText does not create missing
        // directories, so this has to come before the Write.
        Directory.CreateDirectory(Path.Combine(root.Path, "crosspromo"));
        root.Write("crosspromo/links0.json", text);

        var e = Assert.Throws<PublisherStartupException>(() => PublisherContent.Load(root.Path));
        Assert.Contains("links0.json", e.Message);
        Assert.Contains(fault, e.Message);
    }
}

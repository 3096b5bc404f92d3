using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Ridgehaul.Publisher.Collector;
using Ridgehaul.Publisher.Dashboard;

namespace Ridgehaul.Publisher;

/// <summary>
/// The publisher server: health, the ad-flag document, the two networks' fill endpoints, creative pictures
/// and the landing pages their clicks open, and the cross-promotion documents and pictures. <see cref="Build"/> gives a host ready to start, in this
/// process or in the server's own.
/// </summary>
public static partial class PublisherApp
{
    const string DefaultBannerSize = "320x50";

    /// <summary>Reads and checks the publisher folder and sets up the routes; throws <see cref="PublisherStartupException"/> when it cannot.</summary>
    public static WebApplication Build(PublisherOptions options)
    {
        var urls = ListenAddresses.Parse(options.Urls, options.AllowRemote);
        var content = PublisherContent.Load(options.Root ?? PublisherRoot.FindDefault(), options.NetworksFile);
        var networks = content.Networks.ToDictionary(n => n.Key, n => new SimulatedNetwork(n.Value), StringComparer.Ordinal);

        var dataDir = options.DataDir ?? Path.Combine(AppContext.BaseDirectory, "publisher-data");
        CollectorStore store;
        try
        {
            store = CollectorStore.Open(dataDir);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new PublisherStartupException($"{dataDir}: the collector's database cannot be used ({e.Message}).", e);
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = content.Root });
        // Only these options say where it listens: no endpoints from environment variables or settings files.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls([.. urls]);
        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);

        var log = TextWriter.Synchronized(options.RequestLog ?? Console.Out);
        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            await next(context);
            var request = context.Request;
            log.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {request.Method} {request.Path.ToUriComponent()}{request.QueryString.ToUriComponent()} {context.Response.StatusCode} {clock.ElapsedMilliseconds} ms");
        });

        app.MapGet("/health", () => Results.Text("ok"));

        // The game appends the time to the address so that no cache answers; the query is not read.
        app.MapGet("/ads/flags.json", (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.File(content.FlagsPath, "application/json");
        });

        app.MapGet("/ads/{network}/fill", async (HttpContext context, string network, string? unit, string? format, string? size) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            if (!networks.TryGetValue(network, out var simulated) || format is null || !PublisherContent.FormatNames.Contains(format))
                return Results.NotFound();
            if (string.IsNullOrWhiteSpace(unit)) return Results.BadRequest("unit is missing");
            if (size is not null && (format != "banner" || !BannerSize().IsMatch(size))) return Results.BadRequest("size is WIDTHxHEIGHT, for banners only");

            var decision = simulated.Next();
            try
            {
                await Task.Delay(decision.LatencyMs, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return Results.Empty;
            }
            if (decision.Outcome == FillOutcome.Error) return Results.StatusCode(decision.ErrorStatus);
            var candidates = content.Creatives
                .Where(c => c.Formats.Contains(format) && (format != "banner" || c.Size == (size ?? DefaultBannerSize)))
                .ToArray();
            if (decision.Outcome == FillOutcome.NoFill || candidates.Length == 0) return Results.NoContent();
            var creative = candidates[Math.Min((int)(decision.Pick * candidates.Length), candidates.Length - 1)];
            return Results.Json(Answer(context.Request, creative));
        });

        app.MapGet("/creatives/{file}", (string file) =>
            content.Pictures.TryGetValue(file, out var path) ? Results.File(path, "image/png") : Results.NotFound());

        // The cross-promotion catalogues, full-screen promotion documents and their pictures, as the files stand.
        app.MapGet("/crosspromo/{file}", (string file) =>
            content.PromoFiles.TryGetValue(file, out var path) ? Results.File(path, PublisherContent.PromoMediaType(file)) : Results.NotFound());

        app.MapGet("/promo/{id}", (string id) =>
        {
            var creative = content.Creatives.FirstOrDefault(c => c.Id == id);
            return creative is null ? Results.NotFound() : Results.Content(PromoPage.Html(creative), "text/html; charset=utf-8");
        });

        // The game's privacy policy and the page of the publisher's other games.
        var privacyPage = PublisherPages.FindPrivacyPage(content.Root);
        app.MapGet("/privacy", () => privacyPage is null ? Results.NotFound() : Results.File(privacyPage, "text/html; charset=utf-8"));
        app.MapGet("/games", () => Results.Content(PublisherPages.Games(content.PromoFiles), "text/html; charset=utf-8"));

        CollectorRoutes.Map(app, store, admin: options.Outages is not null);
        DashboardRoutes.Map(app, store, content.FlagsPath, options.GameId, options.DashboardToken);

        if (options.Outages is { } outages)
        {
            app.MapPost("/admin/outage", (HttpContext context, int? seconds) =>
            {
                if (context.Connection.RemoteIpAddress is not { } peer || !System.Net.IPAddress.IsLoopback(peer)) return Results.StatusCode(403);
                if (seconds is not { } length || !outages.TryRequest(length))
                    return Results.BadRequest($"seconds is 1 to {OutageRequests.MaxSeconds}, and one outage at a time");
                return Results.Text($"down for {length} s", statusCode: 202);
            });
        }

        if (options.PortFile is { } portFile)
        {
            string? written = null;
            app.Lifetime.ApplicationStarted.Register(() => WritePortFile(portFile, written = BaseUrl(app)));
            app.Lifetime.ApplicationStopped.Register(() =>
            {
                if (written is not null) RemovePortFile(portFile, written);
            });
        }
        return app;
    }

    /// <summary>The first address the started server listens on, like "http://127.0.0.1:41234".</summary>
    public static string BaseUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault()?.TrimEnd('/') ?? throw new InvalidOperationException("The server is not listening yet.");
    }

    /// <summary>
    /// The answer for a creative; its picture and click addresses are on the server the request came to, so
    /// a game that reached this server reaches them too.
    /// </summary>
    static FillAnswer Answer(HttpRequest request, Creative creative)
    {
        var origin = $"{request.Scheme}://{request.Host.ToUriComponent()}";
        return new FillAnswer(creative.Id, creative.Title,
            $"{origin}/creatives/{Uri.EscapeDataString(creative.Picture)}",
            $"{origin}/promo/{Uri.EscapeDataString(creative.Id)}",
            creative.SecondsBeforeClose, creative.RewardedSeconds);
    }

    /// <summary>Written whole under another name first, so a reader never sees half an address.</summary>
    static void WritePortFile(string path, string baseUrl)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        File.WriteAllText(temp, baseUrl + "\n");
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Removes the port file on stop, unless another server has written its own address there since.</summary>
    static void RemovePortFile(string path, string baseUrl)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() == baseUrl) File.Delete(path);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex("^[1-9][0-9]{1,3}x[1-9][0-9]{1,3}$")]
    private static partial Regex BannerSize();
}

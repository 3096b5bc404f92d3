/*
 * Plays a collecting server whose answers are fixed in advance, so that a sender's handling of
 * failures can be tested. Start builds the app, ties its one route to a new instance and returns
 * once it is listening; the caller then posts to Url, reads Bodies and disposes it. Requests may
 * overlap, so the list of bodies doubles as the lock for the script.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Ridgehaul.Publisher.Tests.Services;

/// <summary>
/// A server on 127.0.0.1 that answers each POST with the next status of its script (the last one for ever
/// after) and keeps the bodies it was sent.
/// </summary>
sealed class FaultServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly Queue<int> _script;
    readonly int _last;
    readonly List<string> _bodies = [];

    FaultServer(WebApplication app, int[] statuses)
    {
        _app = app;
        _script = new Queue<int>(statuses);
        // At least one status is required, as indexing from the end of an empty array throws.
        _last = statuses[^1];
    }

    public string Url => PublisherApp.BaseUrl(_app) + "/collect/events";

    public IReadOnlyList<string> Bodies
    {
        // Returns a copy made under the lock, so a caller can go through it while requests still
        // arrive.
        get { lock (_bodies) return [.. _bodies]; }
    }

    public static async Task<FaultServer> Start(params int[] statuses)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free one, so the address is known only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new FaultServer(app, statuses);
        app.MapPost("/collect/events", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            int status;
            // Storing the body and taking the status happen as one step, so the body at index i
            // got the i-th answer. Start(500, 200) answers 500, 200, then 200 from then on.
            lock (server._bodies)
            {
                server._bodies.Add(body);
                status = server._script.Count > 0 ? server._script.Dequeue() : server._last;
            }
            return Results.Text("{}", "application/json", statusCode: status);
        });
        await app.StartAsync();
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

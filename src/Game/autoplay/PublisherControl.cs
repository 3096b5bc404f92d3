using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// What the ads walk asks of the publisher server it plays against: whether it answers, and an outage
/// (the server stops listening for a while and then listens again on the same address), through the
/// server's admin route on this machine. The frame loop keeps running while a request is out.
/// </summary>
public sealed class PublisherControl(WalkHands hands, Uri server)
{
    public Uri Server => server;

    /// <summary>The server the run was pointed at, when it is on this machine; null otherwise.</summary>
    public static PublisherControl? For(WalkHands hands) =>
        PublisherAddress.Base is { IsLoopback: true } server && !PublisherAddress.Offline ? new PublisherControl(hands, server) : null;

    /// <summary>Whether the server answers its health check now.</summary>
    public bool Answers()
    {
        using var request = WebRequest.Get(new Uri(server, "/health").ToString(), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(2) });
        Await(request);
        return request.result == WebResult.Success && request.text.Trim() == "ok";
    }

    /// <summary>Asks the server to stop listening for the given real seconds; false with the reason when it would not.</summary>
    public bool StartOutage(int seconds, out string why)
    {
        var address = new Uri(server, "/admin/outage?seconds=" + seconds.ToString(CultureInfo.InvariantCulture)).ToString();
        using var request = WebRequest.Post(address, [], "text/plain", new WebRequestOptions { Timeout = TimeSpan.FromSeconds(5) });
        Await(request);
        why = request.result == WebResult.Success ? "" : $"{request.error} (the server needs --admin for its outage route)";
        return request.result == WebResult.Success;
    }

    /// <summary>The body of a GET of a path on the server; null with the reason when it did not answer 2xx.</summary>
    public string? Get(string pathAndQuery, out string why)
    {
        using var request = WebRequest.Get(new Uri(server, pathAndQuery).ToString(), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(5) });
        Await(request);
        why = request.result == WebResult.Success ? "" : request.isDone ? request.error : "no answer within 10 s";
        return request.result == WebResult.Success ? request.text : null;
    }

    void Await(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed < TimeSpan.FromSeconds(10)) hands.Frame();
    }
}

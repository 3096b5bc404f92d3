/*
 * Builds a single HttpClient whose connection pool all requests share, leaving deadlines, headers
 * and size limits to each WebRequest.
 */
using System.Net;

namespace Ridgehaul.Engine;

/// <summary>The process-wide HTTP client behind every <see cref="WebRequest"/>.</summary>
static class WebClient
{
    public static readonly HttpClient Shared = Create();

    static HttpClient Create()
    {
        // With decompression off, the body limit in WebRequest counts bytes as received.
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        // WebRequest.Send cancels through its own token; the default 100-second timeout would cut
        // off requests allowed longer.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.ExpectContinue = false;
        return client;
    }
}

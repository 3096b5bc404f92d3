/*
 * Turns web requests into ad fills and picture bytes, reporting the failures it recognises as
 * values. A fill request builds its address from the network, format and ad unit, waits for the
 * answer under a time and size limit, and then maps the result to an AdFill. Pictures are a
 * separate call with limits of their own, and there a failed download comes back as null. The only
 * instance state is the fill timeout, set once at construction, so calls share nothing that
 * changes.
 */
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// Fills from the publisher server: GET {base}/ads/{network}/fill?unit=…&amp;format=… answers 200 with a creative
/// ({"id", "title", "pictureUrl", "clickUrl", "secondsBeforeClose", "rewardedSeconds"}), 204 with no fill, or an
/// error. Offline (no publisher address) it fails at once without a request. Pictures are fetched only from
/// http(s) addresses and bounded in size.
/// </summary>
public sealed class PublisherFillSource : IAdFillSource
{
    public static readonly TimeSpan FillTimeout = TimeSpan.FromSeconds(8);
    public const int MaxFillBytes = 64 * 1024;
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(10);
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    readonly TimeSpan _fillTimeout;

    /// <param name="fillTimeout">How long a fill request may take (default <see cref="FillTimeout"/>).</param>
    public PublisherFillSource(TimeSpan? fillTimeout = null) => _fillTimeout = fillTimeout ?? FillTimeout;

    /// <summary>The address of a network's fill endpoint, or null when the game is offline.</summary>
    public static string? FillAddress(string network, AdFormat format, string adUnit)
    {
        var endpoint = PublisherAddress.Resolve($"/ads/{network}/fill");
        if (endpoint is null) return null;
        // An endpoint that already carries a query is extended with '&', since a second '?' would
        // not start new parameters. The ad unit is escaped so that a '&' or space inside it stays
        // part of its value.
        var separator = endpoint.Contains('?') ? '&' : '?';
        return $"{endpoint}{separator}unit={Uri.EscapeDataString(adUnit)}&format={FormatName(format)}";
    }

    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "appopen",
        _ => "banner",
    };

    public async Task<AdFill> RequestAsync(string network, AdFormat format, string adUnit, CancellationToken cancel)
    {
        var address = FillAddress(network, format, adUnit);
        if (address is null) return AdFill.Failed(AdErrorCode.Offline, "the game is offline: no publisher server is set");
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var request = WebRequest.Get(address, new WebRequestOptions { Timeout = _fillTimeout, MaxBodyBytes = MaxFillBytes });
        // Cancelling disposes the request. Locals are released in reverse order, so the
        // registration goes first and no cancel callback can still be running when the request
        // itself is disposed.
        await using var registration = cancel.Register(request.Dispose).ConfigureAwait(false);
        await request.Completion.ConfigureAwait(false);
        // The 5% margin counts a request that ended just short of its limit as timed out: with the
        // default 8 s, anything from 7.6 s on. Answer looks at this only in its default case.
        return Answer(request, started.Elapsed >= _fillTimeout * 0.95);
    }

    static AdFill Answer(WebRequest request, bool tookTheWholeTime)
    {
        switch (request.result)
        {
            // Must stay ahead of the plain success case, which would hand the bodiless 204 to the
            // fill parser.
            case WebResult.Success when request.responseCode == 204:
                return AdFill.Failed(AdErrorCode.NoFill, "no fill");
            case WebResult.Success:
                return FillDocument.Read(request.text);
            case WebResult.ProtocolError when request.responseCode == 204:
                return AdFill.Failed(AdErrorCode.NoFill, "no fill");
            case WebResult.ProtocolError:
                return AdFill.Failed(AdErrorCode.ServerError, $"the server answered {request.responseCode}");
            case WebResult.DataProcessingError:
                return AdFill.Failed(AdErrorCode.InvalidResponse, "the answer could not be read: " + request.error);
            default:
                // Elapsed time or the error's wording is enough for a timeout; otherwise it is a
                // network error.
                return tookTheWholeTime || IsTimeout(request.error)
                    ? AdFill.Failed(AdErrorCode.Timeout, "the server did not answer in time")
                    : AdFill.Failed(AdErrorCode.NetworkError, "the server could not be reached: " + request.error);
        }
    }

    static bool IsTimeout(string error) =>
        error.Contains("timed out", StringComparison.OrdinalIgnoreCase) || error.Contains("timeout", StringComparison.OrdinalIgnoreCase);

    public async Task<byte[]?> PictureAsync(string url, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return null;
        using var request = WebRequest.Get(uri.AbsoluteUri, new WebRequestOptions { Timeout = PictureTimeout, MaxBodyBytes = MaxPictureBytes });
        await using var registration = cancel.Register(request.Dispose).ConfigureAwait(false);
        await request.Completion.ConfigureAwait(false);
        return request.result == WebResult.Success && request.responseCode is >= 200 and < 300 && request.data.Length > 0 ? request.data : null;
    }
}

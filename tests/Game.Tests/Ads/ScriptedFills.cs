using System.Collections.Concurrent;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>
/// A fill source that answers from a script: the queued answers one per request, then <see cref="Default"/>;
/// optionally after a delay; every request recorded. Pictures are a small PNG unless set otherwise.
/// </summary>
public sealed class ScriptedFills : IAdFillSource
{
    readonly ConcurrentQueue<AdFill> _next = new();
    readonly List<(string Network, AdFormat Format, string Unit)> _requests = [];

    /// <summary>The answer once the queue is empty (an ad by default).</summary>
    public AdFill Default { get; set; } = AdFill.Of(Creative());

    /// <summary>How long each request takes.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>The bytes every picture download returns (null: the picture cannot be had).</summary>
    public byte[]? Picture { get; set; } = SmallPng();

    public void Enqueue(params AdFill[] answers)
    {
        foreach (var a in answers) _next.Enqueue(a);
    }

    public IReadOnlyList<(string Network, AdFormat Format, string Unit)> Requests
    {
        get
        {
            lock (_requests) return [.. _requests];
        }
    }

    public int RequestCount(AdFormat format)
    {
        lock (_requests) return _requests.Count(r => r.Format == format);
    }

    public async Task<AdFill> RequestAsync(string network, AdFormat format, string adUnit, CancellationToken cancel)
    {
        lock (_requests) _requests.Add((network, format, adUnit));
        if (Delay > TimeSpan.Zero) await Task.Delay(Delay, cancel);
        return _next.TryDequeue(out var answer) ? answer : Default;
    }

    public Task<byte[]?> PictureAsync(string url, CancellationToken cancel) => Task.FromResult(Picture);

    public static AdCreative Creative(string id = "creative-1", string title = "Haul more with Ridgehaul Trucks", float secondsBeforeClose = 3f, float rewardedSeconds = 10f) =>
        new(id, title, "http://127.0.0.1:9/pictures/" + id + ".png", "https://example.org/ads/" + id, secondsBeforeClose, rewardedSeconds);

    public static AdFill NoFill => AdFill.Failed(AdErrorCode.NoFill, "no fill");

    public static AdFill Error(AdErrorCode code) => AdFill.Failed(code, "scripted " + code);

    /// <summary>A 4×2 opaque PNG.</summary>
    public static byte[] SmallPng()
    {
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (0xF2, 0xB2, 0x33, 0xFF);
        using var stream = new MemoryStream();
        PngWriter.Encode(stream, 4, 2, rgba);
        return stream.ToArray();
    }
}

using System.Collections;
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Promo;

/// <summary>
/// The downloads of the cross-promotion components, as timed routines: a JSON document or a picture from a
/// scene-configured address (put on the publisher server, nothing when offline), within a time and size
/// limit. A picture is decoded on the thread pool within a width × height limit and handed over as a
/// texture; nothing is written to disk. Every failure is one unforced log line and leaves things as they were.
/// </summary>
static class PromoDownload
{
    public static readonly WebRequestOptions DocumentLimits = new() { Timeout = TimeSpan.FromSeconds(10), MaxBodyBytes = 64 * 1024 };
    public static readonly WebRequestOptions PictureLimits = new() { Timeout = TimeSpan.FromSeconds(15), MaxBodyBytes = 4 << 20 };

    /// <summary>The largest picture taken: 2048 × 2048 pixels (16 MiB once decoded).</summary>
    public const long MaxPicturePixels = 2048L * 2048L;

    /// <summary>Downloads a document and reads it as T; <paramref name="arrived"/> gets it only when both worked.</summary>
    public static IEnumerator Document<T>(string configured, Action<T> arrived, SceneObject context) where T : class
    {
        if (PublisherAddress.Resolve(configured) is not { } url) yield break;
        var request = WebRequest.Get(url, DocumentLimits);
        string body;
        try
        {
            yield return new WaitUntil(() => request.isDone);
            if (request.result != WebResult.Success)
            {
                LogExtensions.Log(request.error, context);
                yield break;
            }
            body = request.text;
        }
        finally
        {
            request.Dispose();
        }
        T? document;
        try
        {
            document = JsonSerializer.Deserialize<T>(body);
        }
        catch (JsonException e)
        {
            LogExtensions.Log($"{url} is not a {typeof(T).Name} document: {e.Message}", context);
            yield break;
        }
        if (document is not null) arrived(document);
    }

    /// <summary>
    /// Downloads and decodes a picture; <paramref name="arrived"/> gets the texture (the caller then owns it).
    /// The decode in flight is listed in <paramref name="decoding"/> so that the owner can abandon it.
    /// </summary>
    public static IEnumerator Picture(string configured, List<PictureDecode> decoding, Action<Texture> arrived, SceneObject context)
    {
        if (PublisherAddress.Resolve(configured) is not { } url) yield break;
        var request = WebRequest.Get(url, PictureLimits);
        byte[] file;
        try
        {
            yield return new WaitUntil(() => request.isDone);
            if (request.result != WebResult.Success)
            {
                LogExtensions.Log(request.error, context);
                yield break;
            }
            file = request.data;
        }
        finally
        {
            request.Dispose();
        }
        var decode = new PictureDecode(file, MaxPicturePixels);
        decoding.Add(decode);
        yield return new WaitUntil(() => decode.Done.IsCompleted);
        decoding.Remove(decode);
        if (decode.Take() is { } texture) arrived(texture);
        else LogExtensions.Log($"The picture {url} was not used: {decode.Failure}", context);
    }
}

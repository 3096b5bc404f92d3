using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>Refused, reset, name not found, timed out.</summary>
    ConnectionError,
    /// <summary>The server answered with a status that is not 2xx.</summary>
    ProtocolError,
    /// <summary>The body could not be taken (too big, cut short).</summary>
    DataProcessingError,
}

/// <summary>Limits of one request.</summary>
public sealed class WebRequestOptions
{
    /// <summary>Bounds the whole request: connecting, the headers and the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>The largest body taken; a bigger one ends the request as a data-processing error.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;
    public string? ContentType { get; init; }
    /// <summary>An Authorization header value (like "Bearer …"); never written to the log.</summary>
    public string? Authorization { get; init; }
}

/// <summary>
/// One HTTP request (http, https, or file URLs) run in the background and polled from the main thread once
/// a frame (<see cref="isDone"/>), or awaited through <see cref="Completion"/> on any thread. The body is
/// bounded in size and the whole request in time; 100-continue is never sent; no proxy is used; redirects
/// are not followed (a 3xx is a protocol error). A file URL has no status code (0 on success).
/// </summary>
public sealed class WebRequest : IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    readonly TaskCompletionSource<WebRequest> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly WebRequestOptions _options;
    int _result;
    long _responseCode;
    string _error = "";
    byte[] _data = [];
    string? _text;
    int _disposed;

    WebRequest(string url, WebRequestOptions? options)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        _options = options ?? new WebRequestOptions();
        if (_options.Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(options), "the timeout must be positive");
        if (_options.MaxBodyBytes < 0) throw new ArgumentOutOfRangeException(nameof(options), "the body limit cannot be negative");
    }

    public static WebRequest Get(string url, WebRequestOptions? options = null)
    {
        var request = new WebRequest(url, options);
        request.Start(HttpMethod.Get, null, null);
        return request;
    }

    public static WebRequest Post(string url, byte[] body, string contentType, WebRequestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var request = new WebRequest(url, options);
        request.Start(HttpMethod.Post, body, contentType ?? options?.ContentType);
        return request;
    }

    public string url { get; }
    public bool isDone => Volatile.Read(ref _result) != (int)WebResult.InProgress;
    public WebResult result => (WebResult)Volatile.Read(ref _result);
    public long responseCode => Interlocked.Read(ref _responseCode);
    /// <summary>What went wrong, for the log (never the body); empty on success.</summary>
    public string error => Volatile.Read(ref _error);
    public byte[] data => Volatile.Read(ref _data);
    /// <summary>The body as UTF-8 text (empty until the request is done).</summary>
    public string text => isDone ? _text ??= Encoding.UTF8.GetString(data) : "";

    /// <summary>Completes (on a pool thread) when the request has ended, however it ended.</summary>
    public Task<WebRequest> Completion => _done.Task;

    /// <summary>Cancels a request still running (it then ends as a connection error).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    void Start(HttpMethod method, byte[]? body, string? contentType)
    {
        // A bare path parses as a file address on some systems: only an address that says "file:" reads the disk.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.IsFile && !url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
        {
            Finish(WebResult.ConnectionError, "unsupported address");
            return;
        }
        if (address.Scheme == Uri.UriSchemeFile)
        {
            if (method != HttpMethod.Get) Finish(WebResult.ConnectionError, "unsupported address (a file can only be read)");
            else _ = Task.Run(() => ReadFile(address));
            return;
        }
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            Finish(WebResult.ConnectionError, "unsupported address");
            return;
        }
        _ = Task.Run(() => Send(address, method, body, contentType));
    }

    async Task Send(Uri address, HttpMethod method, byte[]? body, string? contentType)
    {
        _cancel.CancelAfter(_options.Timeout);
        var token = _cancel.Token;
        var limit = _options.MaxBodyBytes;
        try
        {
            using var message = new HttpRequestMessage(method, address);
            if (_options.Authorization is { } authorization) message.Headers.TryAddWithoutValidation("Authorization", authorization);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                if (!string.IsNullOrEmpty(contentType))
                    message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            using var response = await WebClient.Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            Interlocked.Exchange(ref _responseCode, code);
            var ok = code is >= 200 and <= 299;
            var status = $"HTTP {code}";

            if (response.Content.Headers.ContentLength is long declared && declared > limit)
            {
                Finish(ok ? WebResult.DataProcessingError : WebResult.ProtocolError, ok ? TooBig(limit) : $"{status}; {TooBig(limit)}");
                return;
            }

            byte[] taken;
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                taken = await ReadBounded(stream, limit, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException && !token.IsCancellationRequested)
            {
                Finish(ok ? WebResult.DataProcessingError : WebResult.ProtocolError, (ok ? "" : status + "; ") + $"the body was cut short ({Reason(e)})");
                return;
            }
            if (taken.Length > limit)
            {
                Finish(ok ? WebResult.DataProcessingError : WebResult.ProtocolError, ok ? TooBig(limit) : $"{status}; {TooBig(limit)}");
                return;
            }
            Volatile.Write(ref _data, taken);
            if (ok) Finish(WebResult.Success, "");
            else Finish(WebResult.ProtocolError, status);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            Finish(WebResult.ConnectionError, Volatile.Read(ref _disposed) != 0
                ? "the request was cancelled"
                : $"the request timed out after {_options.Timeout.TotalMilliseconds:0} ms");
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            // The handler's own connect timeout, shorter than the request's.
            Finish(WebResult.ConnectionError, "the request timed out while connecting");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException)
        {
            Finish(WebResult.ConnectionError, $"could not reach the server ({Reason(e)})");
        }
        catch (Exception e)
        {
            Finish(WebResult.ConnectionError, $"the request failed ({e.GetType().Name})");
        }
    }

    void ReadFile(Uri address)
    {
        var limit = _options.MaxBodyBytes;
        try
        {
            using var stream = new FileStream(address.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limit)
            {
                Finish(WebResult.DataProcessingError, TooBig(limit));
                return;
            }
            var taken = ReadBounded(stream, limit, _cancel.Token).GetAwaiter().GetResult();
            if (taken.Length > limit)
            {
                Finish(WebResult.DataProcessingError, TooBig(limit));
                return;
            }
            Volatile.Write(ref _data, taken);
            Finish(WebResult.Success, "");
        }
        catch (OperationCanceledException)
        {
            Finish(WebResult.ConnectionError, "the request was cancelled");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Finish(WebResult.ConnectionError, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebResult.ConnectionError, $"the file could not be read ({e.GetType().Name})");
        }
    }

    /// <summary>Reads at most limit + 1 bytes, so a longer body shows without taking all of it.</summary>
    static async Task<byte[]> ReadBounded(Stream stream, int limit, CancellationToken token)
    {
        var cap = (long)limit + 1;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (buffer.Length < cap)
        {
            var want = (int)Math.Min(chunk.Length, cap - buffer.Length);
            var read = await stream.ReadAsync(chunk.AsMemory(0, want), token).ConfigureAwait(false);
            if (read == 0) break;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static string TooBig(int limit) => $"body larger than {limit} bytes";

    /// <summary>The innermost message of a network failure (the socket's words, not the body).</summary>
    static string Reason(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return inner is SocketException s ? $"{s.SocketErrorCode}: {s.Message}" : inner.Message;
    }

    void Finish(WebResult outcome, string message)
    {
        if (isDone) return;
        if (outcome != WebResult.Success && outcome != WebResult.ProtocolError) Volatile.Write(ref _data, []);
        Volatile.Write(ref _error, message);
        if (Interlocked.CompareExchange(ref _result, (int)outcome, (int)WebResult.InProgress) != (int)WebResult.InProgress) return;
        _done.TrySetResult(this);
    }
}

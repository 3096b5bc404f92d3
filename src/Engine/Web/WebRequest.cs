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
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public int MaxBodyBytes { get; init; } = 1 << 20;
    public string? ContentType { get; init; }
}

/// <summary>
/// One HTTP request (http, https, or file URLs) run in the background and polled from the main thread once
/// a frame (<see cref="isDone"/>), or awaited through <see cref="Completion"/> on any thread. The body is
/// bounded in size and the whole request in time; 100-continue is never sent; no proxy is used.
/// </summary>
public sealed class WebRequest : IDisposable
{
    WebRequest() => throw new NotImplementedException();

    public static WebRequest Get(string url, WebRequestOptions? options = null) => throw new NotImplementedException();
    public static WebRequest Post(string url, byte[] body, string contentType, WebRequestOptions? options = null) => throw new NotImplementedException();

    public string url => throw new NotImplementedException();
    public bool isDone => throw new NotImplementedException();
    public WebResult result => throw new NotImplementedException();
    public long responseCode => throw new NotImplementedException();
    /// <summary>What went wrong, for the log (never the body); empty on success.</summary>
    public string error => throw new NotImplementedException();
    public byte[] data => throw new NotImplementedException();
    /// <summary>The body as UTF-8 text.</summary>
    public string text => throw new NotImplementedException();

    /// <summary>Completes (on a pool thread) when the request has ended, however it ended.</summary>
    public Task<WebRequest> Completion => throw new NotImplementedException();

    /// <summary>Cancels a request still running (it then ends as a connection error).</summary>
    public void Dispose() => throw new NotImplementedException();
}

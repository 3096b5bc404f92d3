namespace Ridgehaul.Publisher;

/// <summary>Reads the listening addresses and keeps the server on this machine unless told otherwise.</summary>
public static class ListenAddresses
{
    /// <summary>
    /// The addresses of a ';'-separated list; each must be an absolute http URL with a host, and, unless
    /// <paramref name="allowRemote"/>, a loopback one (127.0.0.0/8, ::1 or localhost).
    /// </summary>
    public static IReadOnlyList<string> Parse(string urls, bool allowRemote)
    {
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0) throw new PublisherStartupException("No address to listen on was given.");
        foreach (var url in list)
        {
            // Wildcards ("http://*:80", "http://+:80") are not URLs to Uri and listen on every interface.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
                throw new PublisherStartupException($"'{url}' is not an address to listen on (like http://127.0.0.1:5080).");
            if (!allowRemote && !IsLoopback(uri))
                throw new PublisherStartupException($"'{url}' is not a loopback address: the server stays on this machine unless --allow-remote is given.");
        }
        return list;
    }

    /// <summary>localhost, 127.0.0.0/8 or ::1.</summary>
    public static bool IsLoopback(Uri uri) => uri.IsLoopback;
}

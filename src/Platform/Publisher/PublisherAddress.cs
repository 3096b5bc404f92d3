namespace Ridgehaul.Platform.Publisher;

/// <summary>
/// The one base address every online feature derives its addresses from (the publisher server). Scene
/// values are full addresses or paths; <see cref="Resolve"/> keeps their path and query and puts them on
/// the base when one is set. With the game offline nothing resolves, and online features do nothing.
/// Set once, before the runtime starts; read from any thread.
/// </summary>
public static class PublisherAddress
{
    static volatile Uri? _base;
    static volatile bool _offline;

    /// <summary>The base set for this run (from --server, or the run script); null: the scene values stand as written.</summary>
    /// <exception cref="ArgumentException">The value is not an absolute http or https address.</exception>
    public static Uri? Base
    {
        get => _base;
        set => _base = value is null || IsWeb(value)
            ? value
            : throw new ArgumentException($"The publisher server's address must be an absolute http or https address, not '{value}'.", nameof(value));
    }

    /// <summary>True when the run is offline (--offline): <see cref="Resolve"/> answers null.</summary>
    public static bool Offline { get => _offline; set => _offline = value; }

    /// <summary>
    /// The address to use for a scene-configured one: null when offline or the value is empty or not http(s);
    /// otherwise the value's path and query on the base (when set), or the value itself.
    /// </summary>
    /// <remarks>
    /// A value starting with "/" is a path on the base (null without one). A base with a path of its own
    /// ("http://host/prefix") puts the value's path below it. The path and query are kept as written, so a
    /// value ending in "?t=" still takes the digits appended to it.
    /// </remarks>
    public static string? Resolve(string configured)
    {
        if (Offline || string.IsNullOrWhiteSpace(configured)) return null;
        configured = configured.Trim();
        var root = Base;
        if (configured.StartsWith('/')) return root is null ? null : Join(root, configured);
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri) || !IsWeb(uri)) return null;
        if (root is null) return configured;
        // The path and query as written: after the authority, up to a fragment.
        var authorityEnd = configured.IndexOfAny(['/', '?', '#'], uri.Scheme.Length + 3);
        var rest = authorityEnd < 0 ? "/" : configured[authorityEnd] == '/' ? configured[authorityEnd..] : "/" + configured[authorityEnd..];
        var fragment = rest.IndexOf('#');
        return Join(root, fragment < 0 ? rest : rest[..fragment]);
    }

    /// <summary>Back to no base and online (for tests that set them).</summary>
    public static void Reset()
    {
        _base = null;
        _offline = false;
    }

    static bool IsWeb(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    static string Join(Uri root, string pathAndQuery) =>
        root.GetLeftPart(UriPartial.Authority) + root.AbsolutePath.TrimEnd('/') + pathAndQuery;
}

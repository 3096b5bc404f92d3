namespace Ridgehaul.Platform.Publisher;

/// <summary>
/// The one base address every online feature derives its addresses from (the publisher server). Scene
/// values are full addresses or paths; <see cref="Resolve"/> keeps their path and query and puts them on
/// the base when one is set. With the game offline nothing resolves, and online features do nothing.
/// </summary>
public static class PublisherAddress
{
    /// <summary>The base set for this run (from --server, or the run script); null: the scene values stand as written.</summary>
    public static Uri? Base { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>True when the run is offline (--offline): <see cref="Resolve"/> answers null.</summary>
    public static bool Offline { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>
    /// The address to use for a scene-configured one: null when offline or the value is empty or not http(s);
    /// otherwise the value's path and query on the base (when set), or the value itself.
    /// </summary>
    public static string? Resolve(string configured) => throw new NotImplementedException();
}

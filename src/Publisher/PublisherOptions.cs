namespace Ridgehaul.Publisher;

/// <summary>How one publisher server is set up: where it listens, which folder it serves and what it tells.</summary>
public sealed class PublisherOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Listening addresses, separated by ';'. Port 0 takes a free port.</summary>
    public string Urls { get; init; } = DefaultUrls;

    /// <summary>
    /// The publisher folder (adflags.json, networks.json, creatives.json, creatives/); null: the shipped one,
    /// found by <see cref="PublisherRoot.FindDefault"/>.
    /// </summary>
    public string? Root { get; init; }

    /// <summary>A networks file to use in place of the root's networks.json.</summary>
    public string? NetworksFile { get; init; }

    /// <summary>When set, the bound base address (like "http://127.0.0.1:41234") is written here once listening.</summary>
    public string? PortFile { get; init; }

    /// <summary>Allows listening on addresses other than loopback ones.</summary>
    public bool AllowRemote { get; init; }

    /// <summary>
    /// Outages the admin route (POST /admin/outage?seconds=N, from this machine only) may ask for; null: no
    /// admin route.
    /// </summary>
    public OutageRequests? Outages { get; init; }

    /// <summary>
    /// The folder of what the server collects (analytics, crash reports, messaging, replaced flag documents);
    /// null: "publisher-data" beside the server's binary.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The token the dashboard's edit form asks for; null: the dashboard only shows.</summary>
    public string? DashboardToken { get; init; }

    /// <summary>The application whose ad-flag entry the dashboard edits.</summary>
    public string GameId { get; init; } = "com.ridgehaul.game";

    /// <summary>Where the one line per request goes; null: the console.</summary>
    public TextWriter? RequestLog { get; init; }
}

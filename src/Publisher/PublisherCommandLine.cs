/*
 * Turns the process arguments into a PublisherOptions, reading them once from left to right. There
 * are three outcomes: options to start with, null when help is asked for, and a FormatException
 * whose message the program prints before it exits with code 2. Files and folders that must
 * already exist are checked here; addresses and the content of the publisher folder are checked
 * later, when the server is built.
 */
namespace Ridgehaul.Publisher;

/// <summary>The server's options.</summary>
public static class PublisherCommandLine
{
    public const string Usage = """
        Ridgehaul publisher server — the ad-flag document, sample ad networks and their creatives.

        Usage: Ridgehaul.Publisher [options]
          --urls URL          listen on URL (';' between several); default http://127.0.0.1:5080; port 0 takes a free one
          --allow-remote      allow addresses other than loopback ones (127.0.0.1, ::1, localhost)
          --root DIR          the publisher folder (adflags.json, networks.json, creatives.json, creatives/);
                              default: the shipped content/publisher
          --networks FILE     use FILE in place of the folder's networks.json
          --port-file PATH    write the bound base address (like http://127.0.0.1:41234) to PATH once listening
          --admin             offer POST /admin/outage?seconds=N to callers on this machine: the server stops
                              listening for N seconds (1–300) and then listens again on the same address
          --data DIR          keep what the server collects (analytics, crash reports, messaging, earlier flag
                              documents) in DIR/collector.db; default: publisher-data beside the server
          --dashboard-token-file FILE
                              the dashboard's edit form asks for the token in FILE (at least 16 characters);
                              without it the dashboard at /dashboard only shows
          --help              show this text
        """;

    /// <summary>The options, or null for --help; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static PublisherOptions? Parse(IReadOnlyList<string> args)
    {
        // These hold when an option is absent. An option given twice keeps its last value, since
        // each case just assigns.
        string urls = PublisherOptions.DefaultUrls;
        string? root = null, networks = null, portFile = null, data = null, token = null;
        bool allowRemote = false, admin = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option. With "--port-file --admin" the next argument starts with "--", so it
            // throws "--port-file needs a value."
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new FormatException($"{arg} needs a value.");
            switch (arg)
            {
                case "--urls": urls = Value(); break;
                case "--allow-remote": allowRemote = true; break;
                case "--root":
                    root = Value();
                    if (!Directory.Exists(root)) throw new FormatException($"--root: there is no folder '{root}'.");
                    break;
                case "--networks":
                    networks = Value();
                    if (!File.Exists(networks)) throw new FormatException($"--networks: there is no file '{networks}'.");
                    break;
                case "--port-file": portFile = Value(); break;
                case "--admin": admin = true; break;
                case "--data": data = Value(); break;
                case "--dashboard-token-file":
                    var file = Value();
                    if (!File.Exists(file)) throw new FormatException($"--dashboard-token-file: there is no file '{file}'.");
                    // Trimmed before the length is counted: 15 characters and a newline make 15,
                    // which is refused. A line break left inside the text is a control character
                    // and is refused too.
                    token = File.ReadAllText(file).Trim();
                    if (token.Length < 16 || token.Any(char.IsControl)) throw new FormatException("--dashboard-token-file: the token must be one line of at least 16 characters.");
                    break;
                // Returns at once, so arguments after it are not looked at, while a bad one before
                // it has already thrown.
                case "--help" or "-h": return null;
                default: throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        // Outages being non-null is what makes the server offer the admin route and the program
        // wait for outage requests. A null Root or DataDir is given its default when the server is
        // built.
        return new PublisherOptions { Urls = urls, AllowRemote = allowRemote, Root = root, NetworksFile = networks, PortFile = portFile,
            Outages = admin ? new OutageRequests() : null, DataDir = data, DashboardToken = token };
    }
}

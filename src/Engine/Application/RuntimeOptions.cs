namespace Ridgehaul.Engine;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The window, or the headless stand-in.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>Where the preference store and the log live; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Content folders searched in order; empty for the shipped content folder.</summary>
    public IReadOnlyList<string> ContentRoots { get; init; } = [];

    /// <summary>File name of the preference store inside the data folder.</summary>
    public string PreferencesFile { get; init; } = "preferences.db";

    /// <summary>Write the engine log to "ridgehaul.log" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>
    /// Background scene loads finish by the end of the frame that asked for them, so a run is the same every
    /// time (on by default without a window; a window never waits for the disk).
    /// </summary>
    public bool? DeterministicLoads { get; init; }

    /// <summary>Keep the preference store in memory only (tools that must not touch the player's files).</summary>
    public bool InMemoryPreferences { get; init; }

    /// <summary>
    /// What <see cref="Application.internetReachability"/> reports; null for the default: always reachable
    /// without a window (runs are the same on every machine), the machine's network interfaces with one.
    /// </summary>
    public INetworkStatus? Network { get; init; }
}

/*
 * Builds a complete publisher folder on disk, with flags, networks, creatives and pictures, for
 * tests that need known content. The constructor writes everything, a test may then replace a file
 * through Write before or after it starts a server, and Dispose deletes the whole tree.
 * FailingNetworks lies in the same folder but has no effect until its path is passed as the
 * networks file.
 */
namespace Ridgehaul.Publisher.Tests;

/// <summary>
/// A small publisher folder in a temporary directory: one full-screen creative and one banner, "max" always
/// fills, "admob" never does, both answer at once. <see cref="FailingNetworks"/> makes every request fail.
/// </summary>
sealed class FixtureRoot : IDisposable
{
    // A 1×1 opaque PNG.
    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP4/58BAAT/Av7u2V4AAAAASUVORK5CYII=");

    public FixtureRoot()
    {
        Path = Directory.CreateTempSubdirectory("ridgehaul-publisher-").FullName;
        // Path is this class's own property here, so the framework's class of that name has to be
        // written out in full.
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "creatives"));
        Write("adflags.json", """{ "AdIds": [ { "BundleId": "com.example.one", "ShowAdsFlag": true, "InGameAdsDelayTime": "60" } ] }""");
        Write("networks.json", Networks(maxFill: 1, admobFill: 0, error: 0));
        Write("creatives.json", """
            { "creatives": [
              { "id": "big", "title": "Big <Ad>", "picture": "big.png", "formats": ["interstitial", "rewarded", "appopen"], "secondsBeforeClose": 4, "rewardedSeconds": 9 },
              { "id": "strip", "title": "Strip", "picture": "strip.png", "formats": ["banner"], "size": "320x50", "secondsBeforeClose": 0, "rewardedSeconds": 0 }
            ] }
            """);
        File.WriteAllBytes(System.IO.Path.Combine(Path, "creatives", "big.png"), Png);
        File.WriteAllBytes(System.IO.Path.Combine(Path, "creatives", "strip.png"), Png);
        FailingNetworks = System.IO.Path.Combine(Path, "failing.json");
        // Both networks would fill at rate 1, which leaves the error rate as the sole reason for a
        // failure.
        File.WriteAllText(FailingNetworks, Networks(maxFill: 1, admobFill: 1, error: 1));
    }

    public string Path { get; }
    public string FailingNetworks { get; }

    /// <summary>
    /// Replaces a file that already exists; a subfolder in the name must have been created
    /// beforehand.
    /// </summary>
    public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(Path, name), text);

    /// <summary>
    /// Callers pass just 0 and 1, whose text has no decimal separator and so stays valid JSON under
    /// a culture that writes a comma.
    /// </summary>
    static string Networks(double maxFill, double admobFill, double error) => $$"""
        {
          "max": { "fillRate": {{maxFill}}, "errorRate": {{error}}, "latencyMs": { "min": 0, "max": 0 }, "seed": 1 },
          "admob": { "fillRate": {{admobFill}}, "errorRate": {{error}}, "latencyMs": { "min": 0, "max": 0 }, "seed": 2 }
        }
        """;

    public void Dispose() => Directory.Delete(Path, true);
}

namespace Ridgehaul.Game.Tests;

/// <summary>
/// The scripted promotion walk, run as a player would run it: the real executable, headless, against the
/// publisher server in a process of its own on a free loopback port (with its admin route, so the walk can
/// stop it for the last step).
/// </summary>
public class PromoWalkTests
{
    static readonly string[] StepNames =
    [
        "boot", "catalogues", "carousel", "more-games", "install", "store-link", "next-ad-gauge", "countdown",
        "interstitial", "self-promotion", "offline-start",
    ];

    [Fact]
    public void Every_step_of_the_walk_works_against_the_publisher_server()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-promo-walk-").FullName;
        var portFile = Path.Combine(dataDir, "publisher.url");
        using var server = AdsWalkTests.StartPublisher(portFile);
        try
        {
            var url = AdsWalkTests.WaitForUrl(portFile, server);
            var (code, stdout, stderr) = GameExecutable.Run("--headless", "--server", url, "--autoplay", "promo", "--data-dir", Path.Combine(dataDir, "game"));

            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.StartsWith("promo: ")).ToList();
            Assert.True(code == 0, stdout + stderr);
            Assert.Equal(StepNames, lines.Select(l => l.Split(' ')[1]));
            Assert.All(lines, l => Assert.StartsWith("ok", l.Split(' ', 3)[2]));
            Assert.Contains("tractorValleyFeature.jpg", lines.Single(l => l.StartsWith("promo: self-promotion")));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Without_a_server_the_first_step_fails_and_says_how_to_get_one()
    {
        var fresh = Directory.CreateTempSubdirectory("ridgehaul-promo-walk-").FullName;
        try
        {
            var (code, stdout, _) = GameExecutable.Run("--headless", "--offline", "--autoplay", "promo", "--data-dir", fresh);
            Assert.Equal(1, code);
            Assert.Contains("promo: boot FAIL the walk needs the publisher server", stdout);
        }
        finally
        {
            Directory.Delete(fresh, true);
        }
    }
}

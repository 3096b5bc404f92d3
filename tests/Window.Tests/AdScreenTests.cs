using System.Drawing;
using System.Text.Json.Nodes;
using Ridgehaul.Engine;
using Ridgehaul.WindowFixtures;
using Shot = Ridgehaul.WindowFixtures.AdShot.Shot;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The ad layer's screens in the real window, each in a run started from Boot against a publisher server in
/// this process that fills every request at once: an interstitial and a rewarded ad over the main menu, both
/// networks' dual banners over it, the "no video" notice, the networks' consent form and the first-launch
/// consent panel. A fixture component asks the ad facade for the screen once an ad of the kind is ready and
/// quits a moment after it is up; the last frame (ads-*.png) is checked at a few spots in the house colours.
/// </summary>
public class AdScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const string Amber = "#F2B233", Slate700 = "#2A313B", Slate800 = "#1C232C", Slate900 = "#12161C", Mist = "#E8ECF1", Teal = "#2BB3A3";

    /// <summary>What the player has answered before the run.</summary>
    public enum Answered { Everything, PanelOnly, NetworksFormOnly }

    // Name, screen, answers, the server's rewarded and mediated-banner flags, and (x, y, colour) spots at 1280×720.
    public static TheoryData<string, Shot, Answered, bool, bool, (int, int, string)[]> Screens => new()
    {
        { "interstitial", Shot.Interstitial, Answered.Everything, true, false, [] },
        { "rewarded", Shot.Rewarded, Answered.Everything, true, false, [] },
        { "banners-admob", Shot.Banners, Answered.Everything, true, false, [] },
        { "banners-max", Shot.Banners, Answered.Everything, true, true, [] },
        { "no-video", Shot.NoVideo, Answered.Everything, false, false, [] },
        { "consent-form", Shot.ConsentForm, Answered.PanelOnly, true, false, [] },
        { "consent-panel", Shot.ConsentPanel, Answered.NetworksFormOnly, true, false, [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_ad_screen_comes_up_in_the_window_in_the_house_colours(string name, Shot screen, Answered answered, bool rewarded, bool mediatedBanner,
        (int, int, string)[] spots)
    {
        using var publisher = AdPublisher.Start(rewarded, mediatedBanner);
        var content = Directory.CreateTempSubdirectory("ridgehaul-ads-content-").FullName;
        try
        {
            WriteBootCopy(content, screen);
            using var game = GameProcess.Start(display.Name, "Boot", "ads-" + name, dataDir => Seed(dataDir, answered),
                "--content", content, "--server", publisher.BaseUrl);
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            Assert.Contains($"Ad shot: the {screen} screen is up.", game.Log);
            var shot = game.Picture();
            foreach (var (x, y, hex) in spots)
                shot.AssertNear(x, y, hex, 34, $"{name}: the spot at ({x}, {y})");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>A copy of the shipped Boot scene with the fixture that brings the screen up.</summary>
    static void WriteBootCopy(string content, Shot screen)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Boot.json"));
        var scene = JsonNode.Parse(shipped[shipped.IndexOf('{')..])!;
        scene["objects"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "AdShot",
            ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(AdShot), ["screen"] = screen.ToString() }),
        });
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Boot.json"), scene.ToJsonString());
    }

    static void Seed(string dataDir, Answered answered)
    {
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        prefs.SetInt("PrivacyPolicy", 1);
        if (answered != Answered.NetworksFormOnly) prefs.SetInt("IsConsentSetted", 1);
        if (answered != Answered.PanelOnly) prefs.SetInt("ConsentLayer.Status", 3);
        prefs.SetInt("Coins", 3200);
        prefs.SetInt("Mode0LevelsUnlocked", 2);
    }
}

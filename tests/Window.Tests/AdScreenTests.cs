using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Ridgehaul.Engine;
using Ridgehaul.WindowFixtures;
using Shot = Ridgehaul.WindowFixtures.AdShot.Shot;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The ad layer's screens in the real window, each in a run started from Boot against a publisher server in
/// this process that fills every request at once: an interstitial and a rewarded ad over the main menu (and
/// the question on closing the rewarded one early), both networks' dual banners over it, the "no video"
/// notice, the networks' consent form and the first-launch consent panel. A fixture component asks the ad
/// facade for the screen once an ad of the kind is ready and quits a moment after it is up; the last frame
/// (ads-*.png) is checked at a few spots in the house colours.
/// </summary>
public class AdScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const string Amber = "#F2B233", Slate700 = "#2A313B", Slate800 = "#1C232C", Slate900 = "#12161C", Teal = "#2BB3A3", Black = "#000000";

    /// <summary>The sky near the top of the menu's view (and of the full-screen creative).</summary>
    const string Sky = "#9CC8EC";

    /// <summary>What the player has answered before the run.</summary>
    public enum Answered { Everything, PanelOnly, NetworksFormOnly }

    // Full-screen ads: the "Ad" badge top left, the backdrop beside the creative, the creative's own "PLAY NOW",
    // the title strip along the bottom and the "Close in N" pill top right (a rewarded ad adds its countdown
    // pill top centre, where an interstitial shows the creative's sky).
    static readonly (int, int, string)[] FullScreen =
        [(30, 30, Amber), (20, 300, Slate900), (920, 560, Teal), (200, 680, Slate800), (1250, 50, Slate800)];

    // Banner creatives top left and top right: their panel and their teal "PLAY".
    static readonly (int, int, string)[] Banners = [(180, 45, Slate800), (250, 15, Teal), (1100, 45, Slate800), (1210, 15, Teal)];

    // Name, screen, answers, the server's rewarded and mediated-banner flags, and (x, y, colour) spots at 1280×720.
    public static TheoryData<string, Shot, Answered, bool, bool, (int, int, string)[]> Screens => new()
    {
        { "interstitial", Shot.Interstitial, Answered.Everything, true, false, [.. FullScreen, (490, 35, Sky)] },
        { "rewarded", Shot.Rewarded, Answered.Everything, true, false, [.. FullScreen, (490, 35, Slate800)] },
        // Closing a rewarded ad before its reward: the question's panel with KEEP WATCHING and CLOSE VIDEO.
        { "close-question", Shot.CloseQuestion, Answered.Everything, true, false, [(340, 300, Slate800), (370, 440, Amber), (910, 440, Slate700)] },
        // AdMob banners have the black bar behind them, right across the top; MAX ones leave the sky showing.
        { "banners-admob", Shot.Banners, Answered.Everything, true, false, [.. Banners, (640, 30, Black), (640, 46, Black)] },
        { "banners-max", Shot.Banners, Answered.Everything, true, true, [.. Banners, (640, 30, Sky)] },
        { "no-video", Shot.NoVideo, Answered.Everything, false, false, [(340, 600, Slate800), (640, 600, Slate800), (940, 640, Slate800)] },
        { "consent-form", Shot.ConsentForm, Answered.PanelOnly, true, false,
            [(330, 500, Amber), (660, 500, Slate700), (280, 420, Slate800), (100, 100, Slate900)] },
        { "consent-panel", Shot.ConsentPanel, Answered.NetworksFormOnly, true, false,
            [(680, 460, Amber), (380, 465, Slate700), (280, 400, Slate800)] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_ad_screen_comes_up_in_the_window_in_the_house_colours(string name, Shot screen, Answered answered, bool rewarded, bool mediatedBanner,
        (int, int, string)[] spots)
    {
        using var publisher = AdPublisher.Start(rewarded, mediatedBanner, screen == Shot.CloseQuestion ? 1 : AdPublisher.CloseSeconds);
        using var content = BootWithFixture.Component(nameof(AdShot), ("screen", screen.ToString()));
        using var game = GameProcess.Start(display.Name, "Boot", "ads-" + name, dataDir => Seed(dataDir, answered),
            "--content", content.Folder, "--server", publisher.BaseUrl);
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains($"Ad shot: the {screen} screen is up", game.Log);
        if (screen == Shot.Rewarded)
        {
            // Part way through the countdown: neither the full wait nor the reward yet.
            var left = int.Parse(Regex.Match(game.Log, @"screen is up \(Reward in (\d+) s\)").Groups[1].Value);
            Assert.InRange(left, 1, AdPublisher.RewardSeconds - 1);
        }
        var shot = game.Picture();
        foreach (var (x, y, hex) in spots)
            shot.AssertNear(x, y, hex, 34, $"{name}: the spot at ({x}, {y})");
    }

    static void Seed(string dataDir, Answered answered)
    {
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        prefs.SetInt("PrivacyPolicy", 1);
        prefs.SetInt("Notifications.Permission", 1); // the reminder question answered earlier
        if (answered != Answered.NetworksFormOnly) prefs.SetInt("IsConsentSetted", 1);
        if (answered != Answered.PanelOnly) prefs.SetInt("ConsentLayer.Status", 3);
        prefs.SetInt("Coins", 3200);
        prefs.SetInt("Mode0LevelsUnlocked", 2);
    }
}

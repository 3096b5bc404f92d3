using Ridgehaul.WindowFixtures;
using Shot = Ridgehaul.WindowFixtures.PromoShot.Shot;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The cross-promotion's screens and the gameplay ad's countdown in the real window, each in a run started
/// from Boot against a publisher server in this process serving the shipped catalogues and pictures. A
/// fixture component brings the screen up and quits a moment after; the last frame (promo-*.png) is
/// checked at a few spots in the house colours (at 1280×720).
/// </summary>
public class PromoScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const string Amber = "#F2B233", Teal = "#2BB3A3", Slate700 = "#2A313B", Slate800 = "#1C232C";

    public static TheoryData<string, Shot, (int, int, string)[]> Screens => new()
    {
        // The icon at the left of the title screen: its close button, and the title band of the game's picture.
        { "carousel", Shot.Carousel, [(160, 202, Slate700), (40, 326, Slate800), (560, 370, Amber)] },
        // Four cards with their GET buttons, their insets and CLOSE.
        { "more-games", Shot.MoreGames, [(190, 508, Teal), (934, 508, Teal), (158, 530, Slate700), (560, 612, Slate700), (130, 100, Slate800)] },
        // The featured game's picture (its own "PLAY NOW"), CLOSE and INSTALL.
        { "full-screen", Shot.FullScreen, [(880, 540, Teal), (440, 636, Slate700), (670, 636, Amber), (150, 300, Slate800)] },
        // The countdown's panel over the driving screen.
        { "countdown", Shot.Countdown, [(640, 142, Slate800), (400, 150, Slate800)] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_promotion_screen_comes_up_in_the_window_in_the_house_colours(string name, Shot screen, (int, int, string)[] spots)
    {
        using var publisher = PromoPublisher.Start();
        using var content = BootWithFixture.Component(nameof(PromoShot), ("screen", screen.ToString()));
        using var game = GameProcess.Start(display.Name, "Boot", "promo-" + name, dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir, coins: 3200), "--content", content.Folder, "--server", publisher.BaseUrl);
        game.WaitForExit(90);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains($"Promo shot: the {screen} screen is up", game.Log);
        var shot = game.Picture();
        foreach (var (x, y, hex) in spots)
            shot.AssertNear(x, y, hex, 40, $"{name}: the spot at ({x}, {y})");
    }
}

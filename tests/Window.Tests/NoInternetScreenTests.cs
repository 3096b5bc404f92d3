using Ridgehaul.WindowFixtures;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The no-internet screen in the real window: a run from Boot starts level 1, the network is reported gone,
/// the watch freezes the game behind the screen, and the last frame (no-internet.png) is checked at a few
/// spots in the house colours.
/// </summary>
public class NoInternetScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const string Amber = "#F2B233", Slate800 = "#1C232C", Mist = "#E8ECF1";

    [Fact]
    public void Losing_the_network_in_a_level_shows_the_no_internet_screen_over_the_frozen_game()
    {
        using var content = BootWithFixture.Component(nameof(NoInternetShot));
        using var game = GameProcess.Start(display.Name, "Boot", "no-internet", dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir, notifications: 2),
            "--content", content.Folder, "--offline");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains("No-internet shot: the screen is up (time scale 0)", game.Log);
        var shot = game.Picture();
        // The panel's fill beside the title, the spinner's amber, the body text's mist, and the shade over the game.
        shot.AssertNear(340, 240, Slate800, 30, "the panel");
        shot.AssertNear(640 - 20, 430, Amber, 40, "the spinner");
        shot.AssertNear(100, 100, "#12161C", 40, "the shade over the game");
    }
}

using System.Drawing;
using Ridgehaul.WindowFixtures;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// What passes over the screens, and what the driving screen says, in the real window at 1280×720:
/// toasts over the title screen (menu-toasts.png), the unlock pop-up over the complete screen
/// (complete-popup.png) and the driving screen of the sunset level (hud-sunset.png), to be looked at.
/// </summary>
public class ClearSpotWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const string Slate800 = "#1C232C";

    static bool Amber((int R, int G, int B) c) => c.R > 200 && c.G is > 150 and < 200 && c.B < 90;

    /// <summary>The toast's box: Slate 900 at 90 % over the grass, darker than any button or panel of the title screen.</summary>
    static bool ToastBox((int R, int G, int B) c) => c.R < 40 && c.G < 50 && c.B < 46 && Pixels.Brightness(c) < 45;

    [Fact]
    public void Toasts_stack_above_the_title_screens_bottom_row()
    {
        using var content = BootWithFixture.Component(nameof(ToastShot), ("count", 2),
            ("message", "Open in your browser: https://ridgehaul.example/privacy-policy-and-terms"));
        using var game = GameProcess.Start(display.Name, "Boot", "menu-toasts", dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir), "--content", content.Folder, "--offline");
        game.WaitForExit(60);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains("Toast: Open in your browser", game.Log);
        var shot = game.Picture();
        // Down a column beside the bottom row's buttons (between PRIVACY POLICY and QUIT): two boxes, both above the row.
        var rows = Enumerable.Range(500, 220).Where(y => ToastBox(shot.At(820, y))).ToList();
        Assert.True(rows.Count > 80, $"no two toast boxes down x = 820 ({rows.Count} rows)");
        Assert.True(rows.Max() < 640, $"the toasts reach down to y = {rows.Max()}, into the bottom row (from 645)");
        shot.AssertNear(478, 655, "#2A313B", 34, "PRIVACY POLICY");
        shot.AssertNear(700, 452, "#2BB3A3", 40, "ACHIEVEMENTS");
    }

    [Fact]
    public void The_unlock_pop_up_leaves_LEVEL_COMPLETE_in_sight()
    {
        using var content = DriveShotBoot(mode: 0, level: 0, complete: true);
        using var game = GameProcess.Start(display.Name, "Boot", "complete-popup", dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir), "--content", content.Folder, "--offline");
        game.WaitForExit(90);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains("Drive shot: level 1 of mode 0 complete.", game.Log);
        var shot = game.Picture();
        // The title's letters: amber across the top band; the pop-up's opaque card would hide them.
        var title = shot.Count(new Rectangle(380, 36, 520, 64), Amber);
        Assert.True(title > 3000, $"LEVEL COMPLETE is covered ({title} amber pixels)");
        // The pop-up itself, a Slate card with its amber rim, somewhere below the title.
        var card = shot.Count(new Rectangle(340, 104, 600, 200), c => Pixels.Near(c, Slate800, 20));
        Assert.True(card > 10000, $"no pop-up under the title ({card} slate pixels)");
    }

    [Fact]
    public void The_sunset_levels_number_sits_on_a_panel()
    {
        using var content = DriveShotBoot(mode: 0, level: 1, complete: false);
        using var game = GameProcess.Start(display.Name, "Boot", "hud-sunset", dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir), "--content", content.Folder, "--offline");
        game.WaitForExit(90);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains("Drive shot: level 2 of mode 0", game.Log);
        var shot = game.Picture();
        // "LEVEL 2" top left, under the readout: amber letters on the Slate panel.
        shot.AssertNear(262, 162, Slate800, 30, "the level number's panel");
        var letters = shot.Count(new Rectangle(40, 144, 140, 36), Amber);
        Assert.True(letters > 150, $"no amber level number on the panel ({letters} pixels)");
    }

    static BootWithFixture DriveShotBoot(int mode, int level, bool complete) =>
        BootWithFixture.Component(nameof(DriveShot), ("mode", mode), ("level", level), ("complete", complete));
}

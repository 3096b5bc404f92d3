using System.Drawing;
using System.Text.Json.Nodes;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;
using Ridgehaul.WindowFixtures;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The driving screen of the first passenger level in the real window, started from Boot and played into by a
/// fixture, once in each of the follow camera's views (drive-chase.png, drive-high.png, drive-cab.png): the bus
/// where each view puts it, the route ribbon on the road and the minimap top right with the route on it.
/// </summary>
public class FollowCameraWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>The minimap's frame on the 1280×720 screen (the HUD's "MiniMap", 180 × 180 design px).</summary>
    static readonly Rectangle MiniMap = new(863, 107, 174, 174);

    /// <summary>The middle of the picture: its upper part (where the high view has the bus) and its lower part (the chase view's bus).</summary>
    static readonly Rectangle Upper = new(560, 240, 160, 180), Lower = new(560, 450, 160, 230);

    static bool White((int R, int G, int B) c) => c.R > 215 && c.G > 215 && c.B > 215 && Math.Abs(c.B - c.R) < 12;      // not the pale sky at the horizon

    /// <summary>The route ribbon's amber over the ground, or the target's pin.</summary>
    static bool Amber((int R, int G, int B) c) => c.R > 180 && c.G is > 120 and < 215 && c.B < 120 && c.R > c.B + 90;

    [Theory]
    [InlineData(CameraView.Chase)]
    [InlineData(CameraView.High)]
    [InlineData(CameraView.Cab)]
    public void Each_view_shows_the_road_ahead_and_the_minimap_with_the_route(CameraView view)
    {
        using var content = BootWithFixture.Component(nameof(DriveShot), ("view", view.ToString()));
        using var game = GameProcess.Start(display.Name, "Boot", "drive-" + view.ToString().ToLowerInvariant(), dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir), "--content", content.Folder, "--offline");
        game.WaitForExit(90);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains($"Drive shot: level 1 of mode 0, the {view} view.", game.Log);
        var shot = game.Picture();

        var mapAmber = shot.Count(MiniMap, Amber);
        Assert.True(mapAmber > 40, $"{view}: the minimap shows no route or pin ({mapAmber} amber pixels)");
        var bus = shot.Count(MiniMap, White);
        Assert.True(bus > 150, $"{view}: the minimap does not show the bus's roof ({bus} white pixels)");
        var sky = shot.Count(MiniMap, c => c.B > c.G + 20 && c.B > 200);
        Assert.True(sky < 40, $"{view}: the minimap shows sky ({sky} pixels), not the ground from above");

        var upper = shot.Count(Upper, White);
        var lower = shot.Count(Lower, White);
        var amber = shot.Count(new Rectangle(320, 200, 640, 420), Amber);
        switch (view)
        {
            case CameraView.Chase:
                // The bus's white roof fills the middle of the picture, the ribbon runs on ahead of it.
                Assert.True(lower > 8000, $"chase: the bus is not in the lower middle of the picture ({lower} white pixels)");
                break;
            case CameraView.High:
                // Smaller and further up the picture, looked down on.
                Assert.True(upper > 1500 && lower < 1500, $"high: the bus is not up the middle of the picture ({upper} white above, {lower} below)");
                break;
            case CameraView.Cab:
                // From over the cab, the roof is out of sight: the road and the ribbon fill the middle.
                Assert.True(upper + lower < 400, $"cab: the bus's roof is in the picture ({upper + lower} white pixels)");
                break;
        }
        Assert.True(amber > 500, $"{view}: no route ribbon on the road ({amber} amber pixels)");
    }
}

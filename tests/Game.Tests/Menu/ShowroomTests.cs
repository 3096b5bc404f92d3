/*
 * Runs the menu with scripted clicks and checks what a player would see in the vehicle showroom
 * and in the depot behind the title. Each test builds its own MenuRun, passing a callback where it
 * needs saved preferences such as coins, owned vehicles or the vehicle in use. Play is clicked
 * before anything under VehicleSelection, because that click leads from the title to the showroom.
 * Tests about overlap compare pixel rectangles, and the last one also projects the parked models
 * through the menu camera with the helpers at the end.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Menu;

public class ShowroomTests
{
    [Fact]
    public void The_showroom_shows_each_vehicles_name_price_and_figures_from_its_design()
    {
        using var menu = new MenuRun();
        var showroom = menu.Showroom;
        var fleet = VehicleCatalog.Load()!.vehicles;
        // The loop below runs over the fleet alone, so without this check an extra entry in the
        // showroom would go unnoticed.
        Assert.Equal(fleet.Length, showroom.names.Length);
        for (var i = 0; i < fleet.Length; i++)
        {
            var v = fleet[i];
            Assert.Equal((v.displayName, v.price), (showroom.names[i], showroom.prices[i]));
            // The showroom's arrays run in parallel, one index per vehicle. Acceleration is held
            // in race and braking in brake, so the order here has to match the figures on the
            // left.
            Assert.Equal([v.speed, v.acceleration, v.handling, v.braking], new[] { showroom.Speed[i], showroom.race[i], showroom.handling[i], showroom.brake[i] });
        }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Leaving_full_view_brings_the_coin_bar_back_for_the_mode_and_level_screens(string leave)
    {
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.CoinsKey, 4321));
        menu.Click("Canvas/MainPanel/Play");
        Assert.True(MenuRun.Shown("Canvas/CoinBar"));
        menu.Click("Canvas/VehicleSelection/Panel/FullView");
        Assert.False(MenuRun.Shown("Canvas/CoinBar"));
        menu.Game.Step(60);
        if (leave == "click") menu.Click("Canvas/VehicleSelection/FullView/Exit");
        else
        {
            menu.Game.Backend.Script.Tap(Key.Escape);
            menu.Game.Step(2);
        }
        menu.Game.Step(3);
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/Panel"));
        Assert.True(MenuRun.Shown("Canvas/CoinBar"));
        // The bar has to come back with the saved balance in it, not merely become visible.
        Assert.Equal("4321", MenuRun.TextOf("Canvas/CoinBar/Value"));

        menu.Click("Canvas/VehicleSelection/Panel/Select");
        Assert.True(MenuRun.Shown("Canvas/ModeSelection"));
        Assert.True(MenuRun.Shown("Canvas/CoinBar"));
        menu.Click("Canvas/ModeSelection/Mode1/Go");
        Assert.True(MenuRun.Shown("Canvas/LevelSelection"));
        Assert.True(MenuRun.Shown("Canvas/CoinBar"));
    }

    [Theory]
    [InlineData(2, "SchoolBus", "SCHOOL BUS")]
    [InlineData(5, "DumpTruck", "DUMP TRUCK")]
    [InlineData(3, "CityBus", "CITY BUS")]          // saved but locked: the first vehicle
    public void The_showroom_opens_on_the_vehicle_in_use(int saved, string model, string name)
    {
        using var menu = new MenuRun(prefs =>
        {
            prefs.SetInt(DatabaseManager.CurrentVehicleKey, saved);
            // Vehicles 2 and 5 are marked as owned and 3 is not, which is what makes the last case
            // fall back.
            prefs.SetInt(DatabaseManager.VehicleKey(2), 1);
            prefs.SetInt(DatabaseManager.VehicleKey(5), 1);
        });
        menu.Click("Canvas/MainPanel/Play");
        Assert.True(MenuRun.Shown("Showroom/Turntable/" + model));
        // A single active model proves that the others on the turntable are hidden, not just that
        // the right one is there.
        Assert.Single(MenuRun.Object("Showroom/Turntable").Transform.Children, c => c.SceneObject.ActiveInHierarchy);
        Assert.Equal(name, MenuRun.TextOf("Canvas/VehicleSelection/Panel/Info/Name"));
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/Panel/Select"));
        // Taken from the showroom instead of from saved, since the two differ when the saved
        // vehicle is locked.
        var index = menu.Showroom.currentVehicle;
        // Each arrow shows only if there is a vehicle on that side: at index 0 Previous is hidden,
        // and at the last index Next is.
        Assert.Equal(index > 0, MenuRun.Shown("Canvas/VehicleSelection/Panel/Previous"));
        Assert.Equal(index < menu.Showroom.vehicles.Length - 1, MenuRun.Shown("Canvas/VehicleSelection/Panel/Next"));

        // Select straight away keeps the vehicle in use.
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        // In the locked case this also means that the saved 3 has been replaced by the index the
        // showroom opened on.
        Assert.Equal(index, menu.Game.Int(DatabaseManager.CurrentVehicleKey));
    }

    [Fact]
    public void The_turntable_turns_by_itself_and_a_drag_across_the_showroom_turns_it_further()
    {
        using var menu = new MenuRun();
        menu.Click("Canvas/MainPanel/Play");
        var table = MenuRun.Object("Showroom/Turntable").Transform;
        // A turn about the vertical axis has Y = sin(half angle) and W = cos(half angle), so twice
        // the arctangent gives the angle. At 90° both are about 0.707, the arctangent is 45° and
        // the result is 90.
        float Yaw() => 2f * MathF.Atan2(table.Rotation.Y, table.Rotation.W) * 180f / MathF.PI;
        var script = menu.Game.Backend.Script;

        var idle = Yaw();
        menu.Game.Step(30);
        // The range is centred on 6°, which is half a second at that speed.
        Assert.InRange(Yaw() - idle, 3f, 9f);                     // 12° a second of its own
        // The pointer is put in place before it goes down, so that the drag is just the later move
        // from 640 to 740.
        script.MovePointer(new Vector2(640, 200));
        script.PointerDown();
        menu.Game.Step();
        var held = Yaw();
        script.MovePointer(new Vector2(740, 200));
        menu.Game.Step();
        // 100 pixels at 0.2° make 20°. The match is to two decimals, so the table's own turning
        // must not add to the drag while the pointer is held.
        Assert.Equal(held + 20f, Yaw(), 2);                       // a fifth of a degree a pixel
        script.PointerUp();
        Assert.Empty(menu.Game.Errors);
    }

    [Fact]
    public void No_showroom_button_lies_on_the_stats_card()
    {
        // Starting from vehicle 0, one click on Next reaches vehicle 1, which has a neighbour on
        // both sides.
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.CurrentVehicleKey, 0));
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Next");           // both arrows up
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/Panel/Previous"));
        // Lays the screen out now, so that the rectangles read below match what the clicks have
        // just shown.
        menu.Game.Runtime.Service<UiSystem>().Layout();
        // The card is grown to the smallest rectangle that holds the info box and all four
        // captions, so the gaps between them count as card too.
        var card = MenuRun.Object("Canvas/VehicleSelection/Panel/Info").GetComponent<RectTransform>()!.PixelRect;
        foreach (var caption in new[] { "Speed", "Acceleration", "Handling", "Braking" })
            card = RectangleF.Union(card, MenuRun.Object($"Canvas/VehicleSelection/Panel/{caption}").GetComponent<RectTransform>()!.PixelRect);
        var buttons = MenuRun.Object("Canvas/VehicleSelection/Panel").GetComponentsInChildren<Button>();
        // With no buttons found the loop would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var rect = button.GetComponent<RectTransform>()!.PixelRect;
            // Rectangles that merely share an edge do not intersect, so a button may touch the
            // card.
            Assert.False(rect.IntersectsWith(card), $"{button.SceneObject.Name} at {rect} lies on the stats card {card}");
        }
    }

    [Fact]
    public void The_depot_behind_the_title_shows_the_vehicles_the_player_owns_as_still_scenery()
    {
        using var menu = new MenuRun(prefs =>
        {
            // These coins pay for the vehicle bought further down, so they must cover its price.
            prefs.SetInt(DatabaseManager.CoinsKey, 3000);
            prefs.SetInt(DatabaseManager.VehicleKey(3), 1);
        });
        // The order is that of the vehicle indices, which AssertParked relies on: 0 is CityBus and
        // 3 is LogTruck.
        string[] parked = ["CityBus", "CargoTruck", "SchoolBus", "LogTruck", "CoachBus", "DumpTruck"];
        void AssertParked(params int[] owned)
        {
            // Checks both ways: owned vehicles must show and the rest must be hidden. On a failure
            // the message gives the state found, so an owned LogTruck that is missing reads
            // "LogTruck parked: False".
            for (var i = 0; i < parked.Length; i++)
                Assert.True(owned.Contains(i) == MenuRun.Shown("Depot/Parked" + parked[i]), $"{parked[i]} parked: {!owned.Contains(i)}");
        }
        AssertParked(0, 3);
        menu.Game.Step(2);
        foreach (var name in parked)
        {
            // Inactive parts are included because four of the six models are hidden at this point
            // and must be plain meshes as well.
            var model = MenuRun.Object("Depot/Parked" + name);
            Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            Assert.All(model.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.IsAssignableFrom<MeshRenderer>(c));
        }

        // A vehicle bought in the showroom is parked there when the player comes back to the title.
        menu.Click("Canvas/MainPanel/Play");
        // Next goes from vehicle 0 to vehicle 1, the CargoTruck, which is why 1 joins 0 and 3 at
        // the end.
        menu.Click("Canvas/VehicleSelection/Panel/Next");
        menu.Click("Canvas/VehicleSelection/Panel/Buy");
        menu.Click("Canvas/VehicleSelection/Panel/Back");
        Assert.True(MenuRun.Shown("Canvas/MainPanel"));
        AssertParked(0, 1, 3);
    }

    [Fact]
    public void The_vehicles_parked_behind_the_title_are_not_hidden_behind_its_buttons()
    {
        using var menu = new MenuRun(prefs =>
        {
            // Vehicle 0 is parked without being marked as owned, so 1 to 5 complete the row of
            // six.
            for (var i = 1; i < 6; i++) prefs.SetInt(DatabaseManager.VehicleKey(i), 1);
        });
        menu.Game.Step(2);
        var camera = MenuRun.Object("MenuCamera").GetComponent<Camera>()!;
        RectangleF[] buttons = [.. new[] { "Title", "TaglinePlate", "Play", "Store", "DailyReward", "Achievements", "Settings" }
            .Select(name => MenuRun.Object("Canvas/MainPanel/" + name).GetComponent<RectTransform>()!.PixelRect)];
        foreach (var name in new[] { "CityBus", "CargoTruck", "SchoolBus", "LogTruck", "CoachBus", "DumpTruck" })
        {
            var picture = ScreenBox(camera, MenuRun.Object("Depot/Parked" + name));
            // A button clear of the vehicle gives an empty intersection and adds 0. Where two
            // buttons overlap, the shared part counts twice, so the sum can overstate what is
            // hidden but not understate it.
            var hidden = buttons.Sum(b => Area(RectangleF.Intersect(b, picture)));
            // Parked in a row, the far ones stand partly behind the near ones; what matters is that the menu leaves them in view.
            Assert.True(hidden <= 0.12f * Area(picture), $"{name}: {hidden / Area(picture):P0} of its picture {picture} lies behind the title screen's buttons");
        }
    }

    static float Area(RectangleF r) => r.Width * r.Height;

    /// <summary>The screen rectangle around every mesh of a model, as the camera sees it.</summary>
    static RectangleF ScreenBox(Camera camera, SceneObject model)
    {
        // The extremes start inside out so that the first corner replaces all four. The model
        // needs at least one mesh among the renderers found, or they stay that way.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.mesh is not { } mesh) continue;
            var box = mesh.bounds.Transformed(renderer.Transform.LocalToWorld);
            // The three bits of corner choose min or max on X, Y and Z: corner 5 is 101 in binary,
            // giving max X, min Y and max Z. All eight are projected because any of them may end
            // up outermost on the screen.
            for (var corner = 0; corner < 8; corner++)
            {
                var p = camera.WorldToScreenPoint(new Vector3(
                    (corner & 1) == 0 ? box.min.X : box.max.X, (corner & 2) == 0 ? box.min.Y : box.max.Y, (corner & 4) == 0 ? box.min.Z : box.max.Z));
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return RectangleF.FromLTRB(x0, y0, x1, y1);
    }
}

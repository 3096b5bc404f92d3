using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>The orbit behind the complete and failed screens: a still copy of the vehicle, turned by drags on the backdrop.</summary>
public class ResultOrbitTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Behind_a_result_screen_the_vehicle_is_orbited_spinning_when_left_alone_and_turned_by_drags(bool won)
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var vehicle = game.Manager.vehicleObj!;
        var parts = vehicle.GetComponentsInChildren<MeshRenderer>().Count(r => r.mesh is not null);
        var screen = won ? "Screens/Complete" : "Screens/Failed";
        if (won) game.DriveInto("Course/Finish");
        else game.Manager.MissionFail(0);
        game.RunUntil(() => LevelRun.Shown(screen), 15f, screen);
        var stoodAt = vehicle.Transform.Position;
        Assert.False(vehicle.ActiveSelf);

        var view = game.Manager.resultOrbit!;
        var orbit = view.orbit!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Equal(stoodAt, view.Copy!.Transform.Position);
        Assert.Equal(parts, view.Copy.GetComponentsInChildren<MeshRenderer>().Count);
        Assert.DoesNotContain(view.Copy.GetComponentsInChildren<Behaviour>(), b => b is not MeshRenderer);
        // The orbit is the only camera showing the whole screen.
        var showing = Find.All<Camera>().Where(c => c.IsActiveAndEnabled && c.rect == ViewportRect.Full).ToList();
        Assert.Equal([orbit.GetComponent<Camera>()!], showing);

        // The vehicle stays in the picture to the right of the panel all the way round, the camera above it.
        var camera = orbit.GetComponent<Camera>()!;
        var target = orbit.targetObject!.Position;
        for (var k = 0; k < 6; k++)
        {
            game.Seconds(1.5f);
            var eye = orbit.Transform.Position;
            var onScreen = camera.WorldToScreenPoint(target);
            var size = game.Backend.ScreenSize;
            Assert.True(onScreen.Z > 0f, "the vehicle is behind the camera");
            Assert.InRange(onScreen.X / size.X, 0.8f, 0.9f);
            Assert.InRange(onScreen.Y / size.Y, 0.3f, 0.7f);
            Assert.InRange(eye.Y - target.Y, 2f, 0.6f * orbit.averageDistance);
        }

        // Left alone it turns round by itself, a quarter degree a frame and more as the spin picks up.
        var yaw = orbit.xDeg;
        game.Step(60);
        Assert.InRange(orbit.xDeg - yaw, 15f, 40f);

        // A drag across the backdrop turns it by the drag, with no drift meanwhile.
        var script = game.Backend.Script;
        var at = new Vector2(1200f, 400f);
        script.MovePointer(at);
        game.Step();
        script.PointerDown();
        game.Step();
        yaw = orbit.xDeg;
        for (var i = 0; i < 20; i++)
        {
            at.X -= 10f;
            script.MovePointer(at);
            game.Step();
        }
        Assert.True(orbit.isDragging);
        // 200 pixels to the left at 0.4° a pixel, less what the drag's start threshold takes.
        Assert.InRange(orbit.xDeg - yaw, -82f, -60f);
        script.PointerUp();
        game.Step();
        Assert.False(orbit.isDragging);
        yaw = orbit.xDeg;
        game.Step(10);
        Assert.True(orbit.xDeg > yaw, "the spin did not take up again after the drag");
        Assert.True(LevelRun.Shown(screen));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_vehicle_stopped_under_a_bank_is_orbited_from_above_the_bank_never_from_inside_it()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var at = game.Manager.vehicleObj!.Transform.Position;
        var bank = new SceneObject("Bank");
        bank.Transform.Position = at + new Vector3(14f, 5f, 0f);
        bank.AddComponent<BoxCollider>().size = new Vector3(16f, 10f, 60f);
        game.Step();
        game.Manager.MissionFail(0);
        game.RunUntil(() => LevelRun.Shown("Screens/Failed"), 5f, "the failed screen");
        var orbit = game.Manager.resultOrbit!.orbit!;
        var top = bank.GetComponent<BoxCollider>()!.bounds;
        var over = 0;
        for (var k = 0; k < 600; k++)
        {
            game.Step();
            var eye = orbit.Transform.Position;
            if (eye.X < top.min.X || eye.X > top.max.X || eye.Z < top.min.Z || eye.Z > top.max.Z) continue;
            over++;
            Assert.True(eye.Y >= top.max.Y + 1f, $"the camera is {top.max.Y - eye.Y:0.0} m below the top of the bank");
        }
        Assert.True(over > 0, "the orbit never passed over the bank");
    }
}

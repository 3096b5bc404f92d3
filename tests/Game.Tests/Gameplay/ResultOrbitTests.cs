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

        game.Seconds(1.5f);
        var target = orbit.targetObject!.Position;
        var eye = orbit.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(target - eye), orbit.Transform.Forward) > 0.99f, "the orbit does not look at the vehicle");
        Assert.InRange(Vector3.Distance(eye, target), orbit.averageDistance - 0.5f, orbit.averageDistance + 0.5f);
        Assert.InRange(eye.Y - target.Y, 2f, 0.5f * orbit.averageDistance);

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
}

using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Gameplay;

public class MudTests
{
    /// <summary>
    /// The first offroad level's mud patch, driven through with the throttle held: whether or not the game was
    /// paused (which hides the vehicle) while inside it, leaving it hides the overlay, gives back the drag of
    /// dry ground and lets the vehicle pick up speed again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_mud_ends_its_effect_also_after_a_pause_inside_it(bool pauseInside)
    {
        using var game = new LevelRun();
        game.Start(mode: 2, level: 0);
        game.ToDriving();
        var vehicle = game.Manager.vehicleObj!;
        var car = vehicle.GetComponent<OffroadCarController>()!;
        var mud = Find.Object("Course/Mud01") ?? throw new InvalidOperationException("no mud patch");
        var centre = mud.Transform.Position;
        var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, mud.Transform.Rotation) with { Y = 0f });
        // Square on to the patch, 22 m short of its middle, facing through it.
        var body = game.VehicleBody;
        body.isKinematic = true;
        var start = centre - along * 22f;
        vehicle.Transform.SetPositionAndRotation(start + new Vector3(0f, 0.6f, 0f), Transform.LookRotation(along, Vector3.UnitY));
        body.isKinematic = false;
        game.Step(30);

        game.Backend.Script.Press(Key.W);
        game.RunUntil(() => car.IsInMud, 12f, "the vehicle in the mud");
        Assert.True(LevelRun.Shown("Hud/Driving/MudOverlay"));
        game.Seconds(0.6f);
        if (pauseInside)
        {
            game.Backend.Script.Release(Key.W);
            game.Click("Hud/Driving/Pause");
            Assert.True(game.Manager.IsPaused);
            game.Step(45);
            game.Click("Screens/Pause/Panel/Resume");
            Assert.False(game.Manager.IsPaused);
            Assert.True(car.IsInMud, "still in the mud after the pause");
            Assert.Equal(1f, body.drag);
            game.Backend.Script.Press(Key.W);
        }

        game.RunUntil(() => Vector3.Dot(vehicle.Transform.Position - centre, along) > 17f, 25f, "the vehicle past the mud");
        Assert.False(car.IsInMud);
        Assert.False(game.Manager.inHighMud);
        Assert.False(LevelRun.Shown("Hud/Driving/MudOverlay"), "the mud overlay stayed up");
        Assert.Equal(0.01f, body.drag, 4);

        var outOfMud = body.velocity.Length();
        game.Seconds(5f);
        game.Backend.Script.Release(Key.W);
        var speed = body.velocity.Length();
        Assert.True(speed > outOfMud + 2f && speed > 5.5f, $"{speed * 3.6f:0.0} km/h five seconds out of the mud (from {outOfMud * 3.6f:0.0} km/h)");
        Assert.Empty(game.Errors);
    }
}

using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Gameplay;

public class BoardingTests
{
    /// <summary>
    /// The passenger levels' pick-up stops with a bus, a coach and the cargo truck: from driving into the bay
    /// to driving off with everyone seated takes no more than about ten seconds of the clock; the doors stand
    /// open while the passengers walk in through them and are shut when the vehicle is given back; the route
    /// and the objective line then point to the destination.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, false)]      // the log truck's flatbed has no door to open
    [InlineData(2, 1, true)]
    [InlineData(2, 4, true)]
    [InlineData(2, 5, true)]
    public void Boarding_takes_about_ten_seconds_through_open_doors_and_then_the_guidance_moves_on(int level, int vehicle, bool hasDoors)
    {
        using var game = new LevelRun();
        game.Start(mode: 0, level: level, vehicle: vehicle);
        game.ToDriving();
        var manager = game.Manager;
        var info = manager.levelInfo!;
        var car = M_CarController.instance!;
        var route = NavMeshPathDraw.instance!;
        var bay = Find.Object("Course/PickPoint/Bay")!.Transform;
        Assert.Same(bay, route.target);
        Assert.Equal(info.objective, LevelRun.TextOf("Hud/Driving/Objective/Text"));
        var doors = manager.vehicleObj!.GetComponentsInChildren<DoorAnim>(includeInactive: true);
        Assert.Equal(hasDoors, doors.Count > 0);

        game.DriveInto("Course/PickPoint/Bay");
        var entered = game.Runtime.Clock.GameTime;
        game.RunUntil(() => LevelRun.Shown("Hud/Driving/Door"), 3f, "the door button");
        Assert.Equal(GameManager.DoorObjective, LevelRun.TextOf("Hud/Driving/Objective/Text"));
        game.Hold(Key.E, 5);
        Assert.All(doors, d => Assert.True(d.IsOpen, $"{d.SceneObject.Name} is shut for the boarding"));

        // Every passenger passes the door's outside point with the doors open.
        var path = manager.vehicleObj.GetComponentInChildren<WaypointPath>()!;
        var passed = new HashSet<SceneObject>();
        game.RunUntil(() =>
        {
            foreach (var p in info.animals)
                if (Vector3.Distance(p.Transform.Position, path[0]) < 0.3f && doors.All(d => d.IsOpen)) passed.Add(p);
            return LevelRun.Shown("Hud/Driving");
        }, 15f, "driving again after the boarding");
        var took = game.Runtime.Clock.GameTime - entered;
        Assert.True(took <= 10.5, $"the stop took {took:0.0} s of the clock");
        Assert.Equal(info.animals.Length, passed.Count);
        Assert.False(car.isParked);
        Assert.All(info.animals, p => Assert.Contains(p.Transform.Parent, car.animalPositions));
        game.Seconds(1f);
        Assert.All(doors, d => Assert.False(d.IsOpen, $"{d.SceneObject.Name} is left open"));
        Assert.Same(info.parkingPoint!.Transform, route.target);
        Assert.Equal(GameManager.AboardObjective, LevelRun.TextOf("Hud/Driving/Objective/Text"));
        Assert.Empty(game.Errors);
    }
}

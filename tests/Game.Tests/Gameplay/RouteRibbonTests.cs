using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Navigation;
using Ridgehaul.Platform.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Gameplay;

public class RouteRibbonTests
{
    /// <summary>How far a point is from the level's route (the road's centre line), across the ground.</summary>
    static float OffRoad(WaypointPath route, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1] with { Y = 0 };
            var ab = (route[i] with { Y = 0 }) - a;
            var t = Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p with { Y = 0 }, a + ab * t));
        }
        return best;
    }

    /// <summary>Every point of the drawn ribbon: on the ground, on the road, and its width clear of the vehicle's footprint.</summary>
    static void AssertLaidOnTheRoad(LevelRun game, string when)
    {
        var line = NavMeshPathDraw.instance!.lineRenderer!;
        var vehicle = game.Manager.vehicleObj!.Transform;
        var box = VehicleExtent.Of(vehicle);
        var route = game.Manager.levelInfo!.Route!;
        var lift = NavMeshPathDraw.instance.lift;
        Assert.True(line.positionCount > 10, $"{when}: only {line.positionCount} points drawn of {NavMeshPathDraw.instance.Route.Count}; vehicle at {vehicle.Position} facing {vehicle.Forward}; route starts {string.Join(" ", NavMeshPathDraw.instance.Route.Take(4))}");
        Assert.Equal(LineAlignment.Ground, line.alignment);
        for (var k = 0; k < line.positionCount; k++)
        {
            var p = line.Positions[k];
            Assert.True(NavGraph.For(p)!.TrySampleGround(p, out var ground), $"{when}: no ground under point {k}");
            Assert.True(MathF.Abs(p.Y - ground.Y - lift) < 0.05f, $"{when}: point {k} floats {p.Y - ground.Y:0.00} m over the ground");
            Assert.True(OffRoad(route, p) < 2f, $"{when}: point {k} is {OffRoad(route, p):0.0} m off the road's middle");
            // The ribbon's half width each side of the point, in the vehicle's space, misses the footprint.
            var local = vehicle.InverseTransformPoint(p);
            var half = NavMeshPathDraw.LineWidth / 2f;
            var overlaps = local.X > box.min.X - half && local.X < box.max.X + half && local.Z > box.min.Z - half && local.Z < box.max.Z + half;
            Assert.False(overlaps, $"{when}: point {k} at {local} in the vehicle's space draws the ribbon under it");
        }
    }

    [Fact]
    public void The_route_ribbon_lies_on_the_road_ahead_and_never_under_the_vehicle_even_between_its_redraws()
    {
        using var game = new LevelRun();
        game.Start(mode: 2, level: 0);
        game.ToDriving();
        game.Seconds(1.2f);
        AssertLaidOnTheRoad(game, "at the start");

        // Driving on, the vehicle runs over where the last drawing began: the ribbon is cut back every frame.
        var redraw = NavMeshPathDraw.instance!;
        game.Backend.Script.Press(Key.W);
        game.Seconds(3f);
        redraw.drawPathTimer = 0f;
        game.Seconds(0.8f);
        game.Backend.Script.Release(Key.W);
        AssertLaidOnTheRoad(game, "between redraws");

        // Off to the side of the road and turned across it, with the route's point nearest to the vehicle
        // behind it: the ribbon still runs on ahead instead of back to that point and stopping there.
        var route = game.Manager.levelInfo!.Route!;
        var vehicle = game.Manager.vehicleObj!.Transform;
        var along = Vector3.Normalize((route[3] - route[2]) with { Y = 0 });
        var right = Vector3.Cross(along, Vector3.UnitY);
        var heading = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f));
        var body = game.VehicleBody;
        body.isKinematic = true;
        vehicle.SetPositionAndRotation(Vector3.Lerp(route[2], route[3], 0.5f) + right * 3.5f + new Vector3(0, 0.6f, 0), Transform.LookRotation(heading, Vector3.UnitY));
        body.isKinematic = false;
        game.Seconds(1.2f);
        AssertLaidOnTheRoad(game, "beside the road");
        var line = redraw.lineRenderer!;
        Assert.True(Vector3.Distance(line.Positions[0], vehicle.Position) < 12f, "the ribbon does not start by the vehicle");
        Assert.True(Vector3.Distance(line.Positions[^1], vehicle.Position) > 40f, $"the ribbon stops {Vector3.Distance(line.Positions[^1], vehicle.Position):0} m from the vehicle");
        Assert.True(Vector3.Dot(line.Positions[^1] - line.Positions[0], along) > 0f, "the ribbon runs back along the road");
        Assert.Empty(game.Errors);
    }
}

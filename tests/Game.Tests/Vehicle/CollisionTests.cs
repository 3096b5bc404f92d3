/*
 * Places the vehicle on a level's road with a chosen heading and speed, lets it run into a prop,
 * and measures what the blow does to it. Fences and crates give way and are watched through
 * IsKnockedOver; trees and rocks stay up and are watched through the impact counter and last
 * impact values on M_CarController. After the contact the tests step on and keep the extremes of
 * speed, tilt and clearance. FenceByTheStart reads the vehicle's position, so it has to run before
 * AimAtFence moves the vehicle.
 */
using System.Numerics;
using Xunit.Abstractions;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Feedback;
using Ridgehaul.Game.Tests.World;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The real vehicle in the first passenger level running into its fences, and into trees and rocks on the road.</summary>
public class CollisionTests(ITestOutputHelper output)
{
    /// <summary>The level's fence panel nearest to the vehicle's start, and the way from it towards the road.</summary>
    internal static (PropScript Fence, Vector3 ToRoad, Vector3 Along) FenceByTheStart(LevelStage s)
    {
        var start = s.Vehicle.Position;
        var fence = Find.All<PropScript>().Where(p => p.SceneObject.Name.StartsWith("Fence", StringComparison.Ordinal))
            .OrderBy(p => Vector3.Distance(p.Transform.Position, start)).First();
        var along = Vector3.Normalize(LevelStage.Flat(fence.Transform.Right));
        var across = Vector3.Cross(Vector3.UnitY, along);
        // The cross product gives one of the two level directions square to the panel, and the
        // sign is turned to the side the vehicle starts on. For along = (1, 0, 0) it is (0, 0,
        // -1); a start 5 m towards +Z gives a dot product of -5, so it flips to (0, 0, 1).
        if (Vector3.Dot(start - fence.Transform.Position, across) < 0f) across = -across;
        return (fence, across, along);
    }

    /// <summary>Puts the vehicle on the road side of the fence, heading into it at 30° to its line at a speed.</summary>
    internal static Vector3 AimAtFence(LevelStage s, (PropScript Fence, Vector3 ToRoad, Vector3 Along) f, float speed)
    {
        // The sine part points into the fence and the cosine part along it: 0.5 towards the panel
        // and 0.87 along it make 30° to its line.
        var heading = Vector3.Normalize(-f.ToRoad * MathF.Sin(MathF.PI / 6f) + f.Along * MathF.Cos(MathF.PI / 6f));
        // Starting 14 m back along the heading leaves the vehicle 14 × 0.5 = 7 m from the fence
        // line, on the road side.
        s.Place(f.Fence.Transform.Position - heading * 14f, heading, speed);
        return heading;
    }

    [Theory]
    [InlineData(1, 9f)]   // the cargo truck, cutting a bend at about 32 km/h
    [InlineData(4, 6f)]   // the coach, slower
    public void A_fence_cut_into_at_an_angle_is_knocked_down_with_sound_and_shake_and_neither_stops_nor_lifts_the_vehicle(int vehicle, float speed)
    {
        using var s = new LevelStage(vehicle);
        var f = FenceByTheStart(s);
        var heading = AimAtFence(s, f, speed);
        s.Game.Backend.Script.Press(Key.W);
        s.Game.RunUntil(() => f.Fence.IsKnockedOver, 4f, "the fence giving way");
        // Speed is taken along the original heading, so being turned aside counts as a loss just
        // like being slowed down.
        var atKnock = Vector3.Dot(s.Body.velocity, heading);
        Assert.True(CameraShake.instance!.IsShaking);
        Assert.Contains(s.Game.Audio.Played, p => p.Clip.Contains("hit"));

        var slowest = atKnock;
        var worstTilt = 0f;
        var highest = 0f;
        for (var i = 0; i < 90; i++)
        {
            s.Game.Step();
            slowest = MathF.Min(slowest, Vector3.Dot(s.Body.velocity, heading));
            worstTilt = MathF.Max(worstTilt, s.Tilt);
            highest = MathF.Max(highest, s.Clearance);
        }
        s.Game.Backend.Script.Release(Key.W);
        output.WriteLine($"fence, vehicle {vehicle}: {atKnock:F1} m/s at the knock, slowest {slowest:F1} m/s, tilt {worstTilt:F1}°, rise {highest:F2} m");
        // At 9 m/s at the knock, for example, the speed along the heading may not fall to 5.4 m/s
        // or below in the 90 frames that follow.
        Assert.True(slowest > 0.6f * atKnock, $"it slowed from {atKnock:F1} to {slowest:F1} m/s on the fence");
        // The verge past the fence leans the vehicle a few degrees by itself (3 to 10° from run to run, as the
        // panels fall); riding up onto the fence shows in the rise and the speed, and tips it far more.
        Assert.True(worstTilt < 15f, $"it tipped {worstTilt:F1}° on the fence");
        Assert.True(highest < 0.45f, $"it rode {highest:F2} m up");
        // The vehicle is past the fence line, and the panels it hit lie about.
        var beyond = Vector3.Dot(s.Vehicle.Position - f.Fence.startPos, -f.ToRoad);
        Assert.True(beyond > 0f, $"it did not get through the fence: {beyond:F2} m short, at {s.Vehicle.Position} going {s.Body.velocity}, heading {heading}, fence {f.Fence.startPos}");
        // Compared with the stored starting rotation, since the fence's transform has moved with
        // the fallen panel.
        Assert.True(Yard.Angle(f.Fence.startRot, f.Fence.Transform.Rotation) > 20f, "the panel still stands");
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void A_tree_stops_the_vehicle_with_a_bounce_a_knock_as_loud_as_the_blow_a_shake_and_a_rumble()
    {
        using var s = new LevelStage();
        // The rumble record is checked for PadConnected further down, which needs a gamepad
        // present before the first knock.
        s.Game.Backend.Script.ConnectGamepad();
        var route = s.Route;
        var tree = Resources.Load<Template>("Props/Tree")!;
        var played = new List<float>();

        // The same blow is struck twice in one level, softly at 4 m/s and hard at 14 m/s, on two
        // different legs so that the first tree is not in the way of the second run.
        foreach (var (leg, speed) in new[] { (3, 4f), (8, 14f) })
        {
            var a = route[leg];
            var heading = Vector3.Normalize(LevelStage.Flat(route[leg + 1] - a));
            var trunk = a + heading * 16f;
            tree.Instantiate(trunk with { Y = LevelStage.GroundY(trunk) }, Quaternion.Identity);
            var car = s.Vehicle.SceneObject.GetComponent<M_CarController>()!;
            // Impacts and played sounds add up over both passes, so each pass notes where they
            // stand and looks only at what comes after.
            var knocks = car.impactCount;
            var sounds = s.Game.Audio.Played.Count;
            s.Place(a, heading, speed);
            s.Game.RunUntil(() => car.impactCount > knocks, 4f, $"the knock at {speed} m/s");

            // The closing speed may differ a little from the speed set 16 m earlier: 3.0 to 4.4
            // m/s is accepted for the soft blow, 10.5 to 15.4 m/s for the hard one.
            Assert.InRange(car.lastImpactSpeed, 0.75f * speed, 1.1f * speed);
            Assert.True(CameraShake.instance!.IsShaking);
            var rumble = s.Game.Runtime.Service<RumbleRecord>().Last!.Value;
            Assert.True(rumble.PadConnected);
            // The low motor starts from a floor of 0.35 and grows with the strength: a strength of
            // 0.5 gives 0.675.
            Assert.Equal(0.35f + 0.65f * car.lastImpactStrength, rumble.Low, 3);
            // Single also fails if one knock plays the hit sound twice.
            var hit = s.Game.Audio.Played.Skip(sounds).Single(p => p.Clip.Contains("hit"));
            played.Add(hit.Volume);

            // It bounces back off the trunk, then comes to rest short of it.
            var backward = 0f;
            for (var i = 0; i < 60; i++)
            {
                s.Game.Step();
                backward = MathF.Min(backward, Vector3.Dot(s.Body.velocity, heading));
            }
            output.WriteLine($"tree at {speed} m/s: closing {car.lastImpactSpeed:F1} m/s, strength {car.lastImpactStrength:F2}, bounce {-backward:F2} m/s back, hit volume {hit.Volume:F2}, rumble {rumble.Low:F2} for {rumble.Seconds:F2} s");
            // Backward speed is negative along the heading, so the bounce must pass -0.4 m/s for
            // the soft blow and -1.4 m/s for the hard one.
            Assert.True(backward < -0.1f * speed, $"no bounce at {speed} m/s: {backward:F2} m/s back at most");
            Assert.True(Vector3.Dot(s.Vehicle.Position - trunk, heading) < 0f, "it went through the tree");
            Assert.True(s.Tilt < 10f, $"it tipped {s.Tilt:F1}°");
        }
        // The list holds the soft knock first and the hard one second, in the order of the loop.
        Assert.True(played[1] > 1.8f * played[0], $"the hard knock ({played[1]:F2}) is not much louder than the soft one ({played[0]:F2})");
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void A_rock_stops_the_vehicle_too_and_a_knocked_down_crate_is_driven_over_flat()
    {
        using var s = new LevelStage();
        var route = s.Route;
        var a = route[5];
        var heading = Vector3.Normalize(LevelStage.Flat(route[6] - a));
        var crateAt = a + heading * 10f;
        var crate = Resources.Load<Template>("Props/Crate")!.Instantiate(crateAt with { Y = LevelStage.GroundY(crateAt) }, Quaternion.Identity).GetComponent<PropScript>()!;
        // The rock stands 20 m behind the crate on the same line, so the vehicle crosses the
        // fallen crate before it reaches the rock.
        var rockAt = a + heading * 30f;
        Resources.Load<Template>("Props/RockMedium")!.Instantiate(rockAt with { Y = LevelStage.GroundY(rockAt) }, Quaternion.Identity);
        var car = s.Vehicle.SceneObject.GetComponent<M_CarController>()!;
        s.Place(a, heading, 8f);
        s.Game.Backend.Script.Press(Key.W);
        s.Game.RunUntil(() => crate.IsKnockedOver, 3f, "the crate giving way");
        var highest = 0f;
        // The condition also does the measuring: each time it is evaluated it samples the
        // clearance, which covers the whole stretch from the crate to the rock.
        s.Game.RunUntil(() =>
        {
            highest = MathF.Max(highest, s.Clearance);
            return car.impactCount > 0;
        }, 6f, "the knock on the rock");
        Assert.True(highest < 0.45f, $"the crate lifted it {highest:F2} m");
        Assert.True(car.lastImpactSpeed > 3f);
        s.Game.Seconds(1f);
        // W is still held down during this second, so the rock has to stop the vehicle against its
        // motor. It must end at least 2 m short of the rock's centre point.
        Assert.True(Vector3.Dot(s.Vehicle.Position - rockAt, heading) < -2f, "it went through the rock");
    }
}

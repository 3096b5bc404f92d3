/*
 * Drives each vehicle template on a proving ground and holds its motion to physical limits: drift,
 * tilt, speed, stopping distance and suspension travel. VehicleRig.Ground opens the scene, Spawn
 * puts the vehicle just above the surface, and Drive sets an input that lasts until it is changed,
 * while the handbrake is the scripted Space key. Vehicles face −Z, so forward progress lowers Z
 * and backing up gives a negative ForwardSpeed. Each test lets the vehicle settle before it
 * measures.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// Every vehicle template driven by its own OffroadCarController on the proving ground: standing, running up to
/// speed, braking, holding on a slope and crossing bumps.
/// </summary>
public class DrivingTests
{
    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void On_flat_ground_it_stands_still_runs_up_to_near_its_top_speed_and_brakes_to_rest(string name)
    {
        using var game = VehicleRig.Ground();
        var v = VehicleRig.Spawn(game, name, new Vector3(0f, 0.02f, 0f));
        // The vehicle is dropped from 2 cm, and the second of settling keeps that fall out of the
        // drift.
        v.Seconds(1f);
        var settled = v.Position;
        v.Seconds(10f);
        var drift = Vector3.Distance(settled, v.Position);
        Assert.True(drift < 0.02f, $"{name} drifted {drift * 100:F2} cm in 10 s at rest");
        Assert.True(v.Tilt < 0.5f, $"{name} leans {v.Tilt:F2}° at rest");

        // Heavy vehicles pull slowly: after 40 s each runs at no less than three quarters of its top speed.
        v.Drive(1f);
        v.Seconds(40f);
        var top = v.Driver.MaxSpeed;
        Assert.InRange(v.ForwardSpeed, 0.75f * top, top);
        Assert.Equal(v.Body.velocity.Length(), v.Driver.speed, 2);
        Assert.True(MathF.Abs(v.Position.X) < 0.5f, $"{name} wandered {v.Position.X:F2} m sideways");
        Assert.True(v.Tilt < 1f, $"{name} leans {v.Tilt:F2}° at speed");

        // The handbrake alone brings it to rest within a few seconds, at 2.5–9.81 m/s², and holds its wheels still.
        v.Drive(0f);
        // The throttle is let go first, so the handbrake is not working against the motor.
        game.Backend.Script.Press(Key.Space);
        var from = v.Position;
        var speed = v.Body.velocity.Length();
        // The limit counts frames: 450 at 50 a second are 9 s.
        Assert.True(game.Runtime.RunUntil(() => v.Body.velocity.Length() < 0.05f, 450), $"{name} still at {v.ForwardSpeed:F2} m/s after 9 s of braking");
        var distance = Vector3.Distance(from, v.Position);
        // Stopping distance is v² / 2a. From 20 m/s that allows 400 / 19.62 = 20.4 m for the
        // hardest braking and 400 / 5 = 80 m for the gentlest.
        Assert.InRange(distance, speed * speed / (2f * 9.81f), speed * speed / (2f * 2.5f));
        v.Seconds(0.5f);
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.rpm));
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void Full_reverse_while_rolling_forward_brakes_it_to_a_stop_and_then_backs_it_up(string name)
    {
        using var game = VehicleRig.Ground();
        var v = VehicleRig.Spawn(game, name, new Vector3(0f, 0.02f, 0f));
        v.Seconds(0.5f);
        v.Drive(1f);
        game.RunUntil(() => v.ForwardSpeed > 10f, 1000, $"{name} reaching 10 m/s");

        v.Drive(-1f);
        // Full reverse has to act as a brake here: 250 frames give it 5 s to take off the 10 m/s.
        Assert.True(game.Runtime.RunUntil(() => v.ForwardSpeed < 0.5f, 250), $"{name} still at {v.ForwardSpeed:F2} m/s after 5 s of reverse");
        v.Seconds(4f);
        Assert.True(v.ForwardSpeed < -2f, $"{name} backs at {v.ForwardSpeed:F2} m/s");
        // Once the vehicle is backing up, reverse must act as drive alone; brake torque left over
        // from the stop would work against it.
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.brakeTorque));
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void With_the_handbrake_held_it_stands_on_a_15_degree_slope_and_rolls_back_when_let_go(string name)
    {
        using var game = VehicleRig.Ground();
        // Lifted along the slope's own normal and given its rotation, the vehicle starts parallel
        // to the surface instead of falling on one axle.
        var slope = Find.Object("Slope")!.Transform;
        var v = VehicleRig.Spawn(game, name, slope.Position + slope.Up * 0.52f, slope.Rotation);
        game.Backend.Script.Press(Key.Space);
        v.Seconds(2f);
        var settled = v.Position;
        v.Seconds(10f);
        var drift = Vector3.Distance(settled, v.Position);
        Assert.True(drift < 0.02f, $"{name} slid {drift * 100:F2} cm in 10 s");
        Assert.All(v.Wheels, w => Assert.Equal(v.Driver.BrakingTorque, w.brakeTorque));

        game.Backend.Script.Release(Key.Space);
        // No throttle is given, so gravity alone moves the vehicle, and it rolls backwards because
        // it faces uphill.
        v.Seconds(3f);
        Assert.True(v.ForwardSpeed < -1f, $"{name} rolls back at only {v.ForwardSpeed:F2} m/s");
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void It_climbs_a_row_of_bumps_with_its_suspension_and_wheels_visibly_working(string name)
    {
        using var game = VehicleRig.Ground();
        var v = VehicleRig.Spawn(game, name, new Vector3(-60f, 0.02f, 0f));
        v.Seconds(0.5f);
        var wheel = v.Wheels[0];
        var visual = wheel.Transform.Find("Visual")!;
        var strut = wheel.Transform.Find("Strut")!;
        float low = float.MaxValue, high = float.MinValue, shortest = float.MaxValue, longest = float.MinValue, maxTilt = 0f, slowest = float.MaxValue;
        var spun = false;
        var frames = 0;
        // The frame count ends the loop after 30 s if the vehicle gets stuck, and the position
        // check after the loop then reports it. At 6 m/s the 85 m take about 14 s.
        while (v.Position.Z > -85f && frames++ < 1500)
        {
            // Cruise at about 6 m/s: full throttle, then coasting (no throttle never brakes).
            v.Drive(v.ForwardSpeed < 6f ? 1f : 0f);
            var before = visual.LocalRotation;
            game.Step();
            // The dot product of two rotations is the cosine of half the angle between them, so
            // below 0.9999 means a turn of more than about 1.6° in one frame.
            spun |= Quaternion.Dot(before, visual.LocalRotation) < 0.9999f;
            low = MathF.Min(low, visual.LocalPosition.Y);
            high = MathF.Max(high, visual.LocalPosition.Y);
            shortest = MathF.Min(shortest, strut.LocalScale.Y);
            longest = MathF.Max(longest, strut.LocalScale.Y);
            maxTilt = MathF.Max(maxTilt, v.Tilt);
            // Speed counts only beyond z = -25, since the run-up from standstill would otherwise
            // be the slowest point.
            if (v.Position.Z < -25f) slowest = MathF.Min(slowest, v.ForwardSpeed);
        }
        Assert.True(v.Position.Z <= -85f, $"{name} got stuck at z = {v.Position.Z:F1}");
        Assert.True(slowest > 3f, $"{name} slowed to {slowest:F2} m/s on the bumps");
        Assert.True(maxTilt < 5f, $"{name} pitched or rolled {maxTilt:F1}°");
        // The lane runs along x = -60, so adding 60 gives the distance to its middle.
        Assert.True(MathF.Abs(v.Position.X + 60f) < 0.5f, $"{name} left its lane by {v.Position.X + 60f:F2} m");
        Assert.True(high - low > 0.05f, $"{name}: the wheel moved only {(high - low) * 100:F1} cm on its suspension");
        Assert.True(longest - shortest > 0.05f, $"{name}: the strut changed only {(longest - shortest) * 100:F1} cm");
        Assert.True(spun, $"{name}: the wheel visual never turned");

        // The front wheels' visuals turn with the road wheels: their axle swings round by the road wheel's angle.
        v.Drive(0f, 1f);
        game.Step(150);                             // the steering gear has turned the wheel as far as it goes
        // Taking the vehicle's own rotation out leaves the axle in the vehicle's frame. The wheel
        // rolls about its X axis, which leaves that axis where it is, so only the steering shows.
        var axle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(v.Root.Transform.Rotation) * visual.Rotation);
        Assert.True(wheel.roadWheelAngle > 5f, $"{name}: the road wheel stands at {wheel.roadWheelAngle:F1}°");
        // An unsteered axle (1, 0, 0) gives 0°, and one at (0.94, 0, 0.34) gives about 20°. The
        // two angles are compared as rounded to whole degrees.
        Assert.Equal(wheel.roadWheelAngle, MathF.Atan2(axle.Z, axle.X) * 180f / MathF.PI, 0);
    }
}

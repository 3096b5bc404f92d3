/*
 * Puts a bus or truck test vehicle on flat ground, a ramp or a slab, works its brake, motor and
 * steering, and checks how the wheels and body respond. Each test opens its own EngineHarness
 * first, then builds what the vehicle stands on, then the vehicle, whose starting height is given
 * relative to TestVehicle.RestHeight. Steps takes seconds while Step advances one fixed step of
 * 0.02 s, so a loop of 150 steps covers 3 s.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

/// <summary>The 12 t test vehicle on its four wheels, driven the way the game drives it.</summary>
public class WheelTests
{
    static TestVehicle Make(string kind, Vector3 position, Quaternion? rotation = null) =>
        kind == "truck" ? TestVehicle.Truck(position, rotation) : TestVehicle.Build(position, rotation);

    [Theory]
    [InlineData("bus")]
    [InlineData("truck")]
    public void Standing_with_the_brake_held_it_neither_drifts_nor_turns_its_wheels(string kind)
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var v = Make(kind, new Vector3(3f, TestVehicle.RestHeight + 0.05f, -2f));
        v.Brake(5000f);
        h.Steps(2f);
        // The two seconds before this let the 0.05 m drop die out, so the 500 steps (10 s) below
        // measure drift alone.
        var settled = v.Body.Transform.Position;
        for (var i = 0; i < 500; i++)
        {
            h.Step();
            // Exactly zero at each step: a braked wheel has to lock, and a creep back and forth
            // that cancels out by the end would still fail here.
            foreach (var w in v.Wheels) Assert.Equal(0f, w.rpm);
        }
        var moved = v.Body.Transform.Position - settled;
        Assert.True(MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) < 0.01f, $"drifted {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.005f, $"bobbed {moved}");
        Assert.InRange(v.Body.Transform.Position.Y, v.Rest - 0.03f, v.Rest + 0.03f);
        Assert.True(v.Tilt < 0.5f);
        Assert.False(v.Body.IsSleeping(), "the player's vehicle never sleeps");

        foreach (var w in v.Wheels)
        {
            Assert.True(w.isGrounded);
            // Precision 0 compares after rounding to whole kilograms. At 12 t each wheel carries
            // 3000 kg, so the contact force below has to lie between about 26.5 and 32.4 kN.
            Assert.Equal(v.Body.mass / 4f, w.sprungMass, 0);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.force, w.sprungMass * 9.81f * 0.9f, w.sprungMass * 9.81f * 1.1f);
            Assert.Equal(0f, hit.point.Y, 2);
            w.GetWorldPose(out var centre, out _);
            Assert.Equal(w.radius, centre.Y, 1);
        }
    }

    [Theory]
    [InlineData("bus")]
    [InlineData("truck")]
    public void The_brake_holds_it_on_a_15_degree_slope(string kind)
    {
        using var h = new EngineHarness();
        // Turning +15° about X lifts the −Z end. The vehicle faces −Z, so it stands nose uphill
        // and rolls backwards once released.
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f);
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = slope;
        ramp.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 80f);
        var up = Vector3.Transform(Vector3.UnitY, slope);
        // The ramp is 1 m thick and centred on the origin, so its top face lies 0.5 m out along
        // the slope's normal. Offsetting along that normal, not straight up, starts the wheels
        // evenly 2 cm above rest height.
        var v = Make(kind, up * (0.5f + TestVehicle.RestHeight + 0.02f), slope);
        v.Brake(kind == "truck" ? 10_000f : 15_000f);
        h.Steps(1.5f);
        var settled = v.Body.Transform.Position;
        h.Steps(10f);
        var drift = Vector3.Distance(settled, v.Body.Transform.Position);
        // Gravity pulls 12 t down this slope with about 30 kN, so a brake that only resisted
        // motion, without holding at standstill, would creep past 2 cm within 10 s.
        Assert.True(drift < 0.02f, $"slid {drift} m in 10 s");
        foreach (var w in v.Wheels) Assert.Equal(0f, w.rpm);

        // Let go and it rolls down backwards.
        v.Brake(0f);
        h.Steps(3f);
        Assert.True(v.ForwardSpeed < -1f, $"speed {v.ForwardSpeed}");
        Assert.True(v.RearLeft.rpm < -10f);
    }

    [Fact]
    public void Full_motor_torque_gets_it_up_to_speed_and_the_brakes_stop_it()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground(size: 1000f);
        var v = TestVehicle.Build(new Vector3(0f, TestVehicle.RestHeight, 300f));
        h.Steps(0.5f);
        v.Motor(4000f);
        h.Steps(10f);
        Assert.True(v.ForwardSpeed > 10f, $"only {v.ForwardSpeed} m/s after 10 s");
        Assert.True(MathF.Abs(v.Body.Transform.Position.X) < 0.5f, "it runs straight");
        Assert.True(v.RearLeft.rpm > 200f);
        Assert.True(v.Tilt < 2f);
        v.FrontLeft.GetWorldPose(out _, out var before);
        // One step is enough to see the spin: at 200 rpm a wheel turns 24° in 0.02 s, which brings
        // the dot product down to cos 12°, about 0.978.
        h.Step();
        v.FrontLeft.GetWorldPose(out _, out var after);
        Assert.True(Quaternion.Dot(before, after) < 0.9999f, "the drawn wheel spins");

        v.Motor(0f);
        v.Brake(15_000f);
        // The whole velocity is tested, not ForwardSpeed, so sliding sideways or bouncing also
        // counts as still moving. The 400 steps are the 8 s in the message.
        var stopped = h.Runtime.RunUntil(() => v.Body.velocity.Length() < 0.05f, 400);
        Assert.True(stopped, $"still at {v.ForwardSpeed} m/s after braking for 8 s");
        h.Steps(0.5f);
        foreach (var w in v.Wheels) Assert.Equal(0f, w.rpm);
        Assert.True(v.Body.velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_gentle_turn_holds_the_road_without_rolling_over()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground(size: 1000f);
        var v = TestVehicle.Build(new Vector3(0f, TestVehicle.RestHeight, 0f));
        v.Motor(4000f);
        h.Runtime.RunUntil(() => v.ForwardSpeed > 10f, 400);
        v.Motor(600f);
        v.Steer(12f);
        // The turn gets 2 s to become steady before heading, lean and speed are recorded.
        h.Steps(2f);
        var maxTilt = 0f;
        var headingBefore = v.Body.rotation;
        var speed = 0f;
        for (var i = 0; i < 150; i++)
        {
            h.Step();
            maxTilt = MathF.Max(maxTilt, v.Tilt);
            // Adds up to the mean speed over the 150 steps, so the expected yaw rate follows the
            // speed actually driven.
            speed += v.ForwardSpeed / 150f;
            foreach (var w in v.Wheels) Assert.True(w.isGrounded, "all four wheels stay on the ground");
        }
        // The angle between two orientations is 2·acos|dot|. Abs is needed because q and −q are
        // the same rotation, and the clamp keeps a dot rounded just over 1 from making Acos return
        // NaN.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(headingBefore, v.Body.rotation)), 0f, 1f));
        var yawRate = turned / 3f;
        // Yaw rate of a vehicle rolling without slip: speed · tan(steering angle) / wheelbase. At
        // 10 m/s that is 10 · 0.2126 / 7, about 0.30 rad/s, and slip may bring it down to 60 % of
        // that.
        var expected = speed * MathF.Tan(12f * MathF.PI / 180f) / 7f;
        Assert.InRange(yawRate, 0.6f * expected, 1.1f * expected);
        Assert.True(maxTilt < 6f, $"leaned {maxTilt}°");
        // Positive steering turns right: the heading swings from −Z towards +X.
        Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, v.Body.rotation), Vector3.UnitX) > 0.2f);
        Assert.True(v.FrontLeft.GetGroundHit(out var hit) && MathF.Abs(hit.sidewaysSlip) > 0f);
    }

    [Theory]
    [InlineData(0.5f)]   // dropped from half a metre
    [InlineData(-0.2f)]  // put down with the suspension pressed past its travel
    public void It_settles_on_its_springs_without_launching(float offset)
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var start = TestVehicle.RestHeight + offset;
        var v = TestVehicle.Build(new Vector3(0f, start, 0f));
        v.Brake(5000f);
        var highest = float.MinValue;
        var fastestUp = 0f;
        var touched = false;
        for (var i = 0; i < 200; i++)
        {
            h.Step();
            touched |= v.FrontLeft.isGrounded;
            // Height and upward speed count only from the first contact, so the free fall before
            // it is left out and what remains is the rebound.
            if (!touched) continue;
            highest = MathF.Max(highest, v.Body.Transform.Position.Y);
            fastestUp = MathF.Max(fastestUp, v.Body.velocity.Y);
        }
        // Dropped from 0.5 m the limit is the starting height plus 8 cm; started 0.2 m too low it
        // is the rest height plus 8 cm, since the springs have to lift it that far.
        Assert.True(highest < MathF.Max(start, TestVehicle.RestHeight) + 0.08f, $"rose to {highest}");
        Assert.True(fastestUp < 1.5f, $"rose at {fastestUp} m/s");
        Assert.InRange(v.Body.Transform.Position.Y, TestVehicle.RestHeight - 0.03f, TestVehicle.RestHeight + 0.03f);
        Assert.True(MathF.Abs(v.Body.velocity.Y) < 0.02f);
        Assert.True(v.Tilt < 0.5f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_wheel_stands_only_on_layers_its_own_layer_collides_with(bool ignored, bool standsOnSlab)
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var slab = new SceneObject("Slab") { Layer = 8 };
        slab.Transform.Position = new Vector3(0f, 0.15f, 0f);
        slab.AddComponent<BoxCollider>().size = new Vector3(4f, 0.3f, 4f);
        // Layers 9 (the wheels) and 8 (the slab) are told to pass through each other, while the
        // ground on its own layer still carries the wheels.
        if (ignored) Physics.IgnoreLayerCollision(9, 8);
        var v = TestVehicle.Build(new Vector3(0f, TestVehicle.RestHeight + 0.4f, 0f));
        // The chassis stays clear of the slab; only the front wheels are over it.
        v.Body.Transform.Position = new Vector3(0f, TestVehicle.RestHeight + 0.4f, 3.5f);
        foreach (var w in v.Wheels) w.SceneObject.Layer = 9;
        h.Steps(2f);

        v.FrontLeft.GetGroundHit(out var hit);
        Assert.True(v.FrontLeft.isGrounded);
        // The slab is 0.3 m thick and centred at 0.15 m, so its top is at 0.3 m. With the layers
        // ignored the same wheel reaches through it to the ground at 0.
        Assert.Equal(standsOnSlab ? 0.3f : 0f, hit.point.Y, 2);
        Assert.Equal(standsOnSlab, hit.collider == slab.GetComponent<Collider>());
        // The rear wheel is beyond the slab and finds the ground in both cases.
        v.RearLeft.GetGroundHit(out var rear);
        Assert.Equal(0f, rear.point.Y, 2);
    }
}

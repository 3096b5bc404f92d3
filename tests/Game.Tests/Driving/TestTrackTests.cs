/*
 * Drives a bus through the TestTrack scene with real physics, by keyboard, HUD pointer and gamepad
 * in turn. Each test loads a fresh scene, lets the bus settle for 50 frames, applies input and
 * then judges the rigidbody's position, velocity and heading. The road runs towards negative Z, so
 * progress shows as a falling Z. Limits are mostly ranges, since the outcome comes from
 * simulation.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>The test track scene from content, driven as a player would: keys, the HUD's pedals and wheel, a gamepad.</summary>
public class TestTrackTests
{
    /// <summary>
    /// A frame is made as long as one fixed step, so the frame counts in these tests can be read as
    /// physics steps.
    /// </summary>
    static DrivingScene Track() => new("TestTrack", frameDelta: Clock.FixedStep);

    static Rigidbody Bus(DrivingScene s) => s.Get<Rigidbody>("CityBus");

    /// <summary>
    /// Degrees from the road's direction, -Z, growing to the left: a bus facing -X gives Atan2(1,
    /// 0), which is 90, and one facing +X gives -90.
    /// </summary>
    static float Heading(Rigidbody body)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, body.rotation);
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Holding_W_drives_the_bus_over_the_bumps_and_the_ramp_through_the_mud_coins_and_checkpoint_to_the_finish()
    {
        using var s = Track();
        var bus = Bus(s);
        var camera = s.Get<VehicleCamera>("FollowCamera");
        var readout = s.Get<DrivingReadout>("Hud/Readout");
        Assert.Equal(11, readout.CoinCount);
        s.Step(50);                                 // settle on the suspension
        s.Script.Press(Key.W);
        var muddy = false;
        var top = 0f;
        var fastest = 0;
        // The condition also gathers the mud flag, the greatest height and the top speed as it is
        // polled, because none of them can be read from the final state.
        s.Game.RunUntil(() =>
        {
            muddy |= s.Car.IsInMud;
            top = MathF.Max(top, bus.position.Y);
            fastest = Math.Max(fastest, readout.Speed);
            return bus.position.Z < -265f;
        }, 4000, "the bus reaching the finish");

        Assert.True(muddy, "the bus never registered the mud");
        Assert.False(s.Car.IsInMud);
        Assert.True(top > 2.5f, $"the bus never went up the ramp (highest {top} m)");
        Assert.InRange(bus.position.X, -3f, 3f);
        // An up vector with Y above 0.98 leans less than about 11.5 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, bus.rotation).Y > 0.98f);
        Assert.True(readout.CoinsPicked >= 8, $"{readout.CoinsPicked} coins picked up");
        Assert.InRange(s.Car.lastSavedPos.Z, -181f, -170f);      // where the bus was as its nose reached the gate
        Assert.False(s.Object("CheckPoint").ActiveSelf);
        Assert.InRange(fastest, 30, 75);
        // The offset from bus to camera is projected on the bus's forward and negated, so a camera
        // behind gives a positive distance.
        var behind = -Vector3.Dot(camera.Transform.Position - bus.position, bus.Transform.Forward);
        Assert.InRange(behind, 10f, 25f);
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void The_HUD_pedal_and_wheel_drive_and_steer_the_bus_and_R_puts_it_back_on_the_road()
    {
        using var s = Track();
        var bus = Bus(s);
        s.Step(50);
        s.PointerDown(DrivingScene.HudPath + "/RacePedal");
        s.Step(150);
        Assert.True(bus.velocity.Z < -4f, $"velocity {bus.velocity}");
        Assert.Equal(0f, Heading(bus), 0);

        s.PointerUp();
        s.ChooseWheel();
        s.Script.Press(Key.W);                      // one pointer: the throttle goes on the key while it turns the wheel
        s.PointerDown(s.OnWheel(0, 100));
        // The pointer visits 5 to 175 degrees in steps of 10, stopping short of the bottom of the
        // wheel. With a limit of 270 that is a steering value of about 0.65, above the 0.5 asked
        // for below.
        for (var a = 10; a <= 180; a += 10) s.MoveTo(s.OnWheel(a - 5, 100));
        s.Step(100);
        Assert.True(s.Car.turnInput > 0.5f);
        Assert.True(Heading(bus) < -20f, $"heading {Heading(bus)}: the bus should have turned right (clockwise)");

        s.Script.Release(Key.W);
        s.PointerUp();
        // Lays the bus on its side, a metre up and turned 30 degrees off the road, so the reset
        // has to correct roll, heading and position.
        bus.Teleport(bus.position + new Vector3(0, 1, 0), EulerAngles.ToQuaternion(new Vector3(0, 30, 95)));
        s.Step();
        var lying = bus.position;
        s.Tap(Key.R);
        // Back on the road at the route point behind where it lay, upright, facing down the road.
        Assert.True(Vector3.Transform(Vector3.UnitY, bus.rotation).Y > 0.99f);
        Assert.Equal(0f, Heading(bus), 0);
        Assert.True(MathF.Abs(bus.position.X) < 0.3f, $"at {bus.position}, off the road's centre line");
        // The bus travels towards negative Z, so a point behind it has a larger Z; up to 50 m back
        // is accepted.
        Assert.InRange(bus.position.Z, lying.Z, lying.Z + 50f);
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void A_gamepad_alone_drives_and_steers_the_bus()
    {
        using var s = Track();
        var bus = Bus(s);
        s.Step(50);
        s.Script.ConnectGamepad();
        s.Script.SetAxis(GamepadAxis.RightTrigger, 1f);
        s.Step(120);
        Assert.True(bus.velocity.Z < -4f, $"velocity {bus.velocity}");
        s.Script.SetAxis(GamepadAxis.LeftX, -1f);
        s.Step(100);
        Assert.True(Heading(bus) > 20f, $"heading {Heading(bus)}: the bus should have turned left");
        // Throttle and steering are let go before the brake goes on, so the brake trigger alone is
        // held while the bus stops.
        s.Script.SetAxis(GamepadAxis.RightTrigger, 0f);
        s.Script.SetAxis(GamepadAxis.LeftX, 0f);
        s.Script.SetAxis(GamepadAxis.LeftTrigger, 1f);
        s.Game.RunUntil(() => bus.velocity.Length() < 0.5f, 600, "the brake trigger stopping the bus");
        Assert.Empty(s.Game.Errors);
    }
}

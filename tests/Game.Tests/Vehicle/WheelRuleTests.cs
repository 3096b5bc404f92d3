using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// What the driving component puts on each wheel for a throttle, the way the wheels are rolling, the vehicle's
/// speed, the steering and the handbrake. The wheels are set rolling by real physics; then time stands still
/// (so no step moves anything), the speed is set and one frame of Update applies the rules.
/// </summary>
public class WheelRuleTests
{
    public enum Rolling { Resting, Forward, Backward, CreepingForward, CreepingBackward }

    [Theory]
    //          throttle  rolling                    speed×Max  turn   handbrake  motor×Power  brakes
    [InlineData(1f, Rolling.Resting, 0f, 0f, false, 1f, false)]
    [InlineData(1f, Rolling.Resting, 0.5f, 1f, false, 0.5f, false)]
    [InlineData(1f, Rolling.Forward, 1f, -0.5f, false, 0f, false)]
    [InlineData(1f, Rolling.Forward, 1.5f, 0f, false, 0f, false)]               // past top speed: no torque, never reversed
    [InlineData(1f, Rolling.Backward, 0.25f, 0.25f, false, 0.75f, true)]        // forward asked while rolling back: torque and brake
    [InlineData(1f, Rolling.CreepingBackward, 0f, 0f, false, 1f, false)]        // 20 rpm or slower never brakes
    [InlineData(-1f, Rolling.Resting, 0f, 0f, false, -1f, false)]               // reverse from a standstill
    [InlineData(-1f, Rolling.CreepingForward, 0f, 0f, false, -1f, false)]
    [InlineData(-1f, Rolling.Forward, 0.25f, -1f, false, -0.75f, true)]
    [InlineData(-1f, Rolling.Backward, 0.25f, 0f, false, -0.75f, false)]
    [InlineData(0.5f, Rolling.Forward, 0.5f, 0f, false, 0.25f, true)]           // only exactly +1 counts as "forward"
    [InlineData(-0.5f, Rolling.Backward, 0.5f, 0f, false, -0.25f, true)]        // only exactly −1 counts as "backward"
    [InlineData(0f, Rolling.Forward, 0.5f, 0f, false, 0f, false)]               // no throttle: free rolling
    [InlineData(0f, Rolling.Resting, 0f, 0.5f, true, 0f, true)]                 // handbrake
    [InlineData(1f, Rolling.Forward, 0.5f, 0f, true, 0.5f, true)]
    public void Each_wheel_gets_the_torque_brake_and_steering_of_the_rules(
        float throttle, Rolling rolling, float speedShare, float turn, bool handbrake, float motorShare, bool brakes)
    {
        using var game = VehicleRig.Ground();
        var v = VehicleRig.Spawn(game, "CityBus", new Vector3(0f, 0.02f, 0f));
        v.Seconds(1f);
        SetRolling(v, rolling);

        game.Runtime.Clock.TimeScale = 0f;
        var forward = Vector3.Transform(-Vector3.UnitZ, v.Body.rotation);
        v.Body.velocity = forward * speedShare * v.Driver.MaxSpeed * (rolling is Rolling.Backward or Rolling.CreepingBackward ? -1f : 1f);
        v.Drive(throttle, turn);
        if (handbrake) game.Backend.Script.Press(Key.Space);
        game.Step();

        var d = v.Driver;
        Assert.Equal(speedShare * d.MaxSpeed, d.speed, 3);
        foreach (var wheel in d.Wheels)
        {
            var w = wheel.wheelCollider!;
            Assert.Equal(motorShare * d.MotorPower, w.motorTorque, 1);
            Assert.Equal(brakes ? d.BrakingTorque : 0f, w.brakeTorque);
            Assert.Equal(w.brakeTorque, wheel.brakeTorq);
            Assert.Equal(wheel.Steering ? d.SteeringAngle * turn : 0f, w.steerAngle);
        }
        Assert.Equal(2, d.Wheels.Count(w => w.Steering));
    }

    /// <summary>Lets the vehicle roll at a speed until its wheels turn with the ground, and checks how fast they turn.</summary>
    static void SetRolling(VehicleRig v, Rolling rolling)
    {
        var speed = rolling switch
        {
            Rolling.Forward => 6f,
            Rolling.Backward => -6f,
            Rolling.CreepingForward => 0.6f,
            Rolling.CreepingBackward => -0.6f,
            _ => 0f,
        };
        if (speed != 0f)
        {
            v.Body.velocity = Vector3.Transform(-Vector3.UnitZ, v.Body.rotation) * speed;
            v.Seconds(0.2f);
        }
        foreach (var w in v.Wheels)
        {
            switch (rolling)
            {
                case Rolling.Resting: Assert.Equal(0f, w.rpm); break;
                case Rolling.Forward: Assert.True(w.rpm > 60f, $"rpm {w.rpm}"); break;
                case Rolling.Backward: Assert.True(w.rpm < -60f, $"rpm {w.rpm}"); break;
                case Rolling.CreepingForward: Assert.InRange(w.rpm, 1f, 20f); break;
                default: Assert.InRange(w.rpm, -20f, -1f); break;
            }
        }
    }
}

/*
 * Checks how OffroadCarController validates its parts, what stays active once it is switched off,
 * and how it keeps the body's centre of mass on its marker. The first test assembles a bare car by
 * hand so that parts can be left out; the others spawn complete vehicles in the yard. Inputs and
 * marker positions are set first and take effect in the steps that follow.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The driving component's first frame checks, a switched-off driver, and the centre of mass it holds.</summary>
public class DriverSetupTests
{
    /// <summary>
    /// Each wheel without a collider is reported separately, hence the same text twice for two
    /// wheels. Wheel errors come before the missing body, and a single error is enough to switch
    /// the driver off.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { "Some of wheels miss wheel collider", "Some of wheels miss wheel collider" })]
    [InlineData(0, false, new[] { "Assign rigidbody to the car" })]
    [InlineData(1, false, new[] { "Some of wheels miss wheel collider", "Assign rigidbody to the car" })]
    [InlineData(0, true, new string[0])]
    public void A_vehicle_missing_parts_says_what_and_is_switched_off(int wheelsWithoutCollider, bool withBody, string[] errors)
    {
        using var game = Open();
        var car = new SceneObject("Car");
        car.AddComponent<BoxCollider>();
        if (withBody) car.AddComponent<Rigidbody>();
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(car.Transform, false);
        var driver = car.AddComponent<OffroadCarController>();
        // The first wheel has a collider in all cases, so its motor torque can be read at the end
        // even when the others lack one.
        driver.Wheels = [new Offroad_Wheel { wheelCollider = wheel.AddComponent<WheelCollider>() }, .. Enumerable.Range(0, wheelsWithoutCollider).Select(_ => new Offroad_Wheel())];
        // Errors logged while the yard was being opened are skipped in the comparison.
        var before = game.Errors.Count();

        driver.raceInput = 1f;
        game.Step(2);
        Assert.Equal(errors, game.Errors.Skip(before));
        Assert.Equal(errors.Length == 0, driver.Enabled);
        // With full input the torque equals MotorPower, which shows that the driver really ran; a
        // switched-off one leaves it at zero.
        Assert.Equal(errors.Length == 0 ? driver.MotorPower : 0f, driver.Wheels[0].wheelCollider!.motorTorque);
    }

    [Fact]
    public void A_switched_off_driver_leaves_the_wheels_alone_but_still_picks_up_coins_and_checkpoints()
    {
        using var game = Open();
        var v = Spawn(game);
        // Switches the driver off through the same path a failed check uses: the message is logged
        // and the wheels get no more torque or steering.
        v.Driver.SomethingIsWrong("Stalled");
        Assert.Contains("Stalled", game.Errors);
        v.Drive(1f, 1f);
        game.Step(5);
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.steerAngle));

        var coin = Volume("Coin", new Vector3(60f, 0f, 0f));
        Volume("CheckPoint", new Vector3(-60f, 0f, 0f));
        v.MoveTo(new Vector3(60f, 0f, 0f));
        Assert.Equal(2, Manager.coinsPicked);
        Assert.False(coin.SceneObject.ActiveSelf);
        v.MoveTo(new Vector3(-60f, 0f, 0f));
        Assert.True(v.Driver.lastSavedPos.X < -59f);
    }

    [Fact]
    public void The_body_balances_on_the_centre_of_mass_marker_wherever_it_is_moved()
    {
        using var game = Open();
        var v = Spawn(game, "CoachBus");
        var marker = v.Driver.CenterOfMass!;
        Assert.True(Vector3.Distance(marker.LocalPosition, v.Body.centerOfMass) < 1e-4f);

        // Vehicles face −Z, so moving the marker to z = 1.5 puts the weight towards the rear.
        marker.LocalPosition = new Vector3(0f, 0.4f, 1.5f);
        game.Step();
        Assert.True(Vector3.Distance(marker.LocalPosition, v.Body.centerOfMass) < 1e-4f, $"centre of mass {v.Body.centerOfMass}");
        // The weight on the wheels follows: the rear wheels now carry more than the front ones.
        game.Step(20);
        var front = v.Driver.Wheels.Where(w => w.Steering).Sum(w => w.wheelCollider!.sprungMass);
        var rear = v.Driver.Wheels.Where(w => !w.Steering).Sum(w => w.wheelCollider!.sprungMass);
        Assert.True(rear > 3f * front, $"front {front:F0} kg, rear {rear:F0} kg");
    }

    [Fact]
    public void Far_from_the_origin_the_centre_of_mass_stays_exactly_where_the_marker_says()
    {
        using var game = Open();
        var far = new Vector3(2500f, 0f, -2500f);
        var ground = new SceneObject("FarGround");
        // The box is 1 m thick and lowered by half of that, so its top lies at y = 0, just under
        // the vehicle's 2 cm drop.
        ground.Transform.Position = far - Vector3.UnitY * 0.5f;
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var v = Spawn(game, "CityBus", far + Vector3.UnitY * 0.02f);
        var marker = v.Driver.CenterOfMass!.LocalPosition;
        v.Drive(1f, 0.3f);
        for (var i = 0; i < 200; i++)
        {
            game.Step();
            // Compared exactly, without a tolerance. Near 2500 neighbouring floats lie about
            // 0.00024 apart, so a centre of mass worked out by way of world coordinates would come
            // back slightly off and could shift from frame to frame.
            Assert.Equal(marker, v.Body.centerOfMass);
        }
    }
}

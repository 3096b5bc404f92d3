/*
 * Checks the chase camera, the vehicle reset and the driving readout. Most tests build a small
 * world in a Harness: Chase makes a FakeCar with a camera rig following it, the test sets the
 * car's speed or turn rate and steps frames, and Offset measures the camera from the car's point
 * of view. The tests of the HUD's orbit area and reset button use the full DrivingScene, because
 * they need its pointer input and buttons.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Feedback;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>Drives along its forward at <see cref="speed"/> m/s, turning at <see cref="turnRate"/> degrees a second.</summary>
public sealed class FakeCar : Behaviour, IFollowTarget
{
    public float speed;
    public float turnRate;
    /// <summary>
    /// The follower reads the same field that moves the car, so a test that sets speed changes the
    /// motion and the reported speed at once.
    /// </summary>
    public float Speed => speed;

    /// <summary>
    /// The turn comes before the move, so each frame's step follows the new heading. A positive
    /// turnRate about the Y axis turns left.
    /// </summary>
    protected override void Update()
    {
        Transform.Rotate(Vector3.UnitY, turnRate * Time.deltaTime, Space.World);
        Transform.Position += Transform.Forward * speed * Time.deltaTime;
    }
}

public class VehiclePackageTests
{
    /// <summary>
    /// Builds the car and a two-level camera: VehicleCamera moves the rig, while the Camera and
    /// CameraShake sit on a child placed at the rig's own pose. The rig starts well away from the
    /// car, so a test must step frames before the view has settled.
    /// </summary>
    static (VehicleCamera Camera, FakeCar Car, CameraShake Shake) Chase(Harness game)
    {
        var car = new SceneObject("Car").AddComponent<FakeCar>();
        var rig = new SceneObject("FollowCamera");
        rig.Transform.Position = new Vector3(30, 10, 30);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, false);
        lens.AddComponent<Camera>();
        var shake = lens.AddComponent<CameraShake>();
        var follow = rig.AddComponent<VehicleCamera>();
        follow.SetTarget(car);
        return (follow, car, shake);
    }

    /// <summary>Distance behind along the car's heading and height above it.</summary>
    static (float Behind, float Above, float Sideways) Offset(VehicleCamera camera, FakeCar car)
    {
        // Behind and sideways are measured along the car's own axes, height along world Y. For a
        // car facing -Z, an offset of (0, 8, 13) gives 13 behind, 8 above and 0 sideways; a
        // positive sideways is to the car's right.
        var d = camera.Transform.Position - car.Transform.Position;
        var forward = car.Transform.Forward;
        var side = car.Transform.Right;
        return (-Vector3.Dot(d, forward), d.Y, Vector3.Dot(d, side));
    }

    [Fact]
    public void The_chase_view_settles_behind_and_above_aims_ahead_pulls_back_with_speed_and_stays_behind_through_a_turn()
    {
        using var game = new Harness();
        var (camera, car, _) = Chase(game);
        game.Step(120);
        var (behind, above, sideways) = Offset(camera, car);
        Assert.Equal(13f, behind, 1);
        Assert.Equal(8f, above, 1);
        Assert.Equal(0f, sideways, 1);
        // Aimed at the road 7 m ahead of the car, not at the car.
        var aim = car.Transform.Position + car.Transform.Forward * 7f + new Vector3(0, 0.8f, 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - camera.Transform.Position), camera.Transform.Forward) > 0.9999f);

        car.speed = 25f;
        game.Step(180);
        (behind, above, _) = Offset(camera, car);
        // Each m/s adds 0.08 m of distance, so 25 m/s gives 13 + 2 = 15 m.
        Assert.Equal(13f + 25f * 0.08f, behind, 1);
        Assert.InRange(above, 8.7f, 8.8f);
        Assert.Equal(25f, camera.TargetSpeed);

        car.speed = 60f;                            // the widening is capped
        game.Step(120);
        // Uncapped, 60 m/s would add 4.8 m; the limit of 4 makes it 17 m.
        Assert.Equal(13f + 4f, Offset(camera, car).Behind, 1);

        // A steady left turn: the camera keeps behind the car (no lag swinging it wide) and looks into the bend.
        car.speed = 10f;
        car.turnRate = 40f;
        game.Step(90);
        (behind, _, sideways) = Offset(camera, car);
        Assert.InRange(sideways, -0.6f, 0.6f);
        // At precision 0 both sides are rounded to whole metres, so 13.8 becomes 14 and roughly
        // 13.5 to 14.5 m passes.
        Assert.Equal(13f + 0.8f, behind, 0);
        var look = camera.Transform.Forward;
        var intoBend = Vector3.Dot(look, -car.Transform.Right);      // left of the car's heading
        // 0.08 is the sine of about 4.6 degrees, the least turn of the view towards the inside of
        // the bend.
        Assert.True(intoBend > 0.08f, $"looks {intoBend:0.00} into the bend");
        // Where the car will be in 1.5 s (on its circle, 60° round) is well inside the picture.
        var radius = 10f / (40f * MathF.PI / 180f);
        // At 10 m/s and 40 degrees a second the circle has a radius of about 14.3 m, and its
        // centre lies to the left of a car turning left.
        var centre = car.Transform.Position - car.Transform.Right * radius;
        // Seen from the centre the car sits at Right times the radius. Going 60 degrees further
        // round mixes Right by the cosine and Forward by the sine.
        var ahead = centre + (car.Transform.Right * MathF.Cos(MathF.PI / 3f) + car.Transform.Forward * MathF.Sin(MathF.PI / 3f)) * radius;
        var toAhead = Vector3.Normalize(ahead - camera.Transform.Position);
        // The point must lie within 25 degrees of the line of sight.
        Assert.True(Vector3.Dot(toAhead, look) > MathF.Cos(25f * MathF.PI / 180f), "the road ahead in the bend is off to the side of the picture");
        car.turnRate = 0f;
        game.Step(120);
        Assert.Equal(0f, Offset(camera, car).Sideways, 1);
    }

    [Fact]
    public void Disabled_or_detached_it_stays_where_it_is_enabled_it_eases_back_and_a_knock_shakes_the_camera()
    {
        using var game = new Harness();
        var (camera, car, shake) = Chase(game);
        car.speed = 20f;
        game.Step(60);
        // A steady 20 m/s must not count as a knock, so the shake below can be put down to the
        // sudden stop.
        Assert.False(shake.IsShaking);
        car.speed = 0f;                             // 20 m/s to standing in one frame
        game.Step();
        Assert.True(shake.IsShaking);

        camera.Enabled = false;
        var parked = camera.Transform.Position;
        // The car drives on while the camera is off, so a camera that still followed would be seen
        // to move.
        car.speed = 15f;
        game.Step(30);
        Assert.Equal(parked, camera.Transform.Position);
        camera.Enabled = true;                      // eases back in from where it was left
        game.Step();
        // The lower bound shows that it follows again, the upper one that it does not jump the
        // whole gap in one frame.
        Assert.InRange(Vector3.Distance(parked, camera.Transform.Position), 0.1f, 3f);
        game.Step(120);
        Assert.Equal(13f + 15f * 0.08f, Offset(camera, car).Behind, 1);
        camera.OrbitBy(new Vector2(300, 0));
        camera.Snap();                              // straight to its place: behind, the orbit kept
        game.Step();
        // The orbit swings the camera round the car at an unchanged horizontal distance, so the
        // length of behind and sideways together is compared with 13 + 1.2 = 14.2 m.
        Assert.Equal(13f + 15f * 0.08f, new Vector2(Offset(camera, car).Behind, Offset(camera, car).Sideways).Length(), 2);
        Assert.True(Offset(camera, car).Sideways < -5f);            // swung to the left, looking right

        camera.Detach();
        parked = camera.Transform.Position;
        // The car still runs at 15 m/s here, so standing still shows that the camera has let go of
        // it.
        game.Step(30);
        Assert.Equal(parked, camera.Transform.Position);
        Assert.Null(camera.Target);
        Assert.Equal(0f, camera.TargetSpeed);
    }

    [Fact]
    public void Dragging_the_HUDs_orbit_area_swings_the_camera_round_and_it_comes_back_behind()
    {
        using var s = new DrivingScene();
        var camera = s.Get<VehicleCamera>("FollowCamera");
        s.Step(120);
        var behind = camera.Transform.Position;
        s.PointerDown(new Vector2(640, 200));
        // The pointer goes from x = 640 to 840, a drag of 200 px. At 0.3 degrees a pixel that is
        // an orbit of -60 degrees.
        for (var x = 660; x <= 840; x += 20) s.MoveTo(new Vector2(x, 200));
        Assert.True(camera.IsOrbiting);
        Assert.Equal(-200f * 0.3f, camera.Orbit.X, 1);
        // The pointer stays down and still, which gives the camera time to reach the orbit without
        // starting its return.
        s.Step(60);
        Assert.True(Vector3.Distance(behind, camera.Transform.Position) > 5f);
        s.PointerUp();
        s.Step(60);                                 // within the delay it holds
        Assert.Equal(-60f, camera.Orbit.X, 1);
        // Long enough for the delay to run out and the orbit to ease back to nearly 0, which puts
        // the camera where it began.
        s.Step(360);
        Assert.True(MathF.Abs(camera.Orbit.X) < 1f);
        Assert.True(Vector3.Distance(behind, camera.Transform.Position) < 0.3f);

        s.Click(DrivingScene.HudPath + "/CameraButton");
        Assert.Equal(CameraView.High, camera.View);
    }

    /// <summary>
    /// Flattens the rotated forward onto the ground and measures it from -Z, growing to the left,
    /// the same sense as the yaw given to EulerAngles: a yaw of 30 turns forward to about (-0.5, 0,
    /// -0.87), and Atan2(0.5, 0.87) is 30 degrees.
    /// </summary>
    static float Heading(Quaternion q)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0f, 30f, 100f)]        // on its side
    [InlineData(0f, -120f, 180f)]      // on its roof
    [InlineData(-90f, 60f, 0f)]        // on its nose: the roof keeps the heading
    [InlineData(80f, 150f, -20f)]      // reared up and leaning
    public void A_reset_rights_the_vehicle_keeping_its_heading_lifts_it_and_stops_it(float pitch, float yaw, float roll)
    {
        using var game = new Harness();
        // The box is 1 m high and centred at -0.5, so its top is at Y = 0.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var truck = new SceneObject("Truck");
        truck.Transform.SetPositionAndRotation(new Vector3(4, 1.3f, -7), EulerAngles.ToQuaternion(new Vector3(pitch, yaw, roll)));
        truck.AddComponent<BoxCollider>().size = new Vector3(2.4f, 2.4f, 8f);
        var body = truck.AddComponent<Rigidbody>();
        body.mass = 9000f;
        game.Step();
        // The motion is set after the step and directly before the reset, so the reset has linear
        // and angular velocity to clear.
        body.velocity = new Vector3(3, -2, 5);
        body.angularVelocity = new Vector3(1, 0.5f, -2);
        // Taken after the step, because the truck may have moved from where it was placed; the 1.5
        // m lift is measured from here.
        var before = body.position;

        Assert.True(VehicleReset.Right(truck));
        // No frame runs between the reset and these checks, so gravity cannot blur the exact
        // position and the zero velocities.
        Assert.Equal(before + new Vector3(0, 1.5f, 0), body.position);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        Assert.True(Vector3.Transform(Vector3.UnitY, body.rotation).Y > 0.9999f);
        // Wraps the difference into a half circle either way, so headings on two sides of the seam
        // compare as close: 359.99 becomes -0.01.
        var delta = (Heading(body.rotation) - yaw + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(delta) < 0.01f, $"heading {Heading(body.rotation)}, was {yaw}");
        game.Step(120);                             // it lands on its wheels' side and stays upright
        Assert.True(Vector3.Transform(Vector3.UnitY, body.rotation).Y > 0.99f);
    }

    [Fact]
    public void The_HUDs_reset_button_rights_the_followed_vehicle()
    {
        using var s = new DrivingScene();
        var body = s.Get<Rigidbody>("Vehicle");
        // Nearly on its roof, 1 m up, with a heading of 45 that must survive the reset.
        body.Teleport(new Vector3(2, 1, -3), EulerAngles.ToQuaternion(new Vector3(0, 45, 170)));
        s.Step();
        s.Click(DrivingScene.HudPath + "/ResetButton");
        Assert.True(Vector3.Transform(Vector3.UnitY, body.rotation).Y > 0.9999f);
        Assert.Equal(45f, Heading(body.rotation), 2);
        // The height is the 1 m it was put at plus the 1.5 m lift.
        Assert.Equal(2.5f, body.position.Y, 3);
    }

    [Fact]
    public void The_readout_shows_the_followed_speed_and_the_coins_picked_up()
    {
        using var game = new Harness();
        var (camera, car, _) = Chase(game);
        // The tag marks these as coins; the readout is given no reference to them.
        for (var i = 0; i < 3; i++) new SceneObject("Coin" + i) { Tag = "Coin" }.Transform.Position = new Vector3(i * 5, 1, -20);
        var panel = new SceneObject("Readout");
        var speed = new SceneObject("Speed").AddComponent<Text>();
        var coins = new SceneObject("Coins").AddComponent<Text>();
        var readout = panel.AddComponent<DrivingReadout>();
        readout.followCamera = camera;
        readout.speedText = speed;
        readout.coinsText = coins;
        car.speed = 12.5f;
        game.Step(2);
        // 12.5 m/s times 3.6 is 45 km/h.
        Assert.Equal("45 KM/H", speed.text);
        Assert.Equal("COINS 0/3", coins.text);
        // Switching a coin off stands for picking it up: the first number rises while the total
        // stays at 3.
        Find.AllWithTag("Coin")[1].SetActive(false);
        game.Step();
        Assert.Equal("COINS 1/3", coins.text);
    }
}

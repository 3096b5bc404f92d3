/*
 * Checks the cameras that orbit, turn, follow or copy, frame by frame and without a display. Each
 * test builds a Harness, puts objects and components into its scene by code, steps whole frames
 * and compares transforms and fields with figures worked out by hand. Orbiter and CamTargets serve
 * the orbit camera tests, and the slow motion test reuses Orbiter because that camera takes its
 * point from the orbit camera on the same object. The Harness has to exist before any object is
 * made, and the expected angles assume sixty frames a second.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class CameraTests
{
    /// <summary>
    /// Builds an orbit camera at (0, 2, 10), facing along negative Z. A null target leaves the
    /// component to make its own, and rotateOnOff 0 switches off the idle spin but not the steady
    /// drift.
    /// </summary>
    static CameraRotate Orbiter(Harness game, Transform? target = null, float rotateOnOff = 1f)
    {
        var camera = new SceneObject("OrbitCamera");
        camera.Transform.Position = new Vector3(0, 2, 10);
        // The object stays inactive while the fields are set, so the component is first enabled
        // with its target in place. Added to an active object it would start with a null target
        // and make one of its own.
        camera.SetActive(false);
        var orbit = camera.AddComponent<CameraRotate>();
        orbit.targetObject = target;
        orbit.rotateOnOff = rotateOnOff;
        camera.SetActive(true);
        return orbit;
    }

    /// <summary>
    /// Destroyed objects are left out, so a count of 1 after a target was destroyed means a live
    /// replacement exists.
    /// </summary>
    static int CamTargets(Harness game) =>
        game.Runtime.Scenes.ActiveScene.RootObjects.Count(o => o.Name == "Cam Target" && !o.IsDestroyed);

    [Fact]
    public void An_orbit_camera_without_a_target_makes_one_in_front_of_it_and_keeps_it_across_enables()
    {
        using var game = new Harness();
        var orbit = Orbiter(game);
        Assert.Equal(1, CamTargets(game));
        // Five units ahead of z = 10 along negative Z is z = 5, at the camera's own height.
        Assert.Equal(new Vector3(0, 2, 5), orbit.targetObject!.Position);
        orbit.Enabled = false;
        orbit.Enabled = true;
        Assert.Equal(1, CamTargets(game));
        orbit.targetObject.SceneObject.Destroy();
        // The frame lets the destruction take effect before Init runs. Init must then notice that
        // its target is gone and make exactly one new one.
        game.Step();
        orbit.Init();
        Assert.Equal(1, CamTargets(game));
        Assert.False(orbit.targetObject.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(200f, 0f, 80f)]
    [InlineData(-95f, 0f, -80f)]
    [InlineData(0f, 4000f, -80f)]      // a long drag upwards raises the view: held at the limit
    [InlineData(0f, -4000f, 80f)]
    public void The_pitch_stays_within_its_limits(float start, float dragUp, float expected)
    {
        using var game = new Harness();
        var orbit = Orbiter(game, new SceneObject("Point").Transform);
        // The first two rows put the pitch outside the limits directly, with no drag, so the clamp
        // is shown to act on the value itself and not only on pointer movement.
        orbit.yDeg = start;
        if (dragUp != 0f)
        {
            orbit.OnBeginDrag();
            // Pointer y grows downwards, so an upward drag is subtracted: 4000 up gives y = -3640.
            game.Backend.Script.MovePointer(new Vector2(640, 360 - dragUp));
        }
        game.Step();
        Assert.Equal(expected, orbit.yDeg);
    }

    [Theory]
    [InlineData(0.1f, 0.6f)]
    [InlineData(50f, 20f)]
    [InlineData(7f, 7f)]
    public void The_aimed_distance_is_held_within_its_limits_and_the_camera_eases_to_it(float asked, float held)
    {
        using var game = new Harness();
        var target = new SceneObject("Point").Transform;
        var orbit = Orbiter(game, target);
        orbit.desiredDistance = asked;
        game.Step();
        Assert.Equal(held, orbit.desiredDistance);
        // The distance starts at 5 and closes a tenth of the gap each frame. Asked for 50, the aim
        // is held at 20 and the first frame gives 5 + 15 × 0.1 = 6.5.
        Assert.Equal(5f + (held - 5f) * 0.1f, orbit.currentDistance, 4);
        // After 201 frames the gap left is 0.9 to the power 201 of the first one, far below the
        // two decimals checked.
        game.Step(200);
        Assert.Equal(held, Vector3.Distance(orbit.Transform.Position, target.Position), 2);
        var towards = Vector3.Normalize(target.Position - orbit.Transform.Position);
        Assert.True(Vector3.Dot(towards, orbit.Transform.Forward) > 0.999f);      // it looks at the point it circles
    }

    [Fact]
    public void Left_alone_it_drifts_a_quarter_degree_a_frame_and_the_idle_spin_joins_on_the_51st_frame()
    {
        using var game = new Harness();
        var still = Orbiter(game, new SceneObject("A").Transform, rotateOnOff: 0f);
        var idle = Orbiter(game, new SceneObject("B").Transform);
        game.Step(50);
        // A quarter is exact in binary, so fifty additions give 12.5 without rounding error and no
        // tolerance is needed.
        Assert.Equal(12.5f, still.xDeg);
        Assert.Equal(12.5f, idle.xDeg);
        Assert.Equal(0f, idle.idleSmooth);
        game.Step();
        Assert.Equal(12.75f, still.xDeg);
        Assert.Equal(0.0001f, idle.idleSmooth, 6);
        Assert.Equal(12.75f + 200f * 0.001f * idle.idleSmooth, idle.xDeg, 5);
        // The spin's first step is only 200 × 0.001 × 0.0001 = 0.00002 of a degree, so this strict
        // comparison shows that it has begun at all.
        Assert.True(idle.xDeg > 12.75f);
        // 51 + 149 makes 200 frames, and 200 × 0.25 = 50 degrees.
        game.Step(149);
        Assert.Equal(50f, still.xDeg);
        Assert.Equal(0f, still.idleSmooth);
    }

    [Fact]
    public void SetPos_reaches_its_goal_in_twenty_frames_while_the_drift_goes_on()
    {
        using var game = new Harness();
        var orbit = Orbiter(game, new SceneObject("Point").Transform, rotateOnOff: 0f);
        orbit.SetPos(0f, 40f, 15f);
        // One frame short of the goal the distance must still differ, which pins the length of the
        // move at twenty frames and not fewer.
        game.Step(19);
        Assert.NotEqual(15f, orbit.desiredDistance);
        game.Step();
        Assert.Equal(15f, orbit.desiredDistance, 4);
        Assert.Equal(40f, orbit.yDeg, 4);
        // Five further frames show that the move has ended and does not carry the pitch past its
        // goal.
        game.Step(5);
        Assert.Equal(40f, orbit.yDeg, 4);
    }

    [Fact]
    public void The_turntable_ignores_the_press_frame_then_turns_a_fifth_of_a_degree_per_pixel_and_the_camera_eases_after_it()
    {
        using var game = new Harness();
        var target = new SceneObject("Turntable").Transform;
        var camera = new SceneObject("Camera").Transform;
        var table = new SceneObject("Rotator").AddComponent<CamRotate>();
        table.target = target;
        table.camObj = camera;
        table.speed = 30f;
        // For a turn about Y alone, the quaternion's Y and W are the sine and cosine of half the
        // angle, hence the doubling. The result would be wrong for a rotation that also tilts.
        float Yaw() => 2f * MathF.Atan2(target.Rotation.Y, target.Rotation.W) * 180f / MathF.PI;
        var script = game.Backend.Script;

        game.Step(30);                              // idle: speed × frame time
        Assert.Equal(15f, Yaw(), 2);
        var before = Yaw();
        script.MovePointer(new Vector2(100, 300));
        script.PointerDown();
        game.Step();
        // The idle turn stops too while the pointer is down: one more idle frame would add 30 / 60
        // = 0.5 degree and fail here.
        Assert.Equal(before, Yaw(), 4);
        script.MovePointer(new Vector2(150, 320));
        game.Step();
        // 50 pixels to the right × 0.2 = 10 degrees. The 20 pixels of vertical movement count for
        // nothing.
        Assert.Equal(before + 10f, Yaw(), 3);
        script.MovePointer(new Vector2(140, 320));
        game.Step();
        // The turn follows the movement since the last frame, not since the press: 10 pixels back
        // takes off 2 degrees and leaves 8.
        Assert.Equal(before + 8f, Yaw(), 3);

        // The pointer stays down and still, so the target rests while the camera's rotation
        // catches up with it.
        game.Step(120);
        Assert.True(Quaternion.Dot(camera.Rotation, target.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_slow_motion_camera_circles_the_orbit_cameras_point_looking_at_it_and_without_one_stays_put()
    {
        using var game = new Harness();
        var point = new SceneObject("Point").Transform;
        var orbit = Orbiter(game, point);
        // Both components would move the same transform. Disabled, the orbit camera only supplies
        // its target point.
        orbit.Enabled = false;
        var slow = orbit.SceneObject.AddComponent<SlowMoCamera>();
        slow.inGameplay = false;
        slow.speed = 90f;
        var lone = new SceneObject("Lone");
        lone.Transform.Position = new Vector3(3, 1, 3);
        var loneSlow = lone.AddComponent<SlowMoCamera>();
        loneSlow.inGameplay = false;
        loneSlow.speed = 90f;

        game.Step(60);
        var p = orbit.Transform.Position;
        // The start is 10 from the point across the ground and 2 above it, and circling must keep
        // both figures.
        Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 3);
        Assert.Equal(2f, p.Y, 3);
        // The absolute value leaves the direction of travel open.
        Assert.Equal(10f, MathF.Abs(p.X), 1);       // a quarter of the way round in one second
        var towards = Vector3.Normalize(point.Position - p);
        Assert.True(Vector3.Dot(towards, orbit.Transform.Forward) > 0.999f);
        Assert.Equal(new Vector3(3, 1, 3), lone.Transform.Position);
    }

    [Fact]
    public void The_minimap_camera_rides_20_above_the_spawned_vehicle_and_keeps_its_rotation_and_the_fov_is_copied()
    {
        using var game = new Harness();
        var vehicle = new SceneObject("Vehicle");
        vehicle.Transform.Position = new Vector3(5, 1, 3);
        var level = new SceneObject("Level").AddComponent<GameManager>();
        // Disabled, the manager runs no level of its own and only holds the vehicle reference.
        level.Enabled = false;
        level.vehicleObj = vehicle;
        var map = new SceneObject("MiniMap");
        map.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // Taken before the camera components are added, so any turn they make would show in the
        // comparison at the end.
        var turned = map.Transform.Rotation;
        var mapCamera = map.AddComponent<Camera>();
        map.AddComponent<MiniMapCam>();
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.fieldOfView = 42f;
        var fov = map.AddComponent<FovController>();
        fov.parentCam = main;
        fov.childCam = mapCamera;

        game.Step();
        Assert.Equal(new Vector3(5, 21, 3), map.Transform.Position);
        Assert.Equal(42f, mapCamera.fieldOfView);
        // The second position has another height and the main camera another field of view, so
        // values taken once at the start would fail: 0 + 20 = 20, not 21.
        vehicle.Transform.Position = new Vector3(-2, 0, 8);
        main.fieldOfView = 70f;
        game.Step();
        Assert.Equal(new Vector3(-2, 20, 8), map.Transform.Position);
        Assert.Equal(turned, map.Transform.Rotation);
        Assert.Equal(70f, mapCamera.fieldOfView);
    }
}

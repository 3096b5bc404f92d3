/*
 * Checks what the follow camera shows in a real level: a clear view of the road, the cycle of
 * views, looking back, and a lens that widens with speed. Drive starts the level, lets it run for
 * a second and hands over the game, the camera, the vehicle's transform and its box. Most
 * positions are compared in the vehicle's own space, where forward is negative Z, so a larger Z
 * means further back. The tests press the real keys, and the waits after them give the eased views
 * time to settle.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Gameplay;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>The follow camera of the first passenger level with the real vehicles: what the player sees of the road.</summary>
public class FollowCameraViewTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The box is measured in the vehicle's
    /// own space, so points have to be transformed before they are compared with it.
    /// </summary>
    static (LevelRun Game, VehicleCamera Camera, Transform Vehicle, Bounds Box) Drive(int vehicle)
    {
        var game = new LevelRun();
        game.Start(mode: 0, level: 0, vehicle: vehicle);
        game.ToDriving();
        game.Seconds(1f);
        var manager = game.Manager;
        var t = manager.vehicleObj!.Transform;
        return (game, manager.followCamera!, t, VehicleExtent.Of(t));
    }

    /// <summary>Whether the sight line from a to b passes through the box (in the vehicle's space).</summary>
    static bool Blocked(Transform vehicle, Bounds box, Vector3 a, Vector3 b)
    {
        // In the vehicle's space the box is aligned with the axes, so a plain containment test
        // works however the vehicle is turned.
        var p = vehicle.InverseTransformPoint(a);
        var q = vehicle.InverseTransformPoint(b);
        // 201 evenly spaced points are tried, both ends included: a sight line of 30 m is tested
        // every 15 cm.
        for (var k = 0; k <= 200; k++)
            if (box.Contains(Vector3.Lerp(p, q, k / 200f))) return true;
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_chase_view_sees_the_road_over_the_vehicle_from_twelve_metres_ahead_of_its_nose(int vehicle)
    {
        var (game, camera, t, box) = Drive(vehicle);
        // The tuple itself cannot be disposed, so the game is bound again to a using variable that
        // ends it with the test.
        using var _ = game;
        Assert.Equal(CameraView.Chase, camera.View);
        var eye = camera.Transform.Position;
        Assert.True(t.InverseTransformPoint(eye).Z > box.max.Z, "the chase camera is not behind the vehicle");
        // The nose is the middle of the box's lower front edge, so the point 12 m ahead lies at
        // about road height and not at bonnet height.
        var nose = t.TransformPoint(new Vector3(box.center.X, box.min.Y, box.min.Z));
        var road = nose + t.Forward * 12f;
        Assert.False(Blocked(t, box, eye, road), $"box {box.min} {box.max} eye {t.InverseTransformPoint(eye)}: the vehicle hides the road 12 m ahead of its nose");
        // And that road is in the picture, not above or below it.
        var toRoad = Vector3.Normalize(road - eye);
        // A clear sight line is not enough, since the point could lie outside the picture: it must
        // be within 25 degrees of the camera's axis.
        Assert.True(Vector3.Dot(toRoad, camera.Transform.Forward) > MathF.Cos(25f * MathF.PI / 180f), "the road ahead is off the picture");
    }

    [Fact]
    public void The_camera_key_steps_through_chase_high_and_cab_and_look_back_turns_the_view_round_while_held()
    {
        var (game, camera, t, box) = Drive(0);
        using var _ = game;
        var chaseEye = t.InverseTransformPoint(camera.Transform.Position);

        // The key stays down for five frames and must still step the view only once.
        game.Hold(Key.C, 5);
        Assert.Equal(CameraView.High, camera.View);
        game.Seconds(2f);
        var eye = camera.Transform.Position;
        Assert.True(eye.Y - t.Position.Y > chaseEye.Y + 6f, $"the high view is only {eye.Y - t.Position.Y:0.0} m up");
        // The downward part of a unit vector is the sine of its angle below the horizon, so this
        // asks for more than 30 degrees.
        Assert.True(-camera.Transform.Forward.Y > MathF.Sin(30f * MathF.PI / 180f), "the high view does not look down on the vehicle");
        var toVehicle = Vector3.Normalize(t.Position - eye);
        Assert.True(Vector3.Dot(toVehicle, camera.Transform.Forward) > 0.98f, "the high view does not look at the vehicle");

        game.Hold(Key.C, 5);
        Assert.Equal(CameraView.Cab, camera.View);
        game.Step();
        var cab = t.InverseTransformPoint(camera.Transform.Position);
        // The eye must be in the front half, within half a metre of the centre line, and above the
        // box by less than a metre.
        Assert.True(cab.Z < box.center.Z && cab.Z > box.min.Z && MathF.Abs(cab.X - box.center.X) < 0.5f && cab.Y > box.max.Y && cab.Y < box.max.Y + 1f,
            $"the cab view at {cab} is not over the front of the cab");
        Assert.True(Vector3.Dot(camera.Transform.Forward, t.Forward) > 0.98f, "the cab view does not look ahead");
        // It rides with the vehicle: the same seat after driving a little.
        var seat = t.InverseTransformPoint(camera.Transform.Position);
        // Pulling away would expose any lag: an eased camera would fall behind, while a fixed seat
        // keeps its place within 5 cm.
        game.Hold(Key.W, 90);
        Assert.True(Vector3.Distance(seat, t.InverseTransformPoint(camera.Transform.Position)) < 0.05f, "the cab view slid about in the cab");

        // The third press wraps round to the first view.
        game.Hold(Key.C, 5);
        Assert.Equal(CameraView.Chase, camera.View);
        game.Seconds(2f);

        game.Backend.Script.Press(Key.B);
        // Two frames have to be enough, so the view must jump round and not ease.
        game.Step(2);
        Assert.True(camera.IsLookingBack);
        var front = t.InverseTransformPoint(camera.Transform.Position);
        Assert.True(front.Z < box.min.Z, "looking back, the camera is not in front of the vehicle");
        Assert.True(Vector3.Dot(camera.Transform.Forward, t.Forward) < -0.8f, "looking back, the camera does not look back");
        game.Backend.Script.Release(Key.B);
        game.Step(2);
        Assert.False(camera.IsLookingBack);
        Assert.True(t.InverseTransformPoint(camera.Transform.Position).Z > box.max.Z, "the view did not turn back behind the vehicle");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_lens_opens_with_speed_the_overlay_keeps_its_width_and_the_cab_and_minimap_keep_theirs()
    {
        var (game, camera, t, _) = Drive(0);
        using var __ = game;
        var lens = camera.Transform.Find("Camera")!.SceneObject.GetComponent<Camera>()!;
        var overlay = camera.Transform.Find("Camera/Overlay")!.SceneObject.GetComponent<Camera>()!;
        var map = LevelRun.Object("MiniMap").GetComponent<Camera>()!;
        var body = game.VehicleBody;
        Assert.InRange(lens.fieldOfView, 60f, 60f + 0.7f * body.velocity.Length() + 0.01f);

        game.Backend.Script.Press(Key.W);
        game.RunUntil(() => body.velocity.Length() > 12f, 20f, "12 m/s");
        game.Seconds(1.5f);
        var speed = body.velocity.Length();
        // 0.7° a m/s, eased: most of the way there, and never past the 12° cap.
        Assert.InRange(lens.fieldOfView, 60f + 0.5f * speed, 72f);
        // The overlay copies it in its update, before the rig moves on in its late update: a frame behind.
        Assert.Equal(lens.fieldOfView, overlay.fieldOfView, 1);
        Assert.Equal(90f, map.fieldOfView);
        // The property gives only the widening over the base of 60, not the whole angle.
        Assert.Equal(lens.fieldOfView - 60f, camera.ExtraFieldOfView, 3);

        // Two separate presses go through the high view to the cab. W is still down, so the return
        // to 60 comes from the view and not from slowing.
        game.Hold(Key.C, 5);
        game.Hold(Key.C, 5);
        Assert.Equal(CameraView.Cab, camera.View);
        game.Seconds(2f);
        Assert.Equal(60f, lens.fieldOfView, 0);
        game.Backend.Script.Release(Key.W);
        game.Hold(Key.C, 5);
        Assert.Equal(CameraView.Chase, camera.View);
        // Back in the chase view the lens may widen again, so the vehicle is braked to a stop to
        // show that it also closes with falling speed.
        game.Backend.Script.Press(Key.S);
        game.RunUntil(() => body.velocity.Length() < 0.3f, 20f, "a stop");
        game.Backend.Script.Release(Key.S);
        game.Seconds(3f);
        Assert.Equal(60f, lens.fieldOfView, 0);
        Assert.Equal(lens.fieldOfView, overlay.fieldOfView, 1);
        Assert.Empty(game.Errors);
    }
}

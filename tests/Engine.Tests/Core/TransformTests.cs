/*
 * Checks the transform hierarchy and its rotation rules through small scenes with hand-worked
 * poses. Each test opens an `EngineHarness`, since scene objects are created against a running
 * runtime, and compares vectors through `Near`, which allows for float error.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var h = new EngineHarness();
        var parent = h.Object("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);

        var child = h.Object("Child");
        child.Transform.Position = new Vector3(10, 0, -2);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.LocalPosition);   // −2 on world Z is +1 on the parent's turned, doubled X
        Near(new Vector3(0.5f), child.Transform.LocalScale);

        // The move leaves the child's local pose alone, so its world position becomes (0, 5, 0)
        // plus the unchanged offset (0, 0, -2).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -2), child.Transform.Position);

        var other = h.Object("Other");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        // Local X 1 is doubled to 2 by the parent's scale, turned onto world -Z by its 90° yaw,
        // then lifted by 5.
        Near(new Vector3(0, 5, -2), other.Transform.Position);

        // Hanging a parent under its own child would close a loop, so the call must throw and
        // leave the path below intact.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.Equal("Parent/Child", child.Path);
    }

    [Fact]
    public void Directions_look_at_and_rotate_around()
    {
        using var h = new EngineHarness();
        var t = h.Object().Transform;
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);

        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.Position = new Vector3(3, 0, 0);
        t.Rotation = Quaternion.Identity;
        // The turn carries position and facing together: +X goes to -Z, and the forward -Z goes to
        // -X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -3), t.Position);
        Near(new Vector3(-1, 0, 0), t.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var h = new EngineHarness();
        var t = h.Object().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = EulerAngles.ToQuaternion(t.LocalEulerAngles);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. Comparing rotations also allows angles that differ from the input but mean the
        // same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.99999f, $"{t.LocalEulerAngles}");
    }
}

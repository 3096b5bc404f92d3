using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class ShadowBoxTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.75f, -0.5f));
    const float Extent = 40f;
    const int Size = 2048;

    /// <summary>
    /// Whether the box holds the square, as the sun sees it, <see cref="Extent"/> m either side of the point
    /// ahead of the camera, with all of its depth.
    /// </summary>
    static bool Holds(ShadowBox box, Vector3 focus, Vector3 forward)
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var wanted = focus + flat * Extent * 0.6f;
        Matrix4x4.Invert(Matrix4x4.CreateLookAt(Vector3.Zero, Sun, Vector3.UnitY), out var fromSun);
        var right = Vector3.TransformNormal(Vector3.UnitX, fromSun) * Extent;
        var up = Vector3.TransformNormal(Vector3.UnitY, fromSun) * Extent;
        for (var i = 0; i < 4; i++)
        {
            var corner = wanted + ((i & 1) == 0 ? -right : right) + ((i & 2) == 0 ? -up : up);
            var p = Vector4.Transform(new Vector4(corner, 1f), box.ViewProjection);
            if (MathF.Abs(p.X) > 1.0001f || MathF.Abs(p.Y) > 1.0001f || MathF.Abs(p.Z) > 1f) return false;
        }
        return true;
    }

    [Fact]
    public void The_box_keeps_still_while_the_camera_drives_within_its_margin_and_always_holds_the_ground_ahead()
    {
        var box = new ShadowBox();
        var forward = -Vector3.UnitZ;
        Assert.True(box.Follow(Vector3.Zero, forward, Sun, Extent, Size));
        var placed = box.ViewProjection;
        var moves = 0;
        // Driving 200 m, turning through a full circle on the way, a step of 0.25 m a frame.
        for (var step = 1; step <= 800; step++)
        {
            var heading = step * MathF.Tau / 800f;
            forward = new Vector3(MathF.Sin(heading), -0.2f, -MathF.Cos(heading));
            var focus = new Vector3(step * 0.25f, 2f, 0f);
            if (step < 10) Assert.False(box.Follow(focus, forward, Sun, Extent, Size), "the box moved within its margin");
            else if (box.Follow(focus, forward, Sun, Extent, Size)) moves++;
            Assert.True(Holds(box, focus, forward), $"at step {step} the ground ahead is not all in the box");
        }
        // A step every few metres, not every frame.
        Assert.InRange(moves, 10, 120);
        Assert.NotEqual(placed, box.ViewProjection);
    }

    [Fact]
    public void A_new_sun_or_map_size_moves_the_box_and_steps_are_whole_texels()
    {
        var box = new ShadowBox();
        box.Follow(new Vector3(3.3f, 0f, 7.1f), -Vector3.UnitZ, Sun, Extent, Size);
        var first = box.ViewProjection;
        Assert.True(box.Follow(new Vector3(3.3f, 0f, 7.1f), -Vector3.UnitZ, Vector3.Normalize(Sun + new Vector3(0.05f, 0f, 0f)), Extent, Size));
        Assert.True(box.Follow(new Vector3(3.3f, 0f, 7.1f), -Vector3.UnitZ, Sun, Extent, Size / 2));
        Assert.True(box.Follow(new Vector3(3.3f, 0f, 7.1f), -Vector3.UnitZ, Sun, Extent, Size));
        Assert.Equal(first, box.ViewProjection);

        // Moved far, the world origin still falls on a texel corner as it did: the map's texels stay on the same grid.
        box.Follow(new Vector3(97.7f, 0f, -61.2f), -Vector3.UnitX, Sun, Extent, Size);
        float Texels(Matrix4x4 m, int axis)
        {
            var p = Vector4.Transform(new Vector4(0f, 0f, 0f, 1f), m);
            return ((axis == 0 ? p.X : p.Y) * 0.5f + 0.5f) * Size;
        }
        for (var axis = 0; axis < 2; axis++)
        {
            var shift = Texels(box.ViewProjection, axis) - Texels(first, axis);
            Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 0.02f, $"the box moved by {shift} texels along axis {axis}");
        }
    }
}

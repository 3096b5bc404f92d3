using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Rendering;

/// <summary>
/// A map camera 20 m over the ground, looking straight down, 90° wide into a 180 px square, drawn every third
/// frame: in between its held picture slides with the camera, and anything it cannot slide for draws it again.
/// </summary>
public class HeldViewTests
{
    const int Size = 180;

    static (Camera Camera, HeldView View) MapCamera(EngineHarness h)
    {
        var o = h.Object("Map");
        o.Transform.Position = new Vector3(10f, 20f, -5f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.redrawInterval = 3;
        camera.heldDepth = 20f;
        var view = new HeldView();
        Assert.True(view.Due(camera, 0, Size, Size, out _));
        view.Fit(Size, Size);
        view.Took(camera, 0);
        return (camera, view);
    }

    [Fact]
    public void Between_drawings_the_picture_slides_by_the_ground_the_camera_moved_over()
    {
        using var h = new EngineHarness();
        var (camera, view) = MapCamera(h);
        Assert.Equal(22, view.Margin);
        Assert.Equal(Size + 44, view.Width);
        // 90° over 20 m: the 180 px span 40 m of ground, 4.5 px a metre; east is right and north (−z) up.
        Assert.False(view.Due(camera, 1, Size, Size, out var still));
        Assert.Equal(Vector2.Zero, still);
        camera.Transform.Position += new Vector3(2f, 0f, 0f);
        Assert.False(view.Due(camera, 1, Size, Size, out var east));
        Assert.Equal(new Vector2(9f, 0f), east);
        camera.Transform.Position += new Vector3(0f, 0f, -4f);
        Assert.False(view.Due(camera, 2, Size, Size, out var north));
        Assert.Equal(new Vector2(9f, 18f), north);
        // The picture's own field of view keeps the viewport's 4.5 px a metre across the wider picture.
        Assert.Equal(2f * MathF.Atan((float)view.Width / Size) * 180f / MathF.PI, view.FieldOfViewFor(camera), 3);
        Assert.True(view.Due(camera, 3, Size, Size, out _), "the third frame draws it again");
    }

    public static TheoryData<string> Changes => ["past the margin", "turned", "zoomed", "climbed", "resized", "back in time"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_a_slide_cannot_show_draws_the_picture_again_at_once(string change)
    {
        using var h = new EngineHarness();
        var (camera, view) = MapCamera(h);
        var t = camera.Transform;
        int frame = 1, size = Size;
        switch (change)
        {
            case "past the margin": t.Position += new Vector3(0f, 0f, 5.5f); break;     // 24.75 px of a 22 px margin
            case "turned": t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f); break;
            case "zoomed": camera.fieldOfView = 80f; break;
            case "climbed": t.Position += new Vector3(0f, 0.5f, 0f); break;          // 2.5 % nearer or further: the scale shows it
            case "resized": size = Size + 2; break;
            case "back in time": frame = -1; break;
        }
        Assert.True(view.Due(camera, frame, size, size, out _), change);
    }
}

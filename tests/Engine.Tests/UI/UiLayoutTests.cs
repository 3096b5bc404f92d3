/*
 * Checks where RectTransforms end up in window pixels and in design units, at several window sizes
 * and under rotation. Each test loads a scene at a given resolution through UiScene and reads
 * rectangles from the transform or from the draw commands. Pixel y runs down from the top, while
 * design y runs up, and a design unit covers 1.5 pixels in the 1080 high windows used here.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

public class UiLayoutTests
{
    // Pixel rects (x, y from the top, width, height) at 1280×720 and at a wide 2560×1080, where the canvas
    // is 1706⅔ design units wide at 1.5 pixels each.
    public static TheoryData<string, float[], float[]> Rects => new()
    {
        { "Canvas/Centre", [440, 420, 400, 80], [980, 630, 600, 120] },
        { "Canvas/Corner", [1056, 24, 200, 50], [2224, 36, 300, 75] },
        { "Canvas/Strip", [32, 588, 1216, 100], [48, 882, 2464, 150] },
        { "Canvas/Panel/Inner", [356, 176, 100, 40], [854, 264, 150, 60] },
        { "Canvas/Panel/Fill", [340, 160, 600, 400], [830, 240, 900, 600] },
        { "Canvas/Spun", [590, 260, 100, 200], [1205, 390, 150, 300] },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivots_and_stretching_place_rects_at_any_window_size(string path, float[] narrow, float[] wide)
    {
        foreach (var (width, height, expected) in new[] { (1280, 720, narrow), (2560, 1080, wide) })
        {
            using var ui = new UiScene("UiLayout", width, height);
            var rect = ui.PixelRect(path);
            // Corner shows the scaling: its right edge is 1056 + 200 = 1256, 24 short of 1280, and
            // in the wide window 2224 + 300 = 2524, 36 short of 2560, which is 24 × 1.5.
            var want = new RectangleF(expected[0], expected[1], expected[2], expected[3]);
            Assert.True(UiScene.Near(rect, want), $"{path} at {width}×{height}: {rect}, expected {want}");
        }
    }

    [Fact]
    public void Design_rects_use_the_canvas_size_of_the_aspect_and_follow_changes_of_resolution()
    {
        using var ui = new UiScene("UiLayout", 2560, 1080);
        Assert.Equal(1.5f, ui.Ui.Scale);
        Assert.Equal(2560f / 1.5f, ui.Ui.DesignSize.X, 3);
        Assert.Equal(new UiRect(0, 0, 2560f / 1.5f, 720), ui.Get<RectTransform>("Canvas").DesignRect);
        var corner = ui.Get<RectTransform>("Canvas/Corner").DesignRect;
        // The 24 unit margins are measured from the right and from the top, where design y is
        // largest: YMax is 696.
        Assert.Equal(2560f / 1.5f - 24f, corner.XMax, 3);
        Assert.Equal(720f - 24f, corner.YMax, 3);

        ui.Runtime.Display.SetResolution(1280, 720, false);
        // The new resolution reaches the layout in this frame, without reloading the scene.
        ui.Step();
        Assert.True(UiScene.Near(ui.PixelRect("Canvas/Corner"), new RectangleF(1056, 24, 200, 50)));
    }

    [Fact]
    public void A_rotated_and_scaled_element_draws_its_unrotated_rect_turned_about_its_pivot_and_is_hit_inside_its_turned_shape()
    {
        using var ui = new UiScene("UiLayout");
        // The command keeps the 200×100 rectangle from before the turn; Rotation and Pivot say how
        // to turn it about its centre, (640, 360).
        var spun = ui.CommandAt(new RectangleF(540, 310, 200, 100));
        Assert.Equal(-90f, spun.Rotation, 3);
        Assert.Equal(new Vector2(640, 360), spun.Pivot);

        // Turned upright it covers x 590…690 and y 260…460: (640, 450) is inside, (560, 360) is not.
        Assert.Equal("Spun", ui.Ui.Raycast(new Vector2(640, 450))?.Name);
        // This point is inside the unrotated rectangle (x 540 to 740) but left of the turned
        // shape, which starts at x 590.
        Assert.NotEqual("Spun", ui.Ui.Raycast(new Vector2(580, 360))?.Name);

        var rt = ui.Get<RectTransform>("Canvas/Spun");
        // Local points are measured from the pivot, y up. A quarter turn takes (50, 25) to (-25,
        // 50); doubled by the scale and with y flipped, that is 50 left of and 100 above (640,
        // 360).
        var corner = rt.LocalToPixel(new Vector2(50, 25));
        Assert.True(Vector2.Distance(new Vector2(590, 260), corner) < 0.01f, corner.ToString());
        Assert.True(Vector2.Distance(new Vector2(50, 25), rt.PixelToLocal(corner)) < 0.01f);
    }

    [Fact]
    public void The_shipped_button_template_lays_out_centred_at_its_design_size_scaled_to_the_window()
    {
        using var ui = new UiScene("UiShipped", 1920, 1080);
        var button = ui.PixelRect("Canvas/Play");
        Assert.Equal(960f, button.X + button.Width / 2, 2);
        Assert.Equal(540f, button.Y + button.Height / 2, 2);
        Assert.Equal((420f, 96f), (button.Width, button.Height));
        // Found by the button's own rectangle, since the label fills it.
        var text = ui.CommandAt(button, UiDrawKind.Text);
        Assert.Equal(28f * 1.5f, text.FontSize);
        Assert.Equal("DejaVuSans-Bold", text.Font?.Name);
    }
}

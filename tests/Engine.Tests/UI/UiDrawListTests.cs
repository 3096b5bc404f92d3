/*
 * Checks the draw commands the UI system produces for a frame (order, colours, clips, text runs,
 * fitted sprites and mesh modifiers), the rich text parser and per-frame allocation. The scene
 * tests open a UiScene, whose constructor has already run one frame, so DrawList can be read at
 * once; after changing a component they step again before reading commands. Commands are picked by
 * index, by text or by pixel rectangle, so the assertions depend on the order and positions in the
 * test scenes. BoundsSpy is attached by one test to see the bounds a mesh modifier is given.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void Canvases_draw_in_sort_order_then_hierarchy_order_skipping_inactive_objects_disabled_images_and_masked_out_children()
    {
        using var ui = new UiScene("UiDraw");
        var drawn = ui.Ui.DrawList.Select(c => $"{c.Kind} {c.Color}").ToList();
        // The whole list is compared, so an extra, missing or reordered command fails. View,
        // Inside and Across sit at indices 5, 6 and 7, which the clip checks below rely on.
        Assert.Equal([
            "Quad #FF0000FF",                                         // A
            "Text #FFFFFFFF",                                         // Words
            "Quad #FFFFFF40", "Quad #FFFFFF40", "Quad #FFFFFF66",     // Faded, Deeper, Alone (its own group only)
            "Quad #333333FF", "Quad #444444FF", "Quad #666666FF",     // View, Inside, Across (Outside is clipped away)
            "Quad #FFFFFFFF", "Text #FFFFFFFF",                       // Glow, Banner
            "Quad #0000FFFF",                                         // H, on the canvas sorted last
        ], drawn);

        var view = ui.PixelRect("Low/View");
        // The masking element's own quad has an empty clip; only its children carry its pixel
        // rectangle as theirs.
        Assert.Equal(RectangleF.Empty, ui.Ui.DrawList[5].Clip);
        Assert.Equal(view, ui.Ui.DrawList[6].Clip);
        Assert.Equal(view, ui.Ui.DrawList[7].Clip);

        // Switching things on and off shows at the next frame.
        ui.Object("Low/Hidden").SetActive(true);
        ui.Get<Image>("Low/A").Enabled = false;
        // Below Low's order, so H moves from the end of the list to the front. Hidden's green quad
        // and Words follow, because A is now disabled.
        ui.Get<Canvas>("High").sortOrder = -1;
        ui.Step();
        Assert.Equal(["Quad #0000FFFF", "Quad #00FF00FF", "Text #FFFFFFFF"], ui.Ui.DrawList.Take(3).Select(c => $"{c.Kind} {c.Color}"));
    }

    [Fact]
    public void A_text_command_carries_its_coloured_runs_font_and_size_in_pixels()
    {
        using var ui = new UiScene("UiDraw", 1920, 1080);
        // Single throws unless exactly one command matches. The kind is tested first, so Runs is
        // read only on text commands.
        var words = ui.Ui.DrawList.Single(c => c.Kind == UiDrawKind.Text && c.Runs![0].Text == "HOT");
        Assert.Equal([new TextRun("HOT", Color.Red), new TextRun(" ROAD", Color.FromBytes(0xE8, 0xEC, 0xF1))], words.Runs!);
        Assert.Equal((45f, true, "DejaVuSans-Bold", TextAlignment.MiddleCenter, 1f), (words.FontSize, words.Bold, words.Font?.Name, words.Alignment, words.LineSpacing));

        // The runs are kept until the text changes; a new colour recolours them in place.
        var text = ui.Get<Text>("Low/Words");
        // Command and component share one list object, not equal copies.
        Assert.Same(text.Runs, words.Runs);
        // Only the run in the base colour turns black; HOT keeps the red from its own tag. No step
        // is needed, since Runs is read from the component.
        text.color = Color.Black;
        Assert.Equal([new TextRun("HOT", Color.Red), new TextRun(" ROAD", Color.Black)], text.Runs);
        text.text = "PLAIN";
        Assert.Equal([new TextRun("PLAIN", Color.Black)], text.Runs);
    }

    [Fact]
    public void An_image_that_keeps_its_sprite_aspect_is_drawn_fitted_and_centred_in_its_rect()
    {
        using var ui = new UiScene("UiDraw");
        var image = ui.Get<Image>("Low/A");
        // A 2:1 sprite in a 1280×720 rectangle is limited by the width: 1280 / 2 = 640 high, and
        // the spare 80 pixels are split into 40 above and 40 below.
        image.sprite = new Texture(200, 100);
        image.preserveAspect = true;
        ui.Step();
        var a = ui.Ui.DrawList[0];
        Assert.Same(image.sprite, a.Texture);
        Assert.Equal(new RectangleF(0, 40, 1280, 640), a.Rect);
        Assert.Equal(new RectangleF(0, 0, 1, 1), a.Uv);
    }

    [Fact]
    public void Mesh_modifiers_turn_differing_corner_colours_into_a_gradient_and_moved_corners_into_a_moved_rect()
    {
        using var ui = new UiScene("UiDraw");
        var amber = Color.FromBytes(0xF2, 0xB2, 0x33);
        var glow = ui.CommandAt(new RectangleF(0, 700, 100, 20));
        Assert.True(glow.HasCornerColors);
        // The corners go clockwise from the top left, so the two amber ones are the top edge and
        // the two white ones the bottom.
        Assert.Equal((amber, amber, Color.White, Color.White), (glow.TopLeft, glow.TopRight, glow.BottomRight, glow.BottomLeft));

        // A text's corners are those of its estimated glyphs: "GO" at 40 px is 44 × 40 at the top left.
        var seen = new List<RectangleF>();
        // The spy writes into the test's own list, which is handed over before the step that
        // rebuilds the mesh.
        ui.Object("Low/Banner").AddComponent<BoundsSpy>().Seen = seen;
        ui.Step();
        // The last entry is the one from the newest mesh. It is only as large as the glyphs, while
        // the command looked up next keeps the full 400×100 rectangle from the same corner.
        Assert.True(UiScene.Near(new RectangleF(3, 4, 44, 40), seen[^1]), seen[^1].ToString());
        var banner = ui.CommandAt(new RectangleF(3, 4, 400, 100), UiDrawKind.Text);
        Assert.Equal((Color.FromBytes(0xD9, 0x53, 0x4F), Color.White), (banner.TopLeft, banner.BottomLeft));

        // Under a canvas group the gradient fades with everything else.
        ui.Object("Low/Glow").AddComponent<CanvasGroup>().alpha = 0.5f;
        ui.Step();
        Assert.Equal(0.5f, ui.CommandAt(new RectangleF(0, 700, 100, 20)).TopLeft.A, 2);
    }

    // The rich text parser: well-formed colour tags colour their part; anything else stays as written.
    public static TheoryData<string, string[]> Tags => new()
    {
        { "plain text", ["plain text|base"] },
        { "a <color=\"red\">b</color> c", ["a |base", "b|#FF0000FF", " c|base"] },
        { "<color=#FF8000>x</color>", ["x|#FF8000FF"] },
        { "<COLOR='blue'>x</Color>", ["x|#0000FFFF"] },
        { "<color=#FF800080>half</color>", ["half|#FF800080"] },
        { "<color=red>a<color=blue>b</color>c</color>", ["a|#FF0000FF", "b|#0000FFFF", "c|#FF0000FF"] },
        { "<color=nope>x</color>", ["<color=nope>x</color>|base"] },
        { "<color=red>never closed", ["<color=red>never closed|base"] },
        { "stray </color> close", ["stray </color> close|base"] },
        { "<color=red", ["<color=red|base"] },
        { "a < b <b>bold</b>", ["a < b <b>bold</b>|base"] },
        { "<color=red>a<color=blue>b</color>", ["<color=red>a|base", "b|#0000FFFF"] },
        { "<color=red></color>", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void Colour_tags_become_runs_and_malformed_tags_show_literally(string text, string[] runs)
    {
        // None of the tags in the table yields this colour, so "base" in the output can only mean
        // text outside a recognised tag.
        var baseColor = Color.FromBytes(1, 2, 3);
        // Each run becomes "text|colour". In the row with two opening tags and one close, the
        // close pairs with the inner tag, so the outer one stays as literal base text and only b
        // turns blue.
        var parsed = RichText.Parse(text, baseColor).Select(r => $"{r.Text}|{(r.Color == baseColor ? "base" : r.Color.ToString())}");
        Assert.Equal(runs, parsed);
    }

    public static TheoryData<string, string?> StaticScreens => new()
    {
        { "UiMenu", "Menu/Play" },
        { "UiDraw", null },
        { "UiPointer", "Main/Scroll/Content/Item0" },
    };

    [Theory]
    [MemberData(nameof(StaticScreens))]
    public void A_still_screen_allocates_nothing_per_frame_after_warm_up(string scene, string? hover)
    {
        using var ui = new UiScene(scene);
        // Only queues the move; the steps inside the following Tap deliver it.
        if (hover is not null) ui.Script.MovePointer(ui.Centre(hover));
        ui.Tap(Key.Tab);                     // with the focus ring showing where there is something to focus
        ui.Step(30);
        // The counter covers this thread alone and only grows, so nothing but the 60 steps may
        // come between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing merely because nothing was drawn.
        Assert.NotEmpty(ui.Ui.DrawList);
    }
}

/// <summary>Records the bounds its element's vertices start with.</summary>
public sealed class BoundsSpy : Behaviour, IMeshModifier
{
    /// <summary>
    /// Bounds are stored as RectangleF values, so later changes to the mesh don't alter earlier
    /// entries.
    /// </summary>
    public List<RectangleF> Seen = [];
    public void ModifyMesh(UiVertexHelper helper) => Seen.Add(helper.Bounds);
}

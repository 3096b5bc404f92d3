/*
 * Runs the small UI helpers (TextGradient, HeightAndWidthMatcher, ShowFps) in a stepped game and
 * checks what they leave behind. Gradient tests build a graphic with OnCanvas, attach the
 * gradient, then let CommandFor step one frame and fetch the resulting draw command, whose corner
 * colours they compare. The other tests step the game themselves and read the rect or the label
 * text. Components must be set up before the step that is meant to show their effect.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Tests.Util;

public class UiHelperTests
{
    /// <summary>
    /// Both anchors sit on the parent's centre, so sizeDelta is the graphic's size itself and does
    /// not depend on the canvas. The rect is sized before the graphic is added.
    /// </summary>
    static (SceneObject Canvas, T Graphic) OnCanvas<T>(string name, Vector2 size) where T : Graphic, new()
    {
        var canvas = new SceneObject("Canvas");
        RectTransform.Ensure(canvas);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = RectTransform.Ensure(obj);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        return (canvas, obj.AddComponent<T>());
    }

    /// <summary>
    /// Finds the graphic's command by kind and by overlap with its pixel rect, taking the first
    /// match. A test with two overlapping graphics of one kind could therefore get the wrong
    /// command.
    /// </summary>
    static UiDrawCommand CommandFor(Harness game, Graphic g)
    {
        game.Step();
        var rect = g.GetComponent<RectTransform>()!.PixelRect;
        return game.Runtime.Service<UiSystem>().DrawList.First(c => c.Kind == (g is Text ? UiDrawKind.Text : UiDrawKind.Quad) && c.Rect.IntersectsWith(rect));
    }

    [Theory]
    [InlineData(0f, 255, 0)]         // top white, bottom black
    [InlineData(0.5f, 127, 0)]       // the lower half black; the upper half blends only up to the midpoint colour
    public void The_text_gradient_runs_from_the_bottom_colour_to_the_top_colour(float offset, int top, int bottom)
    {
        using var game = new Harness();
        var (_, image) = OnCanvas<Image>("Label", new Vector2(200, 100));
        var gradient = image.SceneObject.AddComponent<TextGradient>();
        gradient.Offset = offset;
        var command = CommandFor(game, image);
        Assert.True(command.HasCornerColors);
        Assert.Equal(top / 255f, command.TopLeft.R, 2);
        Assert.Equal(top / 255f, command.TopRight.R, 2);
        Assert.Equal(bottom / 255f, command.BottomLeft.R, 2);
        Assert.Equal(bottom / 255f, command.BottomRight.R, 2);

    }

    [Fact]
    public void The_horizontal_gradient_runs_left_to_right()
    {
        using var game = new Harness();
        var (_, text) = OnCanvas<Text>("Title", new Vector2(400, 60));
        text.text = "RIDGEHAUL";
        var gradient = text.SceneObject.AddComponent<TextGradient>();
        gradient.GradientType = TextGradient.Type.Horizontal;
        gradient.StartColor = new Color32(255, 178, 51);
        gradient.EndColor = new Color32(200, 0, 0);
        var command = CommandFor(game, text);
        // Only the direction changes, not the roles: EndColor (red 200) lands on the left and
        // StartColor (red 255) on the right, just as the vertical gradient ends at the bottom and
        // starts at the top.
        Assert.Equal(200 / 255f, command.TopLeft.R, 2);
        Assert.Equal(255 / 255f, command.TopRight.R, 2);
        Assert.Equal(command.TopLeft, command.BottomLeft);
    }

    [Fact]
    public void The_matcher_makes_the_image_as_wide_as_its_parent_is_high_once()
    {
        using var game = new Harness();
        var (canvas, parentImage) = OnCanvas<Image>("Frame", new Vector2(300, 180));
        var child = new SceneObject("Picture");
        child.Transform.SetParent(parentImage.Transform, false);
        var rect = RectTransform.Ensure(child);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(50, 90);
        child.AddComponent<Image>();
        var matcher = child.AddComponent<HeightAndWidthMatcher>();
        game.Step();
        // The width goes from 50 to the parent's height of 180, while the child's own height stays
        // 90.
        Assert.Equal(new Vector2(180, 90), rect.sizeDelta);
        Assert.True(matcher.isSetted);
        // With isSetted true, a later change of the parent's height to 400 must not reach the
        // child.
        parentImage.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 400);
        game.Step();
        Assert.Equal(new Vector2(180, 90), rect.sizeDelta);
    }

    [Fact]
    public void The_fps_readout_shows_20_ms_and_50_fps_at_a_steady_50_frames_per_second()
    {
        using var game = new Harness(frameDelta: 0.02);
        var readout = new SceneObject("Fps").AddComponent<ShowFps>();
        game.Step(20);
        // A frame of 0.02 s is 20 ms, and 1 / 0.02 gives 50 fps. Twenty steps cover 0.4 s of game
        // time.
        Assert.Equal("20 ms\n50 fps", readout.fpsText);
        var label = readout.SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal(readout.fpsText, label.text);
        var pixels = label.GetComponent<RectTransform>()!.PixelRect;
        Assert.Equal(10f, pixels.X, 1);
        Assert.Equal(10f, pixels.Y, 1);
        Assert.Equal(400f, pixels.Width, 1);
        Assert.Equal(40f, pixels.Height, 1);
    }
}

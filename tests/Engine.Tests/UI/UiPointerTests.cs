using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

public class UiPointerTests
{
    // Where a click lands in UiPointer: the raycast target hit and the handler that gets the click.
    public static TheoryData<float, float, string?, string?> Clicks => new()
    {
        { 640, 360, "Over", "Over" },          // Over is later than Under; the ghost above both lets the pointer through
        { 460, 280, "Under", "Under" },        // Under's label text does not catch the pointer
        { 100, 360, "Leaf", "Group" },         // a plain image hands the click up to the nearest handler above it
        { 1100, 280, "Top", "Top" },           // the popup canvas sorts on top though the file lists it first
        { 1100, 400, "Drag", "Drag" },
        { 20, 20, null, null },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_goes_to_the_topmost_raycast_target_and_bubbles_to_its_handler(float x, float y, string? hit, string? handler)
    {
        using var ui = new UiScene("UiPointer");
        ui.Move(new Vector2(x, y));
        Assert.Equal(hit, ui.Ui.PointerTarget?.Name);
        Assert.Equal(hit is not null, ui.Ui.IsPointerOverUi);

        ui.Journal.Clear();
        ui.Click(new Vector2(x, y));
        Assert.Equal(handler is null ? [] : [$"{handler}.Down", $"{handler}.Up", $"{handler}.Click"], ui.Journal);
    }

    [Fact]
    public void A_still_pointer_meets_what_came_or_went_under_it_and_a_click_finds_a_control_moved_between_frames()
    {
        using var ui = new UiScene("UiPointer");
        ui.Move(new Vector2(640, 360));
        Assert.Equal("Over", ui.Ui.PointerTarget?.Name);

        ui.Object("Main/Over").SetActive(false);
        ui.Step();
        Assert.NotEqual("Over", ui.Ui.PointerTarget?.Name);
        ui.Object("Main/Over").SetActive(true);
        ui.Step();
        Assert.Equal("Over", ui.Ui.PointerTarget?.Name);

        // Moved with nothing shown or hidden: the press is laid out afresh, so it lands where the control now is.
        ui.Get<RectTransform>("Main/Over").anchoredPosition = new Vector2(300f, 0f);
        ui.Journal.Clear();
        ui.Click(new Vector2(940, 360));
        Assert.Contains("Over.Click", ui.Journal);
        Assert.Equal("Over", ui.Ui.PointerTarget?.Name);
    }

    [Fact]
    public void A_canvas_group_that_blocks_raycasts_again_catches_the_pointer()
    {
        using var ui = new UiScene("UiPointer");
        ui.Get<CanvasGroup>("Main/Ghost").blocksRaycasts = true;
        ui.Click(new Vector2(640, 360));
        Assert.Equal(["GhostImage.Enter", "GhostImage.Down", "GhostImage.Up", "GhostImage.Click"], ui.Journal);
    }

    [Fact]
    public void Hover_enters_and_exits_and_a_drag_begins_past_the_threshold_then_ends_after_the_release()
    {
        using var ui = new UiScene("UiPointer");
        ui.Move(new Vector2(1140, 360));
        ui.Script.PointerDown();
        ui.Step();
        ui.Move(new Vector2(1143, 360));           // under the drag threshold: nothing yet
        ui.Move(new Vector2(1173, 360));
        ui.Move(new Vector2(1203, 360));
        Assert.True(UiProbe.Last!.Dragging);
        Assert.Equal(new Vector2(1140, 360), UiProbe.Last.PressPosition);
        Assert.Equal("Drag", UiProbe.Last.PressedObject?.Name);
        Assert.Equal(new Vector2(30, 0), UiProbe.Last.DesignDelta);
        ui.Script.PointerUp();
        ui.Step();
        ui.Move(new Vector2(20, 20));
        Assert.Equal([
            "Drag.Enter", "Drag.Down", "Drag.BeginDrag", "Drag.Drag 30,0", "Drag.Drag 30,0",
            "Drag.Up", "Drag.Click", "Drag.EndDrag", "Drag.Exit",
        ], ui.Journal);
    }

    // A press that starts or ends off the button is no click.
    public static TheoryData<string, float, float, float, float> NotClicks => new()
    {
        { "pressed inside, released outside", 1140, 360, 20, 20 },
        { "pressed outside, released inside", 20, 20, 1140, 360 },
    };

    [Theory]
    [MemberData(nameof(NotClicks))]
    public void Down_and_up_over_different_places_make_no_click(string _, float downX, float downY, float upX, float upY)
    {
        using var ui = new UiScene("UiPointer");
        ui.Move(new Vector2(downX, downY));
        ui.Script.PointerDown();
        ui.Step();
        ui.Move(new Vector2(upX, upY));
        ui.Script.PointerUp();
        ui.Step();
        Assert.DoesNotContain("Drag.Click", ui.Journal);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_within_its_range_and_takes_the_press_from_the_button_under_the_pointer()
    {
        using var ui = new UiScene("UiPointer");
        var content = ui.Get<RectTransform>("Main/Scroll/Content");
        var item0 = ui.Centre("Main/Scroll/Content/Item0");
        ui.Move(item0);
        ui.Script.PointerDown();
        ui.Step();
        Assert.True(ui.Get<Button>("Main/Scroll/Content/Item0").IsPressed);
        ui.Move(item0 - new Vector2(0, 30));
        ui.Move(item0 - new Vector2(0, 60));
        ui.Script.PointerUp();
        ui.Step();
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.False(ui.Get<Button>("Main/Scroll/Content/Item0").IsPressed);
        Assert.Empty(ui.Heard);

        // The wheel scrolls too, never past the end (360 of content in a 120 high view).
        ui.Script.Scroll(-10);
        ui.Step(2);
        Assert.Equal(240f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, ui.Get<ScrollRect>("Main/Scroll").verticalNormalizedPosition, 3);

        // Item2 has scrolled into the view and takes a plain click.
        ui.Click("Main/Scroll/Content/Item2");
        Assert.Equal(["item2"], ui.Heard);
    }

    [Fact]
    public void Tabbing_to_a_button_below_the_view_scrolls_it_into_view()
    {
        using var ui = new UiScene("UiPointer");
        var content = ui.Get<RectTransform>("Main/Scroll/Content");
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        Assert.Equal("Item1", ui.Ui.Focused?.Name);
        Assert.Equal(110f, content.anchoredPosition.Y, 3);     // Item1's bottom (230 down the content) at the view's bottom (120)
        ui.Tap(Key.Tab);
        Assert.Equal(230f, content.anchoredPosition.Y, 3);
        ui.Tap(Key.Enter);
        Assert.Equal(["item2"], ui.Heard);
    }
}

/*
 * Drives a menu scene with scripted pointer input and checks how its button, slider and toggle
 * react. Each test builds its own UiScene, finds controls by path, moves or clicks the pointer,
 * and then looks at the control's properties, the draw commands or ui.Heard, the ordered list of
 * what the controls' listener was told. Presses and releases made through ui.Script are followed
 * by ui.Step before the result is read.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

public class UiControlTests
{
    // What a scripted click on UiMenu does to the listener the buttons are bound to.
    public static TheoryData<string, Action<UiScene>, string[]> Clicks => new()
    {
        { "a click on a button", ui => ui.Click("Menu/Play"), ["play"] },
        { "a click on a button that is not interactable", ui => ui.Click("Menu/Locked"), [] },
        { "a click under a canvas group that is not interactable", ui =>
            {
                // Set on the parent object, not on the button, so the button has to take its
                // ancestors into account.
                ui.Object("Menu").AddComponent<CanvasGroup>().interactable = false;
                ui.Click("Menu/Play");
            }, [] },
        { "pressed inside and released outside", ui =>
            {
                ui.Move(ui.Centre("Menu/Play"));
                ui.Script.PointerDown();
                ui.Step();
                // The release point (40, 40) lies off the button; press and release must both be
                // over it to count.
                ui.Move(new Vector2(40, 40));
                ui.Script.PointerUp();
                ui.Step();
            }, [] },
        { "pressed inside, dragged out and back in, released inside", ui =>
            {
                var play = ui.Centre("Menu/Play");
                ui.Move(play);
                ui.Script.PointerDown();
                ui.Step();
                // Leaving the button with the pointer held down must not cancel the press for
                // good: coming back before the release still gives one click.
                ui.Move(new Vector2(40, 40));
                ui.Move(play);
                ui.Script.PointerUp();
                ui.Step();
            }, ["play"] },
        { "a right-button click", ui =>
            {
                ui.Script.Click(ui.Centre("Menu/Play"), PointerButton.Right);
                ui.Step(2);
            }, [] },
        { "a click on a button that was made not interactable by code", ui =>
            {
                ui.Get<Button>("Menu/Play").interactable = false;
                ui.Click("Menu/Play");
            }, [] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_clicks_only_on_a_left_press_and_release_over_it_while_interactable(string what, Action<UiScene> act, string[] heard)
    {
        // A new scene per case, since some cases switch components off. Heard is compared in full,
        // so a missing, doubled or extra click fails alike.
        using var ui = new UiScene("UiMenu");
        act(ui);
        Assert.True(heard.SequenceEqual(ui.Heard), $"{what}: heard [{string.Join(", ", ui.Heard)}]");
    }

    [Fact]
    public void A_button_tints_its_image_for_hover_press_and_disabled_and_moves_and_fades_its_label()
    {
        using var ui = new UiScene("UiMenu");
        var play = ui.PixelRect("Menu/Play");
        // Looks up the rectangle and its draw command anew on each call, so it gives the colour of
        // the current state.
        Color Fill(string path) => ui.CommandAt(ui.PixelRect(path)).Color;
        Assert.Equal(Color.FromBytes(0xF2, 0xB2, 0x33), Fill("Menu/Play"));
        Assert.Equal(Color.FromBytes(0x2A, 0x31, 0x3B), Fill("Menu/Locked"));
        Assert.Equal(0.5f, ui.CommandAt(ui.PixelRect("Menu/Locked/Label"), UiDrawKind.Text).Color.A, 3);
        Assert.Equal(12f, ui.CommandAt(play).CornerRadius);

        ui.Move(ui.Centre("Menu/Play"));
        Assert.Equal(Color.FromBytes(0xF3, 0xBA, 0x47), Fill("Menu/Play"));

        ui.Script.PointerDown();
        ui.Step();
        Assert.Equal(Color.FromBytes(0xC9, 0x8A, 0x12), Fill("Menu/Play"));
        var label = ui.PixelRect("Menu/Play/Label");
        // The label's rectangle is read while the button is held, and its top must be 2 below the
        // button's top as measured before the press.
        Assert.Equal(play.Y + 2f, label.Y, 3);
        var text = ui.CommandAt(label, UiDrawKind.Text);
        Assert.Equal("PLAY", text.Runs![0].Text);
        Assert.Equal(Color.FromBytes(0x12, 0x16, 0x1C), text.Runs[0].Color);
    }

    [Fact]
    public void A_slider_takes_its_value_from_a_click_and_a_drag_and_shows_it_with_its_fill_and_handle()
    {
        using var ui = new UiScene("UiMenu");
        var slider = ui.Get<Slider>("Menu/Volume");
        var track = ui.PixelRect("Menu/Volume");
        // Turns a fraction of the track's width into a pixel X without clamping, so 1.4 gives a
        // point past the right end.
        float At(float fraction) => track.X + fraction * track.Width;
        var y = track.Y + track.Height / 2;
        Assert.Equal(5f, slider.value);

        // On this slider 0.3 of the way gives 3, which matches a range of 0 to 10.
        ui.Click(new Vector2(At(0.3f), y));
        Assert.Equal(3f, slider.value);

        ui.Move(ui.Centre("Menu/Volume/Handle"));
        ui.Script.PointerDown();
        ui.Step();
        ui.Move(new Vector2(At(0.62f), y));
        ui.Move(new Vector2(At(0.81f), y));
        ui.Move(new Vector2(At(1.4f), y));       // past the end it stays at the maximum
        ui.Script.PointerUp();
        ui.Step();
        Assert.Equal(10f, slider.value);
        // Values snap to whole numbers: 0.62 gives 6, 0.81 gives 8 and 1.4 stops at 10. Pressing
        // the handle at 3 changes nothing, so "volume 3" is heard once.
        Assert.Equal(["volume 3", "volume 6", "volume 8", "volume 10"], ui.Heard);
        Assert.Equal(1f, ui.Get<Image>("Menu/Volume/Track/Fill").fillAmount);
        Assert.Equal(At(1f), ui.Centre("Menu/Volume/Handle").X, 2);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_check_only_while_on()
    {
        using var ui = new UiScene("UiMenu");
        var toggle = ui.Get<Toggle>("Menu/Music");
        // Measured while the toggle is on; CheckDrawn later looks for any draw command near this
        // stored rectangle.
        var check = ui.PixelRect("Menu/Music/Box/Check");
        bool CheckDrawn() => ui.Ui.DrawList.Any(c => UiScene.Near(c.Rect, check));
        Assert.True(toggle.isOn);
        Assert.True(CheckDrawn());

        // The label and the box both belong to the click area, so either one flips the toggle.
        ui.Click("Menu/Music/Label");
        Assert.False(toggle.isOn);
        Assert.False(CheckDrawn());
        ui.Click("Menu/Music/Box");
        Assert.True(toggle.isOn);
        Assert.True(CheckDrawn());
        // Changes the state silently: the list below must hold the two clicks and no third entry.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(["music False", "music True"], ui.Heard);
    }
}

/*
 * Checks keyboard and gamepad focus in the UiMenu scene: moving it, pressing and adjusting
 * controls, the focus ring, popups, cancelling and key repeat. Tests tap keys through UiScene,
 * where each tap runs two frames so that the next one counts as a new press, then read Ui.Focused,
 * Ui.FocusVisible and the Heard list filled by the scene's bindings. With nothing focused, the
 * first navigation key only puts the focus on Play, so most sequences spend one tap on that before
 * anything moves.
 */
using System.Drawing;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

public class UiNavigationTests
{
    // Steps through UiMenu's column (Play, Options, Quit, Locked, Volume, Music) and Shop right of Play;
    // after each step, the focused object.
    public static TheoryData<string, object[], string[]> Walks => new()
    {
        { "arrows", [Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Up, Key.Up, Key.Right, Key.Left],
            ["Play", "Options", "Quit", "Volume", "Music", "Volume", "Quit", "Shop", "Play"] },
        { "d-pad", [GamepadButton.DPadDown, GamepadButton.DPadRight, GamepadButton.DPadDown, GamepadButton.DPadUp],
            ["Play", "Shop", "Options", "Play"] },
        { "tab in hierarchy order, shift+tab back", [Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, "shift-tab", "shift-tab"],
            ["Play", "Options", "Quit", "Volume", "Music", "Shop", "Play", "Shop", "Music"] },
        { "nothing beyond the edge", [Key.Up, Key.Up, Key.Left], ["Play", "Play", "Play"] },
    };

    /// <summary>
    /// Locked appears in none of the expected walks: Down and Tab both go from Quit to Volume. Tab
    /// also wraps from Shop to Play, whereas arrows stop at the edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Navigation_keys_move_a_visible_focus_between_the_controls_that_take_input(string how, object[] steps, string[] focused)
    {
        using var ui = new UiScene("UiMenu");
        Assert.Null(ui.Ui.Focused);
        var seen = new List<string?>();
        foreach (var step in steps)
        {
            switch (step)
            {
                case Key key: ui.Tap(key); break;
                case GamepadButton button: ui.Tap(button); break;
                default:
                    // The "shift-tab" string lands here. Shift must stay down through both frames
                    // of the tap, or Tab would move forward.
                    ui.Script.Press(Key.LeftShift);
                    ui.Tap(Key.Tab);
                    ui.Script.Release(Key.LeftShift);
                    break;
            }
            // Checked after each step, so the focus must stay visible even when a key leads
            // nowhere.
            Assert.True(ui.Ui.FocusVisible, how);
            seen.Add(ui.Ui.Focused?.Name);
        }
        Assert.Equal(focused, seen);
        // Moving the focus, even across the slider and the toggle, fires no binding.
        Assert.Empty(ui.Heard);
    }

    [Fact]
    public void Enter_and_gamepad_A_press_the_focused_button_and_left_right_step_a_focused_slider()
    {
        using var ui = new UiScene("UiMenu");
        ui.Tap(Key.Enter);                   // nothing focused yet: the first press only shows the focus
        ui.Tap(Key.Enter);
        ui.Tap(Key.Down);
        ui.Tap(GamepadButton.A);
        ui.Tap(Key.Down);
        ui.Tap(Key.Down);
        // On the slider, left and right change the value instead of moving the focus. It starts at
        // 5 and moves by 1, giving 6, then 5 and 4.
        ui.Tap(Key.Right);
        ui.Tap(GamepadButton.DPadLeft);
        ui.Tap(GamepadButton.DPadLeft);
        ui.Tap(Key.Down);
        ui.Tap(Key.Space);
        Assert.Equal(["play", "options", "volume 6", "volume 5", "volume 4", "music False"], ui.Heard);
    }

    [Fact]
    public void The_focus_ring_is_an_amber_outline_drawn_around_the_focused_control_after_its_canvas()
    {
        using var ui = new UiScene("UiMenu");
        ui.Tap(Key.Tab);
        var play = ui.PixelRect("Menu/Play");
        // The ring is the last command in the list, so it is painted over the menu.
        var ring = ui.Ui.DrawList[^1];
        // Inflate adds 7 pixels on each side, making the ring 14 wider and 14 higher than the
        // button.
        Assert.True(UiScene.Near(ring.Rect, RectangleF.Inflate(play, 7, 7)), ring.Rect.ToString());
        // A fill alpha of zero leaves just the 3 pixel outline, so the button shows through.
        Assert.Equal((3f, UiSystem.FocusRingColor, 0f), (ring.OutlineWidth, ring.OutlineColor, ring.Color.A));
        // The corner radius grows by the same 7 as the rectangle, to 19, which keeps the gap even
        // around the corners.
        Assert.Equal(12f + 7f, ring.CornerRadius);
        // Focused, the button shows its hover look.
        Assert.Equal(Color.FromBytes(0xF3, 0xBA, 0x47), ui.CommandAt(play).Color);

        // A pointer press moves the focus without the ring; the next key shows it where it is.
        ui.Click("Menu/Quit");
        Assert.Equal("Quit", ui.Ui.Focused?.Name);
        Assert.False(ui.Ui.FocusVisible);
        Assert.DoesNotContain(ui.Ui.DrawList, c => c.OutlineColor == UiSystem.FocusRingColor);
        // This key only brings the ring back; the focus stays on Quit and doesn't move down to
        // Volume.
        ui.Tap(Key.Down);
        Assert.Equal(("Quit", true), (ui.Ui.Focused?.Name, ui.Ui.FocusVisible));
    }

    [Fact]
    public void A_popup_canvas_on_top_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        using var ui = new UiScene("UiMenu");
        ui.Tap(Key.Down);
        // The first tap shows the focus on Play and this one moves it to Options.
        ui.Tap(Key.Down);
        ui.Object("Popup").SetActive(true);
        // The focus moves into the popup during this frame, without a key press.
        ui.Step();
        Assert.Equal("Yes", ui.Ui.Focused?.Name);
        ui.Tap(Key.Right);
        Assert.Equal("No", ui.Ui.Focused?.Name);
        ui.Tap(Key.Down);
        Assert.Equal("No", ui.Ui.Focused?.Name);    // the menu below is out of reach
        ui.Tap(Key.Enter);
        // Only the popup's button was heard, so Enter didn't also reach the menu below.
        Assert.Equal(["no"], ui.Heard);

        ui.Object("Popup").SetActive(false);
        ui.Step();
        // The focus lands on Play, although Options held it before the popup opened.
        Assert.Equal("Play", ui.Ui.Focused?.Name);
    }

    [Fact]
    public void Escape_and_gamepad_B_go_to_the_nearest_cancel_handler_above_the_focus_or_else_raise_back_pressed()
    {
        using var ui = new UiScene("UiMenu");
        var backs = 0;
        ui.Ui.BackPressed += () => backs++;
        // Nothing is focused, so no handler is looked up and the event is raised.
        ui.Tap(Key.Escape);
        Assert.Equal(1, backs);

        ui.Object("Popup").SetActive(true);
        var catcher = ui.Object("Popup/Dialog").AddComponent<BackCatcher>();
        // Makes sure a control inside the popup has the focus, so that the search upwards from it
        // meets the catcher on Dialog.
        ui.Tap(Key.Down);
        ui.Tap(GamepadButton.B);
        ui.Tap(Key.Escape);
        // Both presses went to the catcher, and the event count stays at the 1 from before the
        // popup.
        Assert.Equal((1, 2), (backs, catcher.Cancels));
    }

    [Fact]
    public void With_navigation_off_or_on_a_canvas_that_is_not_navigable_the_keys_do_nothing()
    {
        using var ui = new UiScene("UiMenu");
        ui.Ui.NavigationEnabled = false;
        ui.Tap(Key.Down);
        Assert.Null(ui.Ui.Focused);
        // Switched back on so that the second half depends on the canvas flag alone.
        ui.Ui.NavigationEnabled = true;
        ui.Get<Canvas>("Menu").navigable = false;
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        Assert.Null(ui.Ui.Focused);
        Assert.Empty(ui.Heard);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var ui = new UiScene("UiMenu");
        ui.Tap(Key.Down);
        // Held down without a release, unlike Tap. The tap before it has already shown the focus
        // on Play, so this press moves it.
        ui.Script.Press(Key.Down);
        ui.Step();                                   // Options
        ui.Step(20);                                 // 0.4 s held: still Options
        Assert.Equal("Options", ui.Ui.Focused?.Name);
        ui.Step(10);                                 // past the pause, then one more every 0.12 s
        // After 30 frames, 0.6 s, the focus has repeated twice: Options to Quit, then to Volume. A
        // third repeat would have reached Music.
        Assert.Equal("Volume", ui.Ui.Focused?.Name);
    }
}

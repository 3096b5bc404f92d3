/*
 * Checks that keys and gamepad controls work the car by way of the HUD's buttons, and that the
 * gear and handbrake actions follow their bindings. Each test builds its own DrivingScene, scripts
 * input through s.Script, and steps frames before it looks, because scripted input shows in the
 * scene after a step. Results are read at both ends of the path: the held state and colour of the
 * HUD buttons, and the car's raceInput, turnInput and wheel brake torque.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class KeyboardMirrorTests
{
    [Theory]
    [InlineData(Key.W, "RacePedal")]
    [InlineData(Key.Up, "RacePedal")]
    [InlineData(Key.S, "BrakePedal")]
    [InlineData(Key.Down, "BrakePedal")]
    [InlineData(Key.A, "LeftButton")]
    [InlineData(Key.Left, "LeftButton")]
    [InlineData(Key.D, "RightButton")]
    [InlineData(Key.Right, "RightButton")]
    public void A_key_holds_its_HUD_button_from_press_to_release(Key key, string button)
    {
        using var s = new DrivingScene();
        s.Script.Press(key);
        s.Step();
        Assert.True(s.Hold(button).held);
        // The other three buttons must stay up, so a key wired to two buttons fails here.
        foreach (var other in new[] { "RacePedal", "BrakePedal", "LeftButton", "RightButton" })
            if (other != button) Assert.False(s.Hold(other).held);
        // Ten frames without new input show that the hold lasts as long as the key is down, not
        // just for the frame of the press.
        s.Step(10);
        Assert.True(s.Hold(button).held);
        s.Script.Release(key);
        s.Step();
        Assert.False(s.Hold(button).held);
    }

    [Fact]
    public void The_keys_drive_through_the_buttons_own_bindings_and_G_changes_gear()
    {
        using var s = new DrivingScene();
        var gear = s.Get<GearButton>(DrivingScene.HudPath + "/Gear");
        s.Script.Press(Key.W);
        s.Script.Press(Key.Up);
        s.Script.Press(Key.D);
        s.Step();
        Assert.Equal(1f, s.Car.raceInput);
        Assert.Equal(1f, s.Car.turnInput);
        Assert.Equal(1, s.Controls);                // the last button call was the steering one
        s.Script.Release(Key.Up);                   // either key of the pair going up lets go
        s.Step();
        Assert.Equal(0f, s.Car.raceInput);

        // W is still down here, yet the throttle is already 0 because Up let go of the shared
        // pedal. The gear therefore changes with no throttle applied.
        s.Tap(Key.G);
        Assert.True(gear.reverse);
        // The pedal needs a fresh press to take hold again, so W goes up for a frame and then
        // down. In reverse the same pedal gives -1 instead of 1.
        s.Script.Release(Key.W);
        s.Step();
        s.Script.Press(Key.W);
        s.Step();
        Assert.Equal(-1f, s.Car.raceInput);
        s.Tap(Key.G);
        Assert.False(gear.reverse);
    }

    [Fact]
    public void Space_is_only_the_handbrake_and_the_pad_has_its_own_gear_and_handbrake_buttons()
    {
        using var s = new DrivingScene();
        var gear = s.Get<GearButton>(DrivingScene.HudPath + "/Gear");
        s.Script.Press(Key.Space);
        s.Step(3);
        // The gear is checked along with the brakes because Space must not reach it.
        Assert.False(gear.reverse);
        Assert.All(s.Car.Wheels, w => Assert.Equal(s.Car.BrakingTorque, w.brakeTorq));
        s.Script.Release(Key.Space);
        s.Step(2);
        Assert.All(s.Car.Wheels, w => Assert.Equal(0f, w.brakeTorq));

        s.Script.ConnectGamepad();
        s.Script.PressButton(GamepadButton.B);
        s.Step(2);
        Assert.False(gear.reverse);
        Assert.All(s.Car.Wheels, w => Assert.Equal(s.Car.BrakingTorque, w.brakeTorq));
        s.Script.ReleaseButton(GamepadButton.B);
        // Letting go of B and tapping the D-pad share the same two frames, so the checks below
        // expect the brakes off and the gear changed together.
        s.Script.TapButton(GamepadButton.DPadDown);
        s.Step(2);
        Assert.True(gear.reverse);
        Assert.All(s.Car.Wheels, w => Assert.Equal(0f, w.brakeTorq));

        // In reverse the right trigger backs up, as the GAS pedal does.
        s.Script.SetAxis(GamepadAxis.RightTrigger, 1f);
        s.Step(2);
        Assert.Equal(-1f, s.Car.raceInput);
    }

    [Fact]
    public void Rebinding_the_gear_and_the_handbrake_moves_them_to_the_new_keys()
    {
        using var s = new DrivingScene();
        // The map is changed while the scene is already running, so the new keys have to take
        // effect without rebuilding it.
        var map = ActionMap.Current;
        map.Rebind(ActionMap.Gear, ActionMap.KeySlot, Key.Q);
        map.Rebind(ActionMap.Handbrake, ActionMap.KeySlot, Key.B);
        var gear = s.Get<GearButton>(DrivingScene.HudPath + "/Gear");
        // The old keys are tapped first, while the gear is still forward, so a G that still worked
        // would show as reverse.
        s.Tap(Key.G);
        s.Tap(Key.Space);
        Assert.False(gear.reverse);
        s.Tap(Key.Q);
        Assert.True(gear.reverse);
        s.Script.Press(Key.B);
        s.Step(2);
        Assert.All(s.Car.Wheels, w => Assert.Equal(s.Car.BrakingTorque, w.brakeTorq));
    }

    /// <summary>
    /// Each row pairs the text form of a binding with the button it should light. An axis carries a
    /// sign, which lets the two halves of LeftX serve opposite buttons.
    /// </summary>
    public static TheoryData<string, string> Sources => new()
    {
        { "Key.W", "RacePedal" }, { "Key.S", "BrakePedal" }, { "Key.A", "LeftButton" }, { "Key.Right", "RightButton" },
        { "Axis.RightTrigger+", "RacePedal" }, { "Axis.LeftTrigger+", "BrakePedal" },
        { "Button.A", "RacePedal" }, { "Button.X", "BrakePedal" },
        { "Axis.LeftX-", "LeftButton" }, { "Axis.LeftX+", "RightButton" },
    };

    [Theory, MemberData(nameof(Sources))]
    public void Keys_pad_buttons_triggers_and_the_stick_light_their_HUD_button_while_they_are_held(string source, string button)
    {
        using var s = new DrivingScene();
        Assert.True(InputBinding.TryParse(source, out var binding));
        // The pad is connected for the key rows too, so the keys are also tested with a gamepad
        // present.
        s.Script.ConnectGamepad();
        Hold(s, binding, true);
        s.Step(2);
        var hud = s.Hold(button);
        Assert.True(hud.ShowsHeld, $"{button} dark while {source} is held");
        // ShowsHeld is the button's own report; the graphic's colour is what the player sees, so
        // both are checked, here and after the release.
        Assert.Equal(hud.heldColor, hud.targetGraphic!.color);
        foreach (var other in new[] { "RacePedal", "BrakePedal", "LeftButton", "RightButton" })
            if (other != button) Assert.False(s.Hold(other).ShowsHeld, $"{other} lit by {source}");
        Hold(s, binding, false);
        s.Step(2);
        Assert.False(hud.ShowsHeld);
        Assert.Equal(hud.normalColor, hud.targetGraphic!.color);
    }

    /// <summary>
    /// Presses or releases whatever control the binding names. The guarded cases must come before
    /// the plain ones of the same kind, which then handle the release. Other kinds are treated as
    /// an axis: "Axis.LeftX-" goes to -1 when down, "Axis.LeftX+" to 1, and both return to 0.
    /// </summary>
    static void Hold(DrivingScene s, InputBinding binding, bool down)
    {
        switch (binding.Kind)
        {
            case BindingKind.Key when down: s.Script.Press(binding.Key); break;
            case BindingKind.Key: s.Script.Release(binding.Key); break;
            case BindingKind.Button when down: s.Script.PressButton(binding.Button); break;
            case BindingKind.Button: s.Script.ReleaseButton(binding.Button); break;
            default: s.Script.SetAxis(binding.Axis, down ? (binding.Negative ? -1f : 1f) : 0f); break;
        }
    }
}

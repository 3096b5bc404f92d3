/*
 * Checks how `ActionMap` turns keys, pad buttons and axis halves into named actions, and how those
 * bindings are changed, stored and captured from live input. A test scripts input on the headless
 * backend, steps the runtime so the map takes it in, then reads the action's state for that frame;
 * input scripted after a step shows only on the next one. `EngineHarness` serves the tests that
 * need one run, while `RestartableGame` keeps preferences on disk for those that quit and come
 * back.
 */
namespace Ridgehaul.Engine.Tests.Input;

public class ActionMapTests
{
    /// <summary>
    /// Throws on text that does not parse, so a mistyped data row fails by name instead of testing
    /// some default binding. The empty string does parse, as the last display name row relies on.
    /// </summary>
    static InputBinding Parse(string text) =>
        InputBinding.TryParse(text, out var binding) ? binding : throw new ArgumentException($"bad binding '{text}'");

    /// <summary>
    /// Everything that is not a key is treated as a button, so an axis binding must not be passed
    /// in.
    /// </summary>
    static void Tap(ScriptedInput script, InputBinding binding)
    {
        if (binding.Kind == BindingKind.Key) script.Tap(binding.Key);
        else script.TapButton(binding.Button);
    }

    /// <summary>
    /// Bundles the three flags so that one assertion covers a whole frame: (true, true, false) is
    /// the first frame down, (true, false, false) a continued hold, (false, false, true) the frame
    /// of release.
    /// </summary>
    static (bool Held, bool Pressed, bool Released) State(ActionMap map, string action) =>
        (map.Held(action), map.Pressed(action), map.Released(action));

    [Theory]
    [InlineData("Throttle", "Key.W"), InlineData("Throttle", "Key.Up"), InlineData("Throttle", "Button.A")]
    [InlineData("Brake", "Key.S"), InlineData("Brake", "Key.Down"), InlineData("Brake", "Button.X")]
    [InlineData("SteerLeft", "Key.A"), InlineData("SteerLeft", "Key.Left"), InlineData("SteerLeft", "Button.DPadLeft")]
    [InlineData("SteerRight", "Key.D"), InlineData("SteerRight", "Key.Right"), InlineData("SteerRight", "Button.DPadRight")]
    [InlineData("Handbrake", "Key.Space"), InlineData("Handbrake", "Button.B")]
    [InlineData("Gear", "Key.G"), InlineData("Gear", "Button.DPadDown")]
    [InlineData("Reset", "Key.R"), InlineData("Reset", "Button.Y")]
    [InlineData("Camera", "Key.C"), InlineData("Camera", "Button.RightBumper")]
    [InlineData("Pause", "Key.Escape"), InlineData("Pause", "Key.P"), InlineData("Pause", "Button.Start")]
    [InlineData("Horn", "Key.H"), InlineData("Horn", "Button.LeftStick")]
    [InlineData("Door", "Key.E"), InlineData("Door", "Button.LeftBumper")]
    public void Each_default_key_and_button_presses_holds_and_releases_its_action(string action, string binding)
    {
        using var game = new EngineHarness();
        var map = game.Runtime.Service<ActionMap>();
        // The tap is down for one frame only, so the three steps below see press, release and rest
        // in turn.
        Tap(game.Backend.Script, Parse(binding));

        game.Step();
        Assert.Equal((true, true, false), State(map, action));
        Assert.Equal(1f, map.Value(action));
        // No other action may react, which also proves that the defaults share no key or button
        // between actions.
        Assert.All(map.Actions.Where(a => a != action), other => Assert.False(map.Held(other), other));
        game.Step();
        Assert.Equal((false, false, true), State(map, action));
        game.Step();
        Assert.Equal((false, false, false), State(map, action));
    }

    [Fact]
    public void Two_bindings_held_together_make_one_press_and_one_release()
    {
        using var game = new EngineHarness();
        var map = ActionMap.Current;
        var script = game.Backend.Script;
        script.Press(Key.W);
        game.Step();
        // A joins while W is still down. The action was already held, so this must not count as a
        // second press.
        script.PressButton(GamepadButton.A);
        game.Step();
        Assert.Equal((true, false, false), State(map, "Throttle"));
        // Letting go of W alone releases nothing, because A still holds the action; the release
        // comes when the last binding goes up.
        script.Release(Key.W);
        game.Step();
        Assert.Equal((true, false, false), State(map, "Throttle"));
        script.ReleaseButton(GamepadButton.A);
        game.Step();
        Assert.Equal((false, false, true), State(map, "Throttle"));
    }

    [Fact]
    public void A_trigger_gives_an_analog_value_and_counts_as_held_past_half_way()
    {
        using var game = new EngineHarness();
        var map = ActionMap.Current;
        var script = game.Backend.Script;
        script.ConnectGamepad();
        script.SetAxis(GamepadAxis.RightTrigger, 0.3f);
        game.Step();
        // The value follows the trigger's response curve, not the raw travel: 0.3 comes to about
        // 0.263, on the line that takes 0.525 to 0.5 and 1 to 1. That is above zero yet under
        // half, so the action has a value without being held.
        Assert.Equal(GamepadResponse.Trigger(0.3f), map.Value("Throttle"), 5);
        Assert.Equal((false, false, false), State(map, "Throttle"));

        script.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        game.Step();
        Assert.Equal((true, true, false), State(map, "Throttle"));
        game.Step();
        Assert.Equal((true, false, false), State(map, "Throttle"));

        script.SetAxis(GamepadAxis.RightTrigger, 0f);
        // Both axes change before a single step, so the release of one action and the press of the
        // other must land on the same frame.
        script.SetAxis(GamepadAxis.LeftTrigger, 1f);
        game.Step();
        Assert.Equal((false, false, true), State(map, "Throttle"));
        Assert.Equal((true, true, false), State(map, "Brake"));
        Assert.Equal(0f, map.Value("Throttle"));
    }

    /// <summary>
    /// With the default dead zone of 0.15, a raw 0.575 becomes (0.575 - 0.15) / 0.85 = 0.5. Rows
    /// with a null binding test the stick alone.
    /// </summary>
    [Theory]
    [InlineData(-1f, null, -1f)]
    [InlineData(1f, null, 1f)]
    [InlineData(0.1f, null, 0f)]      // inside the dead zone
    [InlineData(0.575f, null, 0.5f)]  // half way past it
    [InlineData(-0.575f, null, -0.5f)]
    [InlineData(0f, "Key.D", 1f)]
    [InlineData(0f, "Key.Left", -1f)]
    [InlineData(0f, "Button.DPadLeft", -1f)]
    [InlineData(-0.575f, "Key.D", 0.5f)] // the key's full right against the stick's half left
    public void Steering_combines_keys_and_the_stick_through_the_dead_zone(float stickX, string? binding, float expected)
    {
        using var game = new EngineHarness();
        var script = game.Backend.Script;
        script.ConnectGamepad();
        script.SetAxis(GamepadAxis.LeftX, stickX);
        if (binding is not null)
        {
            var b = Parse(binding);
            if (b.Kind == BindingKind.Key) script.Press(b.Key);
            else script.PressButton(b.Button);
        }
        game.Step();
        // The axis is the second action's value minus the first's. In the last row the right side
        // gives 1 and the left 0.5, so 0.5 remains.
        Assert.Equal(expected, ActionMap.Current.Axis("SteerLeft", "SteerRight"), 4);
    }

    [Fact]
    public void Rebinding_reports_shared_keys_and_is_kept_across_a_restart_until_reset()
    {
        using var game = new RestartableGame();
        var map = game.Runtime.Service<ActionMap>();
        Assert.Empty(map.Rebind("Throttle", ActionMap.KeySlot, Key.I));
        // A rebind goes through even when the key is taken, and returns the other actions that use
        // it. Door keeps E, so both actions now share it.
        Assert.Equal(["Door"], map.Rebind("Horn", ActionMap.KeySlot, Key.E));
        Assert.Equal(["Throttle"], map.Rebind("Horn", ActionMap.ButtonSlot, GamepadButton.A));
        // The same clash is visible from the other side, without a rebind of Throttle.
        Assert.Equal(["Horn"], map.ConflictsOf("Throttle", ActionMap.ButtonSlot));
        // Binding `None` empties a slot. It must come back empty after the restart, not refilled
        // from the defaults.
        map.Rebind("Brake", ActionMap.AltKeySlot, InputBinding.None);
        // An action that was never defined and a slot number equal to the count are both refused
        // with an exception.
        Assert.Throws<ArgumentException>(() => map.Rebind("Winch", 0, Key.J));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Rebind("Horn", ActionMap.SlotCount, Key.J));

        game.Restart();
        // The restart disposes the old runtime, so the map has to be fetched again from the new
        // one.
        map = game.Runtime.Service<ActionMap>();
        // Only the key slot was rebound; the alternate key, button and trigger are still the
        // defaults.
        Assert.Equal(new InputBinding[] { Key.I, Key.Up, GamepadButton.A, InputBinding.Of(GamepadAxis.RightTrigger) }, map.BindingsOf("Throttle"));
        Assert.Equal(InputBinding.None, map.BindingsOf("Brake")[ActionMap.AltKeySlot]);
        var script = game.Backend.Script;
        // E must fire both actions that share it, while W and Down, which were bound before the
        // changes, must do nothing now.
        script.Tap(Key.E);
        script.Tap(Key.W);
        script.Tap(Key.Down);
        game.Runtime.Step();
        Assert.True(map.Pressed("Horn"));
        Assert.True(map.Pressed("Door"));
        Assert.False(map.Held("Throttle"));
        Assert.False(map.Held("Brake"));

        map.ResetToDefaults();
        // A reset removes the stored entry instead of writing the defaults out as if the player
        // had chosen them.
        Assert.False(game.Runtime.Preferences.HasKey(ActionMap.PrefsKey));
        game.Restart();
        map = game.Runtime.Service<ActionMap>();
        Assert.All(map.Actions, a => Assert.Equal(map.DefaultsOf(a), map.BindingsOf(a)));
    }

    /// <summary>
    /// The rows break the stored form one way each: no action at all, five bindings for four slots,
    /// an unknown key, a number or lower case in place of the name, `None` spelled out, an axis
    /// without its sign, a trigger with a minus, a missing action name, a space within a name, and
    /// another format altogether. In the row with two entries, the readable Horn entry must be
    /// dropped along with the bad one.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("Throttle=Key.W,Key.Up,Button.A,Axis.RightTrigger+,Key.Q")]
    [InlineData("Throttle=Key.Nope")]
    [InlineData("Throttle=Key.5")]
    [InlineData("Throttle=Key.w")]
    [InlineData("Throttle=Key.None")]
    [InlineData("Throttle=Axis.LeftX")]
    [InlineData("Throttle=Axis.LeftTrigger-")]
    [InlineData("=Key.W")]
    [InlineData("Horn=Key.J;Thr ottle=Key.K")]
    [InlineData("{\"Throttle\":[\"I\"]}")]
    public void Unreadable_saved_bindings_are_reported_and_the_defaults_stand(string saved)
    {
        using var game = new EngineHarness();
        // The text is stored before the test first asks for the map, so the bindings checked below
        // are what the map made of it.
        game.Runtime.Preferences.SetString(ActionMap.PrefsKey, saved);
        var map = game.Runtime.Service<ActionMap>();
        game.Backend.Script.Tap(Key.W);
        game.Step();
        Assert.True(map.Pressed("Throttle"));
        Assert.All(map.Actions, a => Assert.Equal(map.DefaultsOf(a), map.BindingsOf(a)));
        // The warning has to name the preference key, so that whoever reads the log can find the
        // bad entry.
        Assert.Contains(game.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains(ActionMap.PrefsKey));
    }

    [Fact]
    public void A_saved_value_that_is_not_text_is_reported_too()
    {
        using var game = new RestartableGame();
        // An integer under the key is a wrong type rather than bad text. It must lead to the same
        // outcome, defaults plus a warning, and not to an exception.
        game.Runtime.Preferences.SetInt(ActionMap.PrefsKey, 7);
        Assert.Equal(Key.W, game.Runtime.Service<ActionMap>().BindingsOf("Throttle")[0].Key);
        Assert.Contains(game.Warnings, w => w.Contains(ActionMap.PrefsKey));
    }

    [Fact]
    public void Saved_bindings_of_an_action_the_game_defines_later_wait_for_it_and_survive_other_rebinds()
    {
        using var game = new RestartableGame();
        // The nothing between the two commas stands for an empty alternate key slot, and the
        // fourth slot, left off the end, is empty as well.
        game.Runtime.Preferences.SetString(ActionMap.PrefsKey, "Winch=Key.J,,Button.RightStick");
        var map = game.Runtime.Service<ActionMap>();
        // This rebind saves while Winch is still unknown to the map, so the save must carry the
        // waiting Winch entry along.
        map.Rebind("Horn", ActionMap.KeySlot, Key.G);
        // Defining the action applies the waiting entry: J wins as the binding, while K is kept as
        // the default.
        map.Define("Winch", Key.K);
        Assert.Equal(new InputBinding[] { Key.J, InputBinding.None, GamepadButton.RightStick, InputBinding.None }, map.BindingsOf("Winch"));
        Assert.Equal(new InputBinding[] { Key.K, InputBinding.None, InputBinding.None, InputBinding.None }, map.DefaultsOf("Winch"));
        // An entry for an action not defined yet is no error, so nothing is logged.
        Assert.Empty(game.Warnings);

        game.Restart();
        map = game.Runtime.Service<ActionMap>();
        // Definitions are not stored, only bindings, so the game defines the action again on every
        // start.
        map.Define("Winch", Key.K);
        Assert.Equal(Key.J, map.BindingsOf("Winch")[0].Key);
        Assert.Equal(Key.G, map.BindingsOf("Horn")[0].Key);
    }

    [Fact]
    public void Listening_binds_the_next_key_and_swallows_the_press_while_escape_cancels_without_pausing()
    {
        using var game = new EngineHarness();
        var map = ActionMap.Current;
        var script = game.Backend.Script;
        var finished = new List<RebindResult>();
        map.ListenFinished += finished.Add;

        map.BeginListening("Horn", ActionMap.AltKeySlot);
        // W belongs to Throttle, which makes this press a test of three things: it binds, it
        // reports the conflict, and it does not drive the old action on that frame.
        script.Press(Key.W);
        game.Step();
        Assert.False(map.IsListening);
        Assert.Equal(Key.W, map.BindingsOf("Horn")[ActionMap.AltKeySlot].Key); // any key binds, even another action's
        Assert.False(map.Held("Throttle")); // swallowed on the frame it bound
        var result = Assert.Single(finished);
        Assert.Equal(("Horn", ActionMap.AltKeySlot, InputBinding.Of(Key.W), false), (result.Action, result.Slot, result.Binding, result.Cancelled));
        Assert.Equal(["Throttle"], result.Conflicts);
        Assert.Same(result, map.LastResult);
        // Only the binding frame is swallowed. The key is still down, so one step later it holds
        // the action it was just given.
        game.Step();
        Assert.True(map.Held("Horn"));
        script.Release(Key.W);
        game.Step();

        map.BeginListening("Horn", ActionMap.KeySlot);
        // Escape is also the default for Pause. While listening it only cancels: the slot keeps H,
        // and Pause must not see the press.
        script.Tap(Key.Escape);
        game.Step();
        Assert.False(map.IsListening);
        Assert.True(map.LastResult!.Cancelled);
        Assert.False(map.Pressed("Pause"));
        Assert.Equal(Key.H, map.BindingsOf("Horn")[ActionMap.KeySlot].Key);
    }

    [Fact]
    public void Listening_takes_a_pad_button_or_a_trigger_pull_but_not_a_stick_already_pushed()
    {
        using var game = new EngineHarness();
        var map = ActionMap.Current;
        var script = game.Backend.Script;
        script.ConnectGamepad();
        // The stick is pushed and stepped before listening begins, so it is already out when the
        // map starts to wait. Three frames of that must not bind it.
        script.SetAxis(GamepadAxis.LeftX, -0.9f);
        game.Step();

        map.BeginListening("Camera", ActionMap.ButtonSlot);
        game.Step(3);
        Assert.True(map.IsListening);
        script.TapButton(GamepadButton.RightStick);
        game.Step();
        Assert.Equal(GamepadButton.RightStick, map.BindingsOf("Camera")[ActionMap.ButtonSlot].Button);

        map.BeginListening("Throttle", ActionMap.AxisSlot);
        // A pull to 0.3 is too slight to bind, while 0.8 is enough, so a finger resting on the
        // trigger does not end the wait.
        script.SetAxis(GamepadAxis.LeftTrigger, 0.3f);
        game.Step();
        Assert.True(map.IsListening);
        script.SetAxis(GamepadAxis.LeftTrigger, 0.8f);
        game.Step();
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftTrigger), map.LastResult!.Binding);
        Assert.Equal(["Brake"], map.LastResult.Conflicts);

        map.BeginListening("Reset", ActionMap.AxisSlot);
        // The stick returns to the centre for a frame first, so the push that follows is a new
        // one. Pushed to -0.7, it binds the negative half of the axis.
        script.SetAxis(GamepadAxis.LeftX, 0f);
        game.Step();
        script.SetAxis(GamepadAxis.LeftX, -0.7f);
        game.Step();
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftX, negative: true), map.BindingsOf("Reset")[ActionMap.AxisSlot]);
    }

    [Fact]
    public void Listening_for_one_kind_ignores_the_others_and_B_cancels_when_asked()
    {
        using var game = new EngineHarness();
        var map = ActionMap.Current;
        var script = game.Backend.Script;
        script.ConnectGamepad();
        game.Step();

        // Limited to keys, the wait must outlast a button and a trigger pull. B is no key either,
        // but with `cancelOnB` it ends the wait and leaves H bound.
        map.BeginListening("Horn", ActionMap.KeySlot, ListenFor.Keys, cancelOnB: true);
        script.TapButton(GamepadButton.Y);
        script.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        game.Step();
        Assert.True(map.IsListening);
        script.TapButton(GamepadButton.B);
        game.Step();
        Assert.True(map.LastResult!.Cancelled);
        Assert.Equal(Key.H, map.BindingsOf("Horn")[ActionMap.KeySlot].Key);

        script.SetAxis(GamepadAxis.RightTrigger, 0f);
        // The reverse case: a key is ignored, and B is an ordinary candidate because cancelling on
        // it was not asked for.
        map.BeginListening("Horn", ActionMap.ButtonSlot, ListenFor.Gamepad);
        script.Tap(Key.J);
        game.Step();
        Assert.True(map.IsListening);
        script.TapButton(GamepadButton.B);
        game.Step();
        Assert.Equal(GamepadButton.B, map.BindingsOf("Horn")[ActionMap.ButtonSlot].Button); // B binds unless it cancels
        Assert.Equal(["Handbrake"], map.LastResult!.Conflicts);
    }

    [Fact]
    public void A_press_on_the_frame_listening_began_does_not_bind()
    {
        using var game = new EngineHarness();
        // Must be requested before the map, so that its `AfterInput` runs first and listening
        // starts on the very frame Enter goes down, before the map looks at that frame.
        game.Runtime.Service<ListenOnEnter>(); // reads input before the action map, like a settings screen
        var map = ActionMap.Current;
        game.Backend.Script.Tap(Key.Enter);
        game.Step();
        Assert.True(map.IsListening);
        // The second step covers the frame on which Enter comes up, which must not bind either.
        game.Step();
        Assert.True(map.IsListening);
        game.Backend.Script.Tap(Key.J);
        game.Step();
        Assert.Equal(Key.J, map.BindingsOf("Door")[ActionMap.KeySlot].Key);
    }

    /// <summary>
    /// Starts listening in answer to a key press, from within the input phase of the frame.
    /// </summary>
    sealed class ListenOnEnter : RuntimeService
    {
        protected internal override void AfterInput()
        {
            if (Runtime.Input.Pressed(Key.Enter)) Runtime.Service<ActionMap>().BeginListening("Door", ActionMap.KeySlot);
        }
    }

    /// <summary>
    /// Stick halves are named by direction, with negative Y as up; a trigger has no direction in
    /// its name. Pressing a stick in gets the word Press, to tell it from tilting the stick.
    /// </summary>
    [Theory]
    [InlineData("Key.W", "W")]
    [InlineData("Key.LeftShift", "Left Shift")]
    [InlineData("Key.RightControl", "Right Ctrl")]
    [InlineData("Key.Digit7", "7")]
    [InlineData("Key.PageUp", "Page Up")]
    [InlineData("Key.Slash", "/")]
    [InlineData("Key.Keypad3", "Keypad 3")]
    [InlineData("Key.F12", "F12")]
    [InlineData("Button.A", "A")]
    [InlineData("Button.RightBumper", "Right Bumper")]
    [InlineData("Button.DPadLeft", "D-Pad Left")]
    [InlineData("Button.LeftStick", "Left Stick Press")]
    [InlineData("Axis.RightTrigger+", "Right Trigger")]
    [InlineData("Axis.LeftX-", "Left Stick Left")]
    [InlineData("Axis.LeftY-", "Left Stick Up")]
    [InlineData("", "")]
    public void Bindings_have_names_for_a_settings_screen(string binding, string shown) =>
        Assert.Equal(shown, Parse(binding).DisplayName);

    [Fact]
    public void Every_key_button_and_axis_half_survives_the_stored_form()
    {
        // Built from the enums, so a newly added key, button or axis is covered without touching
        // the test. `Distinct` drops bindings that come out equal.
        var all = Enum.GetValues<Key>().Select(InputBinding.Of)
            .Concat(Enum.GetValues<GamepadButton>().Select(InputBinding.Of))
            .Concat(Enum.GetValues<GamepadAxis>().SelectMany(a => new[] { InputBinding.Of(a), InputBinding.Of(a, negative: true) }))
            .Distinct();
        foreach (var binding in all)
        {
            Assert.True(InputBinding.TryParse(binding.ToString(), out var back), binding.ToString());
            Assert.Equal(binding, back);
        }

        using var game = new EngineHarness();
        // The description joins the display names in slot order: key, alternate key, button, axis.
        Assert.Equal("W / Up / A / Right Trigger", ActionMap.Current.Describe("Throttle"));
    }
}

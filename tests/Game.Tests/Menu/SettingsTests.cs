/*
 * Checks the settings panel in a scene of its own: quality, control style, volumes, camera shake
 * and key bindings. SettingsRun seeds the preferences, loads the panel and opens it, then offers
 * clicks, key taps and focus by paths relative to the panel. The tests compare three places: what
 * the panel shows, what is stored, and what the engine, mixer, vehicle package or action map
 * really uses. Tests about the next start run two of these on one directory, the first ended
 * before the second begins.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Feedback;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary>The settings panel template in a scene of its own, opened and pressed like a player would.</summary>
public sealed class SettingsRun : IDisposable
{
    public const string Root = "SettingsPanel";

    public Harness Game { get; }

    /// <summary>
    /// Stored values are written before the scene loads, so the panel finds them in its first
    /// frame. With open set to false the panel is left for the test to open, to see what is applied
    /// without it.
    /// </summary>
    public SettingsRun(Action<PreferenceStore>? stored = null, string? dataDir = null, bool open = true)
    {
        Game = new Harness(dataDir);
        stored?.Invoke(Game.Runtime.Preferences);
        Game.Load("SettingsPanel");
        Game.Step();
        if (open) Open();
    }

    public PreferenceStore Prefs => Game.Runtime.Preferences;
    public Settings Panel => Object(Root).GetComponent<Settings>()!;
    public AudioMixer Mixer => Game.Runtime.Service<AudioMixer>();
    public ActionMap Map => Game.Runtime.Service<ActionMap>();
    public UiSystem Ui => Game.Runtime.Service<UiSystem>();
    public ScriptedInput Script => Game.Backend.Script;
    public int Clicks => Game.Audio.Played.Count(p => p.Clip.Contains("buttonClick"));
    public bool IsOpen => Object(Root).ActiveInHierarchy;

    /// <summary>What the main menu's SETTINGS button does: shows the panel; its first frame runs.</summary>
    public void Open()
    {
        Object(Root).SetActive(true);
        Game.Step();
    }

    public static SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>
    /// Takes a path below the panel, as Click and TextOf do, while Object takes the path from the
    /// top of the scene.
    /// </summary>
    public static bool Shown(string path) => Object(Root + "/" + path).ActiveInHierarchy;

    public static string TextOf(string path) => Object(Root + "/" + path).GetComponent<Text>()!.text;

    /// <summary>Clicks the middle of a control of the panel with the pointer (down this frame, up the next).</summary>
    public void Click(string path) => Game.Click(Object(Root + "/" + path), path);

    /// <summary>Gives a control the keyboard focus with its ring, as Tab and the arrows would.</summary>
    public void Focus(string path) => Ui.Focus(Object(Root + "/" + path).GetComponent<Selectable>());

    /// <summary>
    /// Runs two frames, so that the key has gone down and up again before the test looks at the
    /// result.
    /// </summary>
    public void Tap(Key key)
    {
        Script.Tap(key);
        Game.Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Script.TapButton(button);
        Game.Step(2);
    }

    /// <summary>
    /// Returns every highlighted choice, so comparing with a single name also proves that the
    /// others are off.
    /// </summary>
    public string[] QualityHighlights() =>
        new[] { "Low", "Medium", "High" }.Where(q => Shown($"Panel/Graphics/{q}/Hover")).ToArray();

    public string[] ControlHighlights() =>
        new[] { "Buttons", "Tilt", "Steering" }.Where(c => Shown($"Panel/Controls/{c}/Hover")).ToArray();

    public void Dispose() => Game.Dispose();
}

public class SettingsTests
{
    const string Graphics = "Panel/Graphics/";
    const string Rows = "Panel/Bindings/List/Rows/";

    static string TextOf(string path) => SettingsRun.TextOf(path);

    /// <summary>
    /// The stored quality counts from 1 and the engine's from 0, so stored 3 is engine level 2. A
    /// stored quality of 0 means none was chosen, which has a test of its own.
    /// </summary>
    [Theory]
    [InlineData(1, "Low", 0, 0, "Buttons", MobileController.TouchScreen)]
    [InlineData(2, "Medium", 1, 1, "Tilt", MobileController.Gyro)]
    [InlineData(3, "High", 2, 2, "Steering", MobileController.SteeringWheel)]
    [InlineData(3, "High", 2, 7, "Steering", MobileController.SteeringWheel)]   // any other style is the wheel
    public void The_first_frame_shows_the_stored_choices_and_applies_them_without_a_click(
        int stored, string highlight, int engineLevel, int controls, string controlHighlight, MobileController controller)
    {
        using var run = new SettingsRun(prefs =>
        {
            prefs.SetInt(MainMenu.QualityLevelKey, stored);
            prefs.SetInt(MainMenu.ControlsKey, controls);
            prefs.SetFloat(MainMenu.SoundKey, 0.6f);
        });
        Assert.Empty(run.Game.Errors);
        // Putting the stored values into the controls must not sound like a press. The click at
        // the end shows that sounds do work once the panel is set up.
        Assert.Equal(0, run.Clicks);
        Assert.Equal([highlight], run.QualityHighlights());
        Assert.Equal(engineLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(stored, run.Panel.qualityLevel);
        Assert.Equal([controlHighlight], run.ControlHighlights());
        Assert.Equal(controller, MobileControllerSettings.Current.mobileController);
        Assert.Equal(0.6f, run.Panel.soundSlider!.value, 4);
        Assert.True(run.Panel.canPlaySounds);

        run.Click(Graphics + "Low");
        Assert.Equal(1, run.Clicks);
    }

    /// <summary>
    /// With nothing stored the panel holds level 0 and highlights none, so one step up gives 1,
    /// which is Low and the engine's level 0.
    /// </summary>
    [Fact]
    public void No_stored_level_shows_no_quality_and_the_first_step_up_applies_low()
    {
        using var run = new SettingsRun();
        // Read before the step and checked at the end: had the engine already been at 0, the step
        // would have proved nothing.
        var engineLevel = QualitySettings.GetQualityLevel();
        Assert.Empty(run.QualityHighlights());
        Assert.Equal(0, run.Panel.qualityLevel);
        Assert.Equal(["Buttons"], run.ControlHighlights());   // no stored style reads as buttons

        run.Click(Graphics + "Increase");
        Assert.Equal(["Low"], run.QualityHighlights());
        Assert.Equal(1, run.Prefs.GetInt(MainMenu.QualityLevelKey));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.NotEqual(0, engineLevel);   // it really changed
    }

    /// <summary>
    /// From Low, three steps up give Medium, High and High again. A fourth changes nothing but
    /// still clicks, and three steps down end at Low with 7 clicks in all.
    /// </summary>
    [Fact]
    public void The_steps_go_one_level_at_a_time_stop_at_the_ends_and_click_every_time()
    {
        using var run = new SettingsRun(prefs => prefs.SetInt(MainMenu.QualityLevelKey, 1));
        string[] expected = ["Medium", "High", "High"];
        for (var i = 0; i < 3; i++)
        {
            run.Click(Graphics + "Increase");
            Assert.Equal([expected[i]], run.QualityHighlights());
        }
        Assert.Equal((3, 2, 3), (run.Prefs.GetInt(MainMenu.QualityLevelKey), QualitySettings.GetQualityLevel(), run.Clicks));
        run.Click(Graphics + "Increase");
        Assert.Equal(["High"], run.QualityHighlights());
        Assert.Equal(4, run.Clicks);

        run.Click(Graphics + "Decrease");
        run.Click(Graphics + "Decrease");
        run.Click(Graphics + "Decrease");
        Assert.Equal(["Low"], run.QualityHighlights());
        Assert.Equal((1, 0, 7), (run.Prefs.GetInt(MainMenu.QualityLevelKey), QualitySettings.GetQualityLevel(), run.Clicks));
    }

    /// <summary>
    /// The stepping buttons and the direct ones share one level: High then down gives Medium, and
    /// Low then up gives Medium too.
    /// </summary>
    [Fact]
    public void A_step_goes_on_from_the_quality_chosen_with_its_button()
    {
        using var run = new SettingsRun(prefs => prefs.SetInt(MainMenu.QualityLevelKey, 1));
        run.Click(Graphics + "High");
        run.Click(Graphics + "Decrease");
        Assert.Equal(["Medium"], run.QualityHighlights());
        run.Click(Graphics + "Low");
        run.Click(Graphics + "Increase");
        Assert.Equal(["Medium"], run.QualityHighlights());
        Assert.Equal((2, 1), (run.Prefs.GetInt(MainMenu.QualityLevelKey), QualitySettings.GetQualityLevel()));
    }

    [Theory]
    [InlineData("Steering", 2, MobileController.SteeringWheel)]
    [InlineData("Tilt", 1, MobileController.Gyro)]
    [InlineData("Buttons", 0, MobileController.TouchScreen)]
    public void A_control_style_is_stored_handed_to_the_vehicle_package_and_highlighted(string button, int controls, MobileController controller)
    {
        // Starts from a style other than the one clicked: 2 when tilt (1) is tested, otherwise 1.
        // The click therefore always has something to change.
        using var run = new SettingsRun(prefs => prefs.SetInt(MainMenu.ControlsKey, controls == 1 ? 2 : 1));
        run.Click("Panel/Controls/" + button);
        Assert.Equal(controls, run.Prefs.GetInt(MainMenu.ControlsKey));
        Assert.Equal(controller, MobileControllerSettings.Current.mobileController);
        Assert.Equal([button], run.ControlHighlights());
        Assert.Equal(1, run.Clicks);
    }

    /// <summary>
    /// The first run changes each setting and checks the store and the mixer straight away; the
    /// second finds them again on the same directory, except the master volume, which is seeded
    /// with a new value.
    /// </summary>
    [Fact]
    public void Volumes_and_shake_are_stored_and_applied_at_once_and_again_on_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("ridgehaul-settings-").FullName;
        var run = new SettingsRun(prefs => prefs.SetFloat(MainMenu.SoundKey, 1f), dir);
        try
        {
            run.Panel.soundSlider!.value = 0.3f;
            Assert.Equal(0.3f, run.Prefs.GetFloat(MainMenu.SoundKey), 4);
            Assert.Equal(0.3f, run.Mixer.MasterVolume, 4);

            run.Focus("Panel/Audio/Music");
            run.Tap(Key.Left);
            run.Tap(Key.Left);
            Assert.Equal(0.8f, run.Mixer.MusicVolume, 4);
            run.Panel.effectsSlider!.value = 0.4f;
            Assert.Equal(0.4f, run.Mixer.EffectsVolume, 4);
            // A group's gain is its own volume times the master's, here 0.3 times 0.4, which is
            // 0.12.
            Assert.Equal(0.3f * 0.4f, run.Mixer.Gain(AudioGroup.Effects), 4);

            Assert.True(SettingsRun.Object(SettingsRun.Root + "/Panel/CameraShake").GetComponent<Toggle>()!.isOn);
            run.Click("Panel/CameraShake");
            Assert.False(CameraShake.SettingEnabled);
            // The fallback of 1 makes a missing key read as on, so only a 0 that was really stored
            // passes.
            Assert.Equal(0, run.Prefs.GetInt(CameraShake.SettingKey, 1));
            Assert.Equal(1, run.Clicks);   // the sliders do not click
            run.Game.Quit();

            // The stored "Sound" wins over the mixer's own copy at the next start.
            using var next = new SettingsRun(prefs => prefs.SetFloat(MainMenu.SoundKey, 0.25f), dir, open: false);
            // Called while the panel is still closed: the stored volumes have to reach the mixer
            // without it.
            Settings.ApplyStoredAudio();
            Assert.Equal(0.25f, next.Mixer.MasterVolume, 4);
            Assert.Equal(0.8f, next.Mixer.MusicVolume, 4);
            Assert.Equal(0.4f, next.Mixer.EffectsVolume, 4);
            next.Open();
            Assert.Equal(0.25f, next.Panel.soundSlider!.value, 4);
            Assert.Equal(0.8f, next.Panel.musicSlider!.value, 4);
            Assert.False(SettingsRun.Object(SettingsRun.Root + "/Panel/CameraShake").GetComponent<Toggle>()!.isOn);
        }
        finally
        {
            // Also reached after a failed assertion, when the first run may still be going. The
            // second run is already disposed here, because its using ends with the try block.
            run.Game.Quit();
            // A directory that cannot be deleted is left behind, so that cleaning up does not hide
            // the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each action has a keyboard and a gamepad column, and each listens only for its own kind of
    /// input. The wrong kind is ignored and listening goes on until the right one comes.
    /// </summary>
    [Fact]
    public void A_rebound_key_and_button_are_shown_stored_and_kept_by_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("ridgehaul-settings-").FullName;
        var run = new SettingsRun(dataDir: dir);
        try
        {
            Assert.Equal("THROTTLE", TextOf(Rows + "Throttle/Name"));
            Assert.Equal(("W", "A"), (TextOf(Rows + "Throttle/Key/Label"), TextOf(Rows + "Throttle/Pad/Label")));
            Assert.Equal("STEER LEFT", TextOf(Rows + "SteerLeft/Name"));

            run.Click(Rows + "Throttle/Key");
            Assert.True(run.Map.IsListening);
            Assert.Equal("…", TextOf(Rows + "Throttle/Key/Label"));
            run.Script.ConnectGamepad();
            run.Tap(GamepadButton.Y);   // the keyboard column takes keys only
            Assert.True(run.Map.IsListening);
            run.Tap(Key.I);
            Assert.False(run.Map.IsListening);
            Assert.Equal("I", TextOf(Rows + "Throttle/Key/Label"));

            run.Click(Rows + "Throttle/Pad");
            run.Tap(Key.J);             // and the gamepad column gamepad input only
            Assert.True(run.Map.IsListening);
            run.Tap(GamepadButton.RightBumper);
            Assert.Equal("Right Bumper", TextOf(Rows + "Throttle/Pad/Label"));
            // The store is checked before the first run ends, and the second run then has to show
            // both new bindings from it.
            Assert.Contains("Key.I", run.Prefs.GetString(ActionMap.PrefsKey));
            Assert.True(SettingsRun.Shown("Panel"));
            run.Game.Quit();

            using var next = new SettingsRun(dataDir: dir);
            Assert.Equal(Key.I, next.Map.BindingsOf(ActionMap.Throttle)[ActionMap.KeySlot].Key);
            Assert.Equal(GamepadButton.RightBumper, next.Map.BindingsOf(ActionMap.Throttle)[ActionMap.ButtonSlot].Button);
            Assert.Equal(("I", "Right Bumper"), (TextOf(Rows + "Throttle/Key/Label"), TextOf(Rows + "Throttle/Pad/Label")));
        }
        finally
        {
            run.Game.Quit();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Binding a key that is already in use is allowed. The status line names the other action, and
    /// both rows change colour until the reset.
    /// </summary>
    [Fact]
    public void A_shared_binding_is_named_and_marked_until_the_reset_brings_the_defaults_back()
    {
        using var run = new SettingsRun();
        // The colour of an unshared binding, read before anything is rebound, to compare with
        // later.
        var normal = SettingsRun.Object(SettingsRun.Root + "/" + Rows + "Brake/Key/Label").GetComponent<Text>()!.color;
        run.Click(Rows + "Brake/Key");
        run.Tap(Key.W);
        Assert.Equal("W is also bound to THROTTLE", TextOf("Panel/Bindings/Status"));
        Assert.Equal([ActionMap.Throttle], run.Map.ConflictsOf(ActionMap.Brake, ActionMap.KeySlot));
        foreach (var row in new[] { "Brake", "Throttle" })
            Assert.NotEqual(normal, SettingsRun.Object(SettingsRun.Root + "/" + Rows + row + "/Key/Label").GetComponent<Text>()!.color);

        run.Click("Panel/Bindings/ResetBindings");
        Assert.Equal("S", TextOf(Rows + "Brake/Key/Label"));
        Assert.Equal(normal, SettingsRun.Object(SettingsRun.Root + "/" + Rows + "Throttle/Key/Label").GetComponent<Text>()!.color);
        // The reset removes the stored bindings instead of storing the defaults in their place.
        Assert.False(run.Prefs.HasKey(ActionMap.PrefsKey));
    }

    /// <summary>
    /// Cancelling takes precedence over closing: the first Escape or B only ends the listening and
    /// keeps the old binding, and the next B closes the panel.
    /// </summary>
    [Fact]
    public void Escape_or_B_cancel_a_listening_binding_first_and_close_the_panel_after()
    {
        using var run = new SettingsRun();
        run.Focus(Rows + "Horn/Key");
        run.Tap(Key.Enter);
        Assert.True(run.Map.IsListening);
        Assert.StartsWith("Press a key for HORN", TextOf("Panel/Bindings/Status"));
        run.Tap(Key.Down);          // a key to bind, not a move of the focus
        Assert.Equal("Down", TextOf(Rows + "Horn/Key/Label"));
        // Down already belongs to the brake, next to its S key, so binding it to the horn is
        // reported as shared.
        Assert.Equal([ActionMap.Brake], run.Map.ConflictsOf(ActionMap.Horn, ActionMap.KeySlot));

        run.Tap(Key.Enter);         // the focus stayed on the row
        run.Tap(Key.Escape);
        Assert.False(run.Map.IsListening);
        Assert.True(run.IsOpen);
        Assert.Equal("Down", TextOf(Rows + "Horn/Key/Label"));
        Assert.Equal("Choose a binding, then press the new key or button", TextOf("Panel/Bindings/Status"));

        run.Script.ConnectGamepad();
        run.Focus(Rows + "Horn/Pad");
        run.Tap(GamepadButton.A);
        Assert.True(run.Map.IsListening);
        run.Tap(GamepadButton.B);
        Assert.False(run.Map.IsListening);
        Assert.True(run.IsOpen);
        // B cancelled the listening and was not taken as the new button, so the horn keeps the one
        // it had.
        Assert.Equal(GamepadButton.LeftStick, run.Map.BindingsOf(ActionMap.Horn)[ActionMap.ButtonSlot].Button);

        var clicks = run.Clicks;
        run.Tap(GamepadButton.B);
        Assert.False(run.IsOpen);
        Assert.Equal(clicks + 1, run.Clicks);
        Assert.True(run.Ui.NavigationEnabled);
    }

    /// <summary>
    /// While a binding listens, menu navigation is off so that keys reach the binding. Closing the
    /// panel midway has to turn it on again, or the keyboard would be dead in the menu behind; the
    /// brake keeps its S.
    /// </summary>
    [Fact]
    public void Closing_while_listening_stops_it_and_gives_the_keys_back_to_the_menu()
    {
        using var run = new SettingsRun();
        run.Click(Rows + "Brake/Key");
        Assert.False(run.Ui.NavigationEnabled);
        run.Click("Panel/Back");
        Assert.False(run.IsOpen);
        Assert.False(run.Map.IsListening);
        Assert.True(run.Ui.NavigationEnabled);
        Assert.Equal(Key.S, run.Map.BindingsOf(ActionMap.Brake)[ActionMap.KeySlot].Key);
    }

    [Fact]
    public void The_panel_fits_the_screen_and_every_row_is_reached_by_the_keyboard()
    {
        using var run = new SettingsRun();
        run.Ui.Layout();
        foreach (var selectable in SettingsRun.Object(SettingsRun.Root).GetComponentsInChildren<Selectable>())
        {
            var r = selectable.GetComponent<RectTransform>()!.DesignRect;
            // Rows in the scrolling list may lie outside the visible area until they are scrolled
            // to, so the list is checked separately below.
            if (selectable.GetComponentInParent<ScrollRect>() is not null) continue;
            Assert.True(r.XMin >= 32 && r.XMax <= 1248 && r.YMin >= 32 && r.YMax <= 688, $"{selectable.SceneObject.Path} is at {r}");
        }

        run.Focus(Rows + "Throttle/Key");
        // Starting on the first row, one press fewer than the number of actions reaches the last:
        // with ten actions, nine presses.
        for (var i = 0; i < run.Map.Actions.Count - 1; i++) run.Tap(Key.Down);
        var last = run.Map.Actions[^1];
        Assert.Equal(SettingsRun.Object(SettingsRun.Root + "/" + Rows + last + "/Key").GetComponent<Selectable>(), run.Ui.Focused);
        var list = SettingsRun.Object(SettingsRun.Root + "/Panel/Bindings/List").GetComponent<RectTransform>()!.DesignRect;
        // Laid out again so that the row's rectangle takes in the scrolling caused by the key
        // presses.
        run.Ui.Layout();
        var row = SettingsRun.Object(SettingsRun.Root + "/" + Rows + last).GetComponent<RectTransform>()!.DesignRect;
        // Half a unit of tolerance allows for rounding at the list's edges.
        Assert.True(row.YMin >= list.YMin - 0.5f && row.YMax <= list.YMax + 0.5f, $"the last row {row} is scrolled into {list}");
    }
}

/*
 * Drives the game headlessly from its Boot scene to the main menu and checks what pointer clicks
 * do to the screens, the stored preferences, the coins and the loaded scenes. MenuRun owns one
 * LevelRun: its constructor seeds the preferences, loads Boot and waits for the main panel, after
 * which a test clicks objects by scene path and reads the result back. MenuFlowTests is built on
 * it, and ToLevels carries a run on to the level cards. Object lookup is static and takes no run,
 * so a test that needs two runs ends the first before it starts the second.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Permissions;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary>
/// A headless run from Boot to the main menu, pressed through with scripted pointer clicks. Environments
/// (level name to fixture scene) stand in for levels that are not built yet.
/// </summary>
public sealed class MenuRun : IDisposable
{
    public LevelRun Game { get; }

    /// <summary>
    /// The order matters: preferences are written before Boot loads, so the start-up code already
    /// finds them. Passing the same dataDir to two runs, one after the other, lets the second read
    /// what the first stored.
    /// </summary>
    public MenuRun(Action<PreferenceStore>? progress = null, IReadOnlyDictionary<string, string>? environments = null, bool firstStart = false, string? dataDir = null)
    {
        Game = new LevelRun(environments, dataDir);
        // An ordinary run starts with both first-launch questions answered, so neither stands
        // between the test and the main panel. With firstStart nothing is written here, and only
        // what dataDir already holds decides whether they are asked.
        if (!firstStart)
        {
            Game.Prefs.SetInt(MainMenu.PrivacyPolicyKey, 1);
            Game.Prefs.SetInt(NotificationPermission.StateKey, (int)NotificationPermissionState.Allowed);   // the reminder question too
        }
        // Runs after the two answers above, so a caller can override them.
        progress?.Invoke(Game.Prefs);
        Game.Runtime.Scenes.Load("Boot");
        // Both conditions are needed: the scene has to be loaded and its panel has to exist before
        // a path can be clicked. The limit of 600 turns a start that hangs into a failure with a
        // message.
        Assert.True(Game.Runtime.RunUntil(() => Game.SceneLoaded("MainMenu") && Find.Object("Canvas/MainPanel") is not null, 600), "the main menu did not come up");
        Game.Step(2);
    }

    /// <summary>
    /// Usable only after start-up has created the manager; the constructor has waited for the menu
    /// by the time a test can read this.
    /// </summary>
    public DatabaseManager Progress => DatabaseManager.instance!;
    public VehicleSelection Showroom => Object("Canvas/VehicleSelection").GetComponent<VehicleSelection>()!;

    /// <summary>
    /// Finds hidden objects too, which the tests rely on when they assert that a panel is not
    /// shown. A wrong path throws with the path in the message instead of surfacing later as a null
    /// reference.
    /// </summary>
    public static SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>
    /// Takes the parents into account: an object whose own flag is on still counts as not shown
    /// while a panel above it is off.
    /// </summary>
    public static bool Shown(string path) => Object(path).ActiveInHierarchy;

    public static string TextOf(string path) => Object(path).GetComponent<Text>()!.text;

    /// <summary>Clicks the middle of an on-screen button with the pointer (down this frame, up the next).</summary>
    public void Click(string path) => Game.Click(Object(path), path);

    /// <summary>
    /// Counts from the start of the run, so a test either knows the number of its clicks so far or
    /// compares with an earlier reading.
    /// </summary>
    public int Clicks => Game.Audio.Played.Count(p => p.Clip.Contains("buttonClick"));

    /// <summary>
    /// Ends the runtime so that a second run can be started on the same data directory and read
    /// what this one stored.
    /// </summary>
    public void Quit() => Game.Runtime.Dispose();

    public void Dispose() => Game.Dispose();
}

public class MenuFlowTests
{
    /// <summary>
    /// Quit only opens the question, and No closes it again. Each of the two presses plays one
    /// click, hence the count of 2 at the end.
    /// </summary>
    [Fact]
    public void The_menu_starts_its_music_and_quit_asks_first()
    {
        using var menu = new MenuRun();
        Assert.Empty(menu.Game.Errors);
        Assert.Same(SoundManager.instance!.menuClip, SoundManager.instance.bgAudioSource!.clip);
        Assert.True(menu.Game.Prefs.HasKey(MainMenu.QualityLevelKey));
        menu.Click("Canvas/MainPanel/Quit");
        Assert.True(MenuRun.Shown("Canvas/Quit"));
        menu.Click("Canvas/Quit/No");
        Assert.False(MenuRun.Shown("Canvas/Quit"));
        Assert.Equal(2, menu.Clicks);
    }

    /// <summary>
    /// Opening the settings applies the stored tilt style, so the drive that follows starts with
    /// tilt in force. Four states are then checked in turn: pointer at rest gives 0, D held gives
    /// 1, D released gives 0, and the right mouse button held gives -1 until it is let go.
    /// </summary>
    [Fact]
    public void After_settings_read_the_tilt_style_left_by_the_steering_keys_the_keys_still_steer_and_the_mouse_tilts_only_while_held()
    {
        // Driving with A/D left "Controls" = 1, which the settings panel reads as tilt.
        using var menu = new MenuRun(prefs => prefs.SetInt(MainMenu.ControlsKey, 1), new Dictionary<string, string> { ["0_Level0"] = "GameplayFlat" });
        menu.Click("Canvas/MainPanel/Settings");
        Assert.True(MenuRun.Shown("SettingsPanel/Panel/Controls/Tilt/Hover"));
        menu.Click("SettingsPanel/Panel/Back");
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Mode0/Go");
        menu.Game.Step(30);
        menu.Click("Canvas/LevelSelection/Grid/Level0/Button");
        menu.Game.RunUntil(() => menu.Game.SceneLoaded("0_Level0"), 10f, "the first level");
        menu.Game.ToDriving();
        var car = menu.Game.Manager.vehicleObj!.GetComponent<Ridgehaul.Game.Vehicle.OffroadCarController>()!;
        var script = menu.Game.Backend.Script;

        // At x = 0 a tilting mouse would steer fully left, so a turn input of 0 here shows that
        // the pointer alone has no effect.
        script.MovePointer(new Vector2(0, 360));                  // the pointer rests at the window's left edge
        menu.Game.Step(3);
        Assert.Equal(0f, car.turnInput);
        script.Press(Key.D);
        menu.Game.Step(10);
        Assert.Equal(1f, car.turnInput);                          // the key steers right, whatever the pointer says
        script.Release(Key.D);
        menu.Game.Step(2);
        Assert.Equal(0f, car.turnInput);

        script.PointerDown(PointerButton.Right);                  // the mouse tilts while its right button is held
        menu.Game.Step(3);
        // The same pointer position now gives full left. The value is compared to three decimals,
        // whereas the key's 1 is compared exactly.
        Assert.Equal(-1f, car.turnInput, 3);
        script.PointerUp(PointerButton.Right);
        menu.Game.Step(2);
        Assert.Equal(0f, car.turnInput);
        Assert.Equal(1, menu.Game.Int(MainMenu.ControlsKey));      // the stored style keeps its meaning
        Assert.Empty(menu.Game.Errors);
    }

    /// <summary>
    /// Follows one player's path through all the screens. Environment names are the mode, then
    /// "_Level", then the level, both counted from zero, so "1_Level1" is the second level of the
    /// second mode.
    /// </summary>
    [Fact]
    public void Play_vehicle_mode_and_level_lead_to_the_chosen_environment()
    {
        using var menu = new MenuRun(prefs =>
        {
            prefs.SetInt(DatabaseManager.CoinsKey, 3000);
            prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(1), 1);
        }, new Dictionary<string, string> { ["1_Level1"] = "GameplayFlat" });
        menu.Click("Canvas/MainPanel/Play");
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection"));
        Assert.True(MenuRun.Shown("Showroom/Turntable/CityBus"));
        Assert.True(MenuRun.Shown("SelectionCamera"));
        Assert.Equal("CITY BUS", MenuRun.TextOf("Canvas/VehicleSelection/Panel/Info/Name"));
        // The first vehicle has nothing before it, so its Previous button is hidden.
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/Panel/Previous"));

        menu.Click("Canvas/VehicleSelection/Panel/Next");
        Assert.False(MenuRun.Shown("Showroom/Turntable/CityBus"));
        Assert.True(MenuRun.Shown("Showroom/Turntable/CargoTruck"));
        // A vehicle that is not owned offers Buy in place of Select. With 3000 coins and a price
        // of 2500, the purchase leaves 500.
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/Panel/Select"));
        Assert.Equal("2500", MenuRun.TextOf("Canvas/VehicleSelection/Panel/Buy/Price"));
        menu.Click("Canvas/VehicleSelection/Panel/Buy");
        Assert.Equal(500, menu.Progress.GetCoins());
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        // Select stores the index of the vehicle on the turntable, here 1 for the truck just
        // bought.
        Assert.Equal(1, menu.Game.Int(DatabaseManager.CurrentVehicleKey));
        Assert.True(MenuRun.Shown("Canvas/ModeSelection"));

        menu.Click("Canvas/ModeSelection/Mode1/Go");
        Assert.Equal(1, menu.Game.Int(DatabaseManager.ModeKey));
        Assert.True(MenuRun.Shown("Canvas/LevelSelection"));
        // One unlocked level in this mode means that index 0 lies below the mark and is completed,
        // while index 1 is the one to play next.
        Assert.Equal("COMPLETED", MenuRun.TextOf("Canvas/LevelSelection/Grid/Level0/Button/Face/Label"));
        Assert.Equal("PLAY", MenuRun.TextOf("Canvas/LevelSelection/Grid/Level1/Button/Face/Label"));
        menu.Game.Step(30);
        menu.Click("Canvas/LevelSelection/Grid/Level1/Button");
        Assert.Equal(1, menu.Game.Int(DatabaseManager.CurrentLevelKey));
        Assert.True(MenuRun.Shown("Canvas/LoadingPanel"));
        // The chosen level is a scene loaded next to GamePlay, so the wait is for both; the menu
        // scene must be gone by then.
        menu.Game.RunUntil(() => menu.Game.SceneLoaded("GamePlay") && menu.Game.SceneLoaded("1_Level1"), 10f, "the chosen level");
        Assert.False(menu.Game.SceneLoaded("MainMenu"));
        Assert.Empty(menu.Game.Errors);
    }

    /// <summary>
    /// The three amounts sit around a price of 1000: 999 buys nothing and stays 999, 1000 leaves 0,
    /// and 1001 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1001, true)]
    public void A_purchase_needs_at_least_the_price(int coins, bool bought)
    {
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.CoinsKey, coins));
        menu.Click("Canvas/MainPanel/Play");
        // Must be set before Next is clicked, because the price label is checked right after
        // vehicle 1 comes up. Fixing the price here keeps the coin amounts above meaningful
        // whatever the scene's own price is.
        menu.Showroom.prices[1] = 1000;
        menu.Click("Canvas/VehicleSelection/Panel/Next");
        Assert.Equal("1000", MenuRun.TextOf("Canvas/VehicleSelection/Panel/Buy/Price"));
        // Taken just before the purchase, so that only a sound played by this click can raise the
        // count.
        var purchases = menu.Game.Audio.Played.Count(p => p.Clip.Contains("purchase"));
        menu.Click("Canvas/VehicleSelection/Panel/Buy");
        Assert.Equal(bought ? coins - 1000 : coins, menu.Progress.GetCoins());
        // The balance is read from the manager and from the stored preferences, so a purchase that
        // changes only one of them fails.
        Assert.Equal(bought ? coins - 1000 : coins, menu.Game.Int(DatabaseManager.CoinsKey));
        Assert.Equal(bought ? 1 : 0, menu.Game.Int(DatabaseManager.VehicleKey(1)));
        Assert.Equal(!bought, MenuRun.Shown("Canvas/VehicleSelection/NotEnoughCash"));
        Assert.Equal(bought, MenuRun.Shown("Canvas/VehicleSelection/Panel/Select"));
        Assert.Equal(bought ? purchases + 1 : purchases, menu.Game.Audio.Played.Count(p => p.Clip.Contains("purchase")));
        if (bought) Assert.Equal((coins - 1000).ToString(), MenuRun.TextOf("Canvas/CoinBar/Value"));
        else
        {
            menu.Click("Canvas/VehicleSelection/NotEnoughCash/Close");
            Assert.False(MenuRun.Shown("Canvas/VehicleSelection/NotEnoughCash"));
        }
    }

    /// <summary>
    /// An unlocked count of 0 makes index 0 the next level and leaves indexes 1 to 19 locked, both
    /// in their look and in their button.
    /// </summary>
    [Fact]
    public void Fresh_progress_offers_only_the_first_level()
    {
        using var menu = ToLevels(0);
        Assert.Equal("PLAY", Label(0));
        Assert.False(MenuRun.Shown("Canvas/LevelSelection/Grid/Level0/Button/Lock"));
        for (var k = 1; k < 20; k++)
        {
            Assert.Equal("LOCKED", Label(k));
            Assert.True(MenuRun.Shown($"Canvas/LevelSelection/Grid/Level{k}/Button/Lock"));
            Assert.False(MenuRun.Object($"Canvas/LevelSelection/Grid/Level{k}/Button").GetComponent<Button>()!.interactable);
        }
        // The click lands on a locked card whose button is not interactable, so no level may start
        // loading.
        menu.Click("Canvas/LevelSelection/Grid/Level1/Button");
        Assert.False(MenuRun.Shown("Canvas/LoadingPanel"));
    }

    /// <summary>
    /// The unlocked count is also the index of the next level: 0 tests the first card, 7 one with
    /// completed cards before it and locked ones after it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_level_to_play_next_pulses_and_wears_the_play_face_and_no_other_card_does(int unlocked)
    {
        using var menu = ToLevels(unlocked);
        for (var k = 0; k < 20; k++)
        {
            var card = MenuRun.Object($"Canvas/LevelSelection/Grid/Level{k}");
            var face = MenuRun.Object($"Canvas/LevelSelection/Grid/Level{k}/Button").GetComponent<Image>()!;
            Assert.Equal(k == unlocked, card.GetComponent<Animator>()!.Enabled);
            // The comparison with true makes a card without a sprite count as not wearing the play
            // face, instead of comparing a null.
            Assert.Equal(k == unlocked, face.sprite?.Path.Contains("levelPlay") == true);
        }
        var pulsing = MenuRun.Object($"Canvas/LevelSelection/Grid/Level{unlocked}");
        var sizes = new List<float>();
        // The scale swings over time, so a single reading could catch the card at its normal size;
        // the largest of forty consecutive steps is judged instead.
        for (var i = 0; i < 40; i++) { menu.Game.Step(); sizes.Add(pulsing.Transform.LocalScale.X); }
        Assert.True(sizes.Max() > 1.02f, $"the next level's card does not swell (largest scale {sizes.Max()})");
        // The card after the next one serves as the control and must stay at exactly 1. It has to
        // exist, so the unlocked values above can be 18 at most.
        Assert.Equal(Vector3.One, MenuRun.Object($"Canvas/LevelSelection/Grid/Level{unlocked + 1}").Transform.LocalScale);
    }

    /// <summary>
    /// With three levels unlocked, card 3 wears the play picture. Every picture pixel in the area
    /// behind each text is compared with the text colour, and the worst contrast decides, so one
    /// bright patch behind a letter is enough to fail.
    /// </summary>
    [Fact]
    public void The_play_cards_number_and_label_read_on_its_picture()
    {
        using var menu = ToLevels(3);
        var button = MenuRun.Object("Canvas/LevelSelection/Grid/Level3/Button");
        var picture = ImageDecoder.Decode(File.ReadAllBytes(Path.Combine(ContentLocator.FindDefaultRoot(), "textures", "levelPlay.png")));
        // The button tints its picture, so each pixel is multiplied by this colour, channel by
        // channel, before it is compared.
        var tint = button.GetComponent<Button>()!.normalColor;
        // The number sits on the upper half of the card, the label on the lower; both are large bold print (3:1).
        foreach (var (text, top, bottom) in new[] { ("Number", 1 / 8f, 1 / 2f), ("Face/Label", 1 / 2f, 7 / 8f) })
        {
            var colour = MenuRun.Object($"Canvas/LevelSelection/Grid/Level3/Button/{text}").GetComponent<Text>()!.color;
            // Starts at the largest double, so the first pixel's contrast replaces it.
            var worst = double.MaxValue;
            // In a picture 256 pixels high the number is checked on rows 32 to 127 and the label
            // on rows 128 to 223. An eighth of the width is left out on either side.
            for (var y = (int)(picture.Height * top); y < picture.Height * bottom; y++)
                for (var x = picture.Width / 8; x < picture.Width * 7 / 8; x++)
                {
                    var shade = picture[x, y];
                    worst = Math.Min(worst, HudLegibilityTests.Contrast(colour, new Color(shade.R * tint.R, shade.G * tint.G, shade.B * tint.B)));
                }
            Assert.True(worst >= 3, $"the play card's {text} has {worst:0.0}:1 against its picture");
        }
    }

    /// <summary>
    /// The upper end of the range: indexes 0 to 18 are below the unlocked count and completed, and
    /// index 19 is the next to play.
    /// </summary>
    [Fact]
    public void Nineteen_unlocked_shows_every_level_completed_but_the_last()
    {
        using var menu = ToLevels(19);
        for (var k = 0; k < 19; k++) Assert.Equal("COMPLETED", Label(k));
        Assert.Equal("PLAY", Label(19));
        for (var k = 0; k < 20; k++)
        {
            Assert.False(MenuRun.Shown($"Canvas/LevelSelection/Grid/Level{k}/Button/Lock"));
            // Rounds the scale to two decimals, so 1.004 passes as 1. The scale read is the
            // button's own, relative to its card, so the pulse of the next level's card does not
            // enter into it.
            Assert.Equal(Vector3.One, Vector3.Round(MenuRun.Object($"Canvas/LevelSelection/Grid/Level{k}/Button").Transform.LocalScale * 100f) / 100f);
        }
    }

    /// <summary>
    /// Unlocking all the levels makes every card usable. The printed number counts from one while
    /// the argument handed to SelectLevel counts from zero, so card 4 shows "5" and selects 4.
    /// </summary>
    [Fact]
    public void Every_level_card_shows_its_number_selects_its_level_and_has_a_place_of_its_own()
    {
        using var menu = ToLevels(19);
        var places = new HashSet<(float, float)>();
        for (var k = 0; k < 20; k++)
        {
            var button = MenuRun.Object($"Canvas/LevelSelection/Grid/Level{k}/Button");
            Assert.Equal((k + 1).ToString(), MenuRun.TextOf($"Canvas/LevelSelection/Grid/Level{k}/Button/Number"));
            var call = Assert.Single(button.GetComponent<Button>()!.onClick.PersistentCalls);
            // The cast boxes the index so that it can be compared with the call's untyped
            // argument.
            Assert.Equal(("SelectLevel", (object?)k), (call.Method.Name, call.Argument));
            var rect = button.GetComponent<RectTransform>()!.PixelRect;
            // Add returns false when an earlier card already has its corner at this position.
            Assert.True(places.Add((rect.X, rect.Y)), $"level card {k} lies on another card");
        }
    }

    /// <summary>
    /// Progress alone does not open a level. No fixture scenes are passed here, so the last card is
    /// playable only if the catalogue has that level built, and the expected label is taken from
    /// the catalogue for that reason.
    /// </summary>
    [Fact]
    public void A_level_that_is_not_built_stays_locked()
    {
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(0), 19));
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Mode0/Go");
        Assert.Equal("COMPLETED", Label(0));
        Assert.Equal(LevelCatalog.IsBuilt(0, 19) ? "PLAY" : "LOCKED", Label(19));
    }

    static string Label(int k) => MenuRun.TextOf($"Canvas/LevelSelection/Grid/Level{k}/Button/Face/Label");

    /// <summary>
    /// Registers a fixture scene for all twenty levels of mode 0, so that a card's state depends on
    /// the unlocked count alone, then clicks through the screens as a player would. The caller owns
    /// the returned run and has to dispose it.
    /// </summary>
    static MenuRun ToLevels(int unlocked)
    {
        var environments = new Dictionary<string, string>();
        for (var k = 0; k < 20; k++) environments["0_Level" + k] = "GameplayFlat";
        var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(0), unlocked), environments);
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Mode0/Go");
        menu.Game.Step(30);
        return menu;
    }

    /// <summary>
    /// Two starts on one data directory. The second is also a first start as far as MenuRun is
    /// concerned, so nothing is seeded and only the stored acceptance can keep the policy panel
    /// away.
    /// </summary>
    [Fact]
    public void First_start_asks_for_the_privacy_policy_and_writes_the_defaults()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-game-").FullName;
        // Held without using, because this run has to be ended by Quit before the second one
        // starts.
        var menu = new MenuRun(firstStart: true, dataDir: dataDir);
        Assert.True(MenuRun.Shown("Canvas/Policy"));
        Assert.Equal(1f, menu.Game.Prefs.GetFloat(MainMenu.SoundKey));
        // The value check below could not show by itself that the default was really written, so
        // the key is looked for first.
        Assert.True(menu.Game.Prefs.HasKey(MainMenu.ControlsKey));
        Assert.Equal(0, menu.Game.Int(MainMenu.ControlsKey));
        Assert.Equal(1, menu.Game.Int(MainMenu.QualityLevelKey));
        Assert.Equal(0, QualitySettings.GetQualityLevel());                 // the stored "low" is the engine's first level
        menu.Click("Canvas/Policy/Accept");
        Assert.False(MenuRun.Shown("Canvas/Policy"));
        Assert.Equal(1, menu.Game.Int(MainMenu.PrivacyPolicyKey));
        menu.Quit();

        using var again = new MenuRun(firstStart: true, dataDir: dataDir);
        Assert.False(MenuRun.Shown("Canvas/Policy"));
    }

    /// <summary>
    /// Five clicks on Next lead from vehicle 0 to vehicle 5, the last one, where the Next button
    /// disappears.
    /// </summary>
    [Fact]
    public void Back_buttons_walk_the_screens_in_reverse_and_browsing_stops_at_the_ends()
    {
        using var menu = new MenuRun();
        menu.Click("Canvas/MainPanel/Play");
        for (var i = 0; i < 5; i++) menu.Click("Canvas/VehicleSelection/Panel/Next");
        Assert.True(MenuRun.Shown("Showroom/Turntable/DumpTruck"));
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/Panel/Next"));
        var before = menu.Clicks;
        // Called directly, since the button is hidden by now. The index stays at 5, yet the click
        // sound is still played.
        menu.Showroom.Next();
        Assert.Equal(5, menu.Showroom.currentVehicle);
        Assert.Equal(before + 1, menu.Clicks);

        menu.Click("Canvas/VehicleSelection/Panel/Back");
        Assert.True(MenuRun.Shown("Canvas/MainPanel"));
        Assert.False(MenuRun.Shown("SelectionCamera"));
        menu.Click("Canvas/MainPanel/Play");
        // Leaving the showroom does not reset it: the vehicle browsed to last is shown again.
        Assert.True(MenuRun.Shown("Showroom/Turntable/DumpTruck"));

        // Goes back to vehicle 0, which offers Select; the one at the far end has not been bought.
        for (var i = 0; i < 5; i++) menu.Click("Canvas/VehicleSelection/Panel/Previous");
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/Panel/Previous"));
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Back");
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection"));
        Assert.False(MenuRun.Shown("Canvas/ModeSelection"));
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Mode2/Go");
        Assert.Equal(2, menu.Game.Int(DatabaseManager.ModeKey));
        menu.Click("Canvas/LevelSelection/Back");
        // Back on the level screen skips the mode screen and returns straight to the vehicles.
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection"));
        Assert.False(MenuRun.Shown("Canvas/LevelSelection"));
        Assert.Empty(menu.Game.Errors);
    }

    /// <summary>
    /// Both headings are taken as unit vectors, so a dot product below 0.95 means a turn of more
    /// than about 18 degrees. The camera has the same 120 steps to come within 0.5 of the vehicle's
    /// position plus its offset.
    /// </summary>
    [Fact]
    public void The_turntable_turns_the_shown_vehicle_and_the_camera_settles_on_it()
    {
        using var menu = new MenuRun();
        menu.Click("Canvas/MainPanel/Play");
        var bus = MenuRun.Object("Showroom/Turntable/CityBus").Transform;
        var heading = bus.Forward;
        menu.Game.Step(120);
        Assert.True(Vector3.Dot(heading, bus.Forward) < 0.95f, "the vehicle did not turn");
        Assert.True(bus.Position.Y > 0f, "the vehicle fell through the turntable");
        var camera = MenuRun.Object("SelectionCamera").Transform;
        var offset = MenuRun.Object("SelectionCamera").GetComponent<SelectionCamera>()!.offset;
        Assert.True(Vector3.Distance(camera.Position, bus.Position + offset) < 0.5f);
    }

    /// <summary>
    /// The coins match the price of vehicle 4 exactly, so the purchase succeeds and leaves 0.
    /// Buying sets the milestone's available flag only when its claimed flag was not already set.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Buying_the_coach_makes_its_milestone_available_unless_claimed(int claimed, int available)
    {
        using var menu = new MenuRun(prefs =>
        {
            prefs.SetInt(DatabaseManager.CoinsKey, 12000);
            prefs.SetInt("Achievement2Claimed", claimed);
        });
        menu.Click("Canvas/MainPanel/Play");
        for (var i = 0; i < 4; i++) menu.Click("Canvas/VehicleSelection/Panel/Next");
        Assert.Equal("12000", MenuRun.TextOf("Canvas/VehicleSelection/Panel/Buy/Price"));
        menu.Click("Canvas/VehicleSelection/Panel/Buy");
        Assert.Equal(0, menu.Progress.GetCoins());
        Assert.Equal(1, menu.Game.Int(DatabaseManager.VehicleKey(4)));
        Assert.Equal(available, menu.Game.Int("Achievement2Available"));
    }
}

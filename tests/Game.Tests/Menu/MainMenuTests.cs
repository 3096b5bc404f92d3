/*
 * Plays the main menu the way a user does and checks what is on screen, in the preferences and in
 * the audio mixer. MenuRun can seed preferences before the menu starts, clicks controls by their
 * path and exposes the running game as Game; tests then step frames so that the menu can react
 * before they look. MainMenu.instance, SoundManager.instance, ExternalLinks.Launcher and
 * PublisherAddress are static, so the tests use or set them after creating their MenuRun.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Links;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Tests.Menu;

public class MainMenuTests
{
    // Day claimed, vehicles unlocked beforehand → coins gained, vehicles unlocked afterwards.
    public static TheoryData<int, int[], int, int[]> DailyPayouts => new()
    {
        { 1, [], 5000, [] },
        { 2, [], 10000, [] },
        { 3, [], 0, [1] },
        { 3, [1, 2], 0, [1, 2, 3] },
        { 3, [1, 2, 3, 4], 0, [1, 2, 3, 4] },         // vehicle 5 is never given
        { 3, [2, 4], 0, [1, 2, 4] },
        { 4, [], 20000, [] },
        { 5, [], 25000, [] },
        { 7, [], 30000, [] },
        { 0, [], 0, [] },
        { 8, [], 0, [] },
    };

    /// <summary>
    /// Day 3 gives the lowest locked vehicle from 1 to 4: with 2 and 4 owned it unlocks 1, with 1
    /// and 2 owned it unlocks 3. With those four owned it pays nothing, not coins instead. Days
    /// outside 1 to 7 pay nothing either, and day 6 has its own test.
    /// </summary>
    [Theory]
    [MemberData(nameof(DailyPayouts))]
    public void A_claimed_day_pays_its_prize(int day, int[] unlockedBefore, int coins, int[] unlockedAfter)
    {
        using var menu = new MenuRun(prefs =>
        {
            // Starting from 100 rather than zero tells adding a prize from overwriting the
            // balance.
            prefs.SetInt(DatabaseManager.CoinsKey, 100);
            foreach (var v in unlockedBefore) prefs.SetInt(DatabaseManager.VehicleKey(v), 1);
        });
        MainMenu.instance!.OnClaimPrizeDailyRewards(day);
        menu.Game.Step();
        Assert.Equal(100 + coins, menu.Progress.GetCoins());
        Assert.Equal(100 + coins, menu.Game.Prefs.GetInt(DatabaseManager.CoinsKey));
        Assert.Equal((100 + coins).ToString(), MenuRun.TextOf("Canvas/MainPanel/Coins/Value"));
        Assert.Equal(unlockedAfter, Enumerable.Range(1, 5).Where(v => menu.Progress.GetVehicleUnlocked(v) != 0));
        Assert.Equal(0, menu.Progress.GetModeLevelsUnlocked(1));
    }

    [Fact]
    public void Day_six_unlocks_every_level_of_the_other_two_modes_and_refreshes_a_shown_grid()
    {
        // Mode 1 is preselected and its grid opened, so the claim happens while the labels it
        // changes are on screen.
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.ModeKey, 1));
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Select");
        menu.Click("Canvas/ModeSelection/Mode1/Go");
        Assert.Equal(LevelSelection.LockedText, MenuRun.TextOf("Canvas/LevelSelection/Grid/Level2/Button/Face/Label"));

        MainMenu.instance!.OnClaimPrizeDailyRewards(6);
        // Claiming twice must leave the count at 19 rather than add up, and mode 0 stays at 0.
        MainMenu.instance.OnClaimPrizeDailyRewards(6);
        menu.Game.Step(30);
        Assert.Equal((19, 19, 0), (menu.Progress.GetModeLevelsUnlocked(1), menu.Progress.GetModeLevelsUnlocked(2), menu.Progress.GetModeLevelsUnlocked(0)));
        Assert.Equal(LevelSelection.CompletedText, MenuRun.TextOf("Canvas/LevelSelection/Grid/Level2/Button/Face/Label"));
    }

    [Fact]
    public void Full_view_tours_two_cameras_and_leaving_early_stops_the_tour()
    {
        using var menu = new MenuRun();
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/FullView");
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/Panel"));
        Assert.False(MenuRun.Shown("Canvas/CoinBar"));
        Assert.False(MenuRun.Shown("SelectionCamera"));
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/FullView"));
        Assert.True(MenuRun.Shown("Showroom/FullViewFront"));

        // 250 frames at 60 a second catch the black screen while it is up; 30 frames later it has
        // gone and the second camera has taken over.
        menu.Game.Step(60 * 4 + 10);                   // past four seconds: the black cut
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/BlackScreen"));
        menu.Game.Step(30);
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/BlackScreen"));
        Assert.False(MenuRun.Shown("Showroom/FullViewFront"));
        Assert.True(MenuRun.Shown("Showroom/FullViewSide"));

        menu.Click("Canvas/VehicleSelection/FullView/Exit");
        menu.Game.Step(3);
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/Panel"));
        Assert.True(MenuRun.Shown("SelectionCamera"));
        Assert.False(MenuRun.Shown("Showroom/FullViewSide"));

        // This second visit is left after one second, before the cut. The five seconds that follow
        // run past the four-second mark, so a tour still counting would bring up the side camera
        // or the black screen over the panel.
        menu.Click("Canvas/VehicleSelection/Panel/FullView");
        menu.Game.Step(60);
        menu.Click("Canvas/VehicleSelection/FullView/Exit");
        menu.Game.Step(60 * 5);
        Assert.False(MenuRun.Shown("Showroom/FullViewSide"));
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection/BlackScreen"));
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/Panel"));
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Keys_alone_or_a_gamepad_alone_reach_a_level_and_walk_back(string device)
    {
        using var menu = new MenuRun(environments: new Dictionary<string, string> { ["0_Level0"] = "GameplayFlat" });
        var ui = menu.Game.Runtime.Service<UiSystem>();
        var script = menu.Game.Backend.Script;
        var pad = device == "gamepad";
        // Uses just the device under test, so a row passes without help from the other one. Two
        // frames give the menu time to act on the tap.
        void Press(Key key, GamepadButton button)
        {
            if (pad) script.TapButton(button);
            else script.Tap(key);
            menu.Game.Step(2);
        }
        void Submit() => Press(Key.Enter, GamepadButton.A);
        void Back() => Press(Key.Escape, GamepadButton.B);
        string Focus() => PathOf(ui.Focused!.SceneObject);

        Submit();                                        // the first press only shows the focus, on PLAY
        Assert.Equal("Canvas/MainPanel/Play", Focus());
        Submit();
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection"));
        Assert.Equal("Canvas/VehicleSelection/Panel/Select", Focus());
        Back();
        Assert.True(MenuRun.Shown("Canvas/MainPanel"));
        Assert.False(MenuRun.Shown("Canvas/VehicleSelection"));

        Back();                                          // on the title screen going back asks to quit
        Assert.True(MenuRun.Shown("Canvas/Quit"));
        // Any of these moves could carry the focus out to the title screen's buttons behind the
        // dialog; the path prefix shows that it stayed inside.
        Press(Key.Left, GamepadButton.DPadLeft);
        Press(Key.Right, GamepadButton.DPadRight);
        Press(Key.Down, GamepadButton.DPadDown);         // the dialog keeps the focus to itself
        Assert.StartsWith("Canvas/Quit/", Focus());
        Back();
        Assert.False(MenuRun.Shown("Canvas/Quit"));
        Assert.False(menu.Game.Runtime.QuitRequested);

        // Closing the dialog hands the focus back to the button that had it before, so the next
        // press is PLAY again.
        Assert.Equal("Canvas/MainPanel/Play", Focus());
        Submit();
        Submit();                                        // SELECT
        Assert.True(MenuRun.Shown("Canvas/ModeSelection"));
        Assert.Equal("Canvas/ModeSelection/Mode0/Go", Focus());
        Submit();
        Assert.True(MenuRun.Shown("Canvas/LevelSelection"));
        // Back from the levels leads to the vehicles, skipping the mode screen, so two presses are
        // needed to return: SELECT, then mode 0.
        Back();
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection"));
        Submit();
        Submit();
        menu.Game.Step(30);                              // the grid pops in
        Assert.Equal("Canvas/LevelSelection/Grid/Level0/Button", Focus());
        Submit();
        Assert.True(MenuRun.Shown("Canvas/LoadingPanel"));
        menu.Game.RunUntil(() => menu.Game.SceneLoaded("GamePlay") && menu.Game.SceneLoaded("0_Level0"), 10f, "the first level");
        Assert.Empty(menu.Game.Errors);
    }

    // The title screen's buttons, the panel each one opens, and the button that goes back.
    public static TheoryData<string, string> Sheets => new()
    {
        { "Canvas/MainPanel/Store", "Store" },
        { "Canvas/MainPanel/Coins/Add", "Store" },
        { "Canvas/MainPanel/DailyReward", "Canvas/DailyReward" },
        { "Canvas/MainPanel/Achievements", "Canvas/Achievements" },
        { "Canvas/MainPanel/Settings", "SettingsPanel" },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Each_title_screen_button_opens_its_panel_and_Escape_or_B_closes_it(string button, string panel)
    {
        // Both ways back run in the same menu, so the second pass also proves that a panel closed
        // once can be opened again.
        using var menu = new MenuRun();
        foreach (var back in new[] { "escape", "gamepad B" })
        {
            menu.Click(button);
            menu.Game.Step(5);
            Assert.True(MenuRun.Shown(panel), $"{button} did not open {panel}");
            // Counted after the panel has opened, so the click that opened it cannot pass for the
            // sound of going back.
            var clicks = menu.Clicks;
            if (back == "escape") menu.Game.Backend.Script.Tap(Key.Escape);
            else menu.Game.Backend.Script.TapButton(GamepadButton.B);
            menu.Game.Step(5);
            Assert.False(MenuRun.Shown(panel), $"{back} did not close {panel}");
            Assert.True(MenuRun.Shown("Canvas/MainPanel"));
            Assert.False(MenuRun.Shown("Canvas/Quit"));          // the press went to the panel, not the title screen
            Assert.True(menu.Clicks > clicks, "going back made no sound");
        }
        Assert.Empty(menu.Game.Errors);
    }

    /// <summary>
    /// The stored value counts from 1 and the engine level from 0, so stored 3 is level 2. Opening
    /// the settings must mark the matching button without shifting the level, which is why it is
    /// checked on entry, with the panel open and after going back.
    /// </summary>
    [Theory]
    [InlineData(1, "Low", 0)]
    [InlineData(2, "Medium", 1)]
    [InlineData(3, "High", 2)]
    public void A_stored_quality_is_the_same_engine_level_on_menu_entry_and_after_opening_settings(int stored, string shown, int engineLevel)
    {
        using var menu = new MenuRun(prefs => prefs.SetInt(MainMenu.QualityLevelKey, stored));
        Assert.Equal(engineLevel, QualitySettings.GetQualityLevel());
        menu.Click("Canvas/MainPanel/Settings");
        Assert.True(MenuRun.Shown($"SettingsPanel/Panel/Graphics/{shown}/Hover"));
        Assert.Equal(engineLevel, QualitySettings.GetQualityLevel());
        menu.Click("SettingsPanel/Panel/Back");
        Assert.Equal(engineLevel, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Rate_us_opens_the_store_page_more_games_the_promotion_panel_and_the_policy_the_page_shipped_with_the_game()
    {
        using var menu = new MenuRun();
        var links = new RecordingLinks();
        // Replaces the launcher so that addresses land in Opened, in order, instead of in a
        // browser.
        ExternalLinks.Launcher = links;

        menu.Click("Canvas/MainPanel/RateUs");
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + Application.Identifier], links.Opened);
        Assert.Null(Find.Object("RateUs"));                      // no star dialog on the title screen

        menu.Click("Canvas/MainPanel/MoreGames");
        menu.Game.Step(5);
        Assert.True(MenuRun.Shown("CrossPromotion/MoreGames"));
        // Still one address: the promotion panel opens inside the game, which also makes the
        // policy the second entry, Opened[1].
        Assert.Single(links.Opened);
        menu.Game.Backend.Script.Tap(Key.Escape);
        menu.Game.Step(5);
        Assert.False(MenuRun.Shown("CrossPromotion/MoreGames"));

        menu.Click("Canvas/MainPanel/PrivacyPolicy");
        var policy = new Uri(links.Opened[1]);
        Assert.True(policy.IsFile);
        Assert.EndsWith(Path.Combine("content", "docs", "privacy.html"), policy.LocalPath);
        Assert.Contains("<h1>Privacy policy</h1>", File.ReadAllText(policy.LocalPath));
        Assert.Equal(4, menu.Clicks);                            // the three buttons and the way back from the panel
        Assert.Empty(menu.Game.Errors);
    }

    [Fact]
    public void The_music_and_effects_sliders_set_the_sound_managers_volumes_which_hold_when_the_music_changes()
    {
        using var menu = new MenuRun();
        var sound = SoundManager.instance!;
        var mixer = menu.Game.Runtime.Service<AudioMixer>();
        menu.Click("Canvas/MainPanel/Settings");
        var music = MenuRun.Object("SettingsPanel/Panel/Audio/Music").GetComponent<Slider>()!;
        var effects = MenuRun.Object("SettingsPanel/Panel/Audio/Effects").GetComponent<Slider>()!;
        // Compares the sliders' persistent listeners by type and method name, so a slider wired to
        // something else fails even if the volumes happen to match.
        Assert.Equal(["SoundManager.SetMusicFx"], music.onValueChanged.PersistentCalls.Select(c => $"{c.Method.DeclaringType!.Name}.{c.Method.Name}"));
        Assert.Equal(["SoundManager.SetSoundFx"], effects.onValueChanged.PersistentCalls.Select(c => $"{c.Method.DeclaringType!.Name}.{c.Method.Name}"));

        // The music slider is moved by keys: two taps to the left must leave 0.8. The effects
        // slider is set through its value, and the mixer following shows that this raises
        // onValueChanged too.
        menu.Game.Runtime.Service<UiSystem>().Focus(music);
        menu.Game.Backend.Script.Tap(Key.Left);
        menu.Game.Step(2);
        menu.Game.Backend.Script.Tap(Key.Left);
        menu.Game.Step(2);
        effects.value = 0.4f;
        Assert.Equal(0.8f, mixer.MusicVolume, 4);
        Assert.Equal(0.4f, mixer.EffectsVolume, 4);

        sound.ChangeBGMusic(sound.CareerModeMusic);                // a new tune: the source back at its half level
        // Two separate levels: the source's own volume, which a new tune resets to 0.5, and the
        // gain of its mixer group, which holds the player's setting and must stay at 0.8.
        Assert.Equal(0.5f, sound.bgAudioSource!.volume);
        Assert.Equal(0.8f, mixer.Gain(sound.bgAudioSource.group), 4);
        sound.SetMusicFx(0.3f);
        sound.ChangeBGMusic(sound.menuClip);
        Assert.Equal(0.3f, mixer.Gain(AudioGroup.Music), 4);      // the player's music level outlasts the change
        Assert.Equal(0.3f, menu.Game.Prefs.GetFloat(AudioMixer.MusicKey), 4);
        Assert.Empty(menu.Game.Errors);
    }

    [Fact]
    public void With_a_publisher_server_the_policy_is_its_page_and_offline_the_shipped_one()
    {
        using var menu = new MenuRun();
        try
        {
            // PublisherAddress is static and would carry over into other tests, hence the Reset in
            // finally. Offline outranks Base, which is still set when the shipped file is
            // expected.
            PublisherAddress.Base = new Uri("http://127.0.0.1:9/");
            Assert.Equal("http://127.0.0.1:9/privacy", MainMenu.PrivacyPolicyAddress());
            PublisherAddress.Offline = true;
            Assert.StartsWith("file:", MainMenu.PrivacyPolicyAddress());
        }
        finally
        {
            PublisherAddress.Reset();
        }
    }

    [Fact]
    public void Claiming_in_the_calendar_pays_the_day_once_and_the_coin_bars_follow()
    {
        // 40 + 5000 for day 1 = 5040. The title bar shows the bare number and the calendar puts
        // COINS before it, so both texts are checked.
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.CoinsKey, 40));
        menu.Click("Canvas/MainPanel/DailyReward");
        Assert.Equal("COINS 40", MenuRun.TextOf("Canvas/DailyReward/Panel/Balance/Value"));
        menu.Click("Canvas/DailyReward/Panel/Claim");
        menu.Game.Step(2);
        Assert.Equal(5040, menu.Progress.GetCoins());
        Assert.Equal("5040", MenuRun.TextOf("Canvas/MainPanel/Coins/Value"));
        Assert.Equal("COINS 5040", MenuRun.TextOf("Canvas/DailyReward/Panel/Balance/Value"));
        Assert.False(MenuRun.Object("Canvas/DailyReward/Panel/Claim").GetComponent<Button>()!.IsInteractable());
        // Calls Click on the button itself, without the pointer; a button that is not interactable
        // must ignore it, or the day would be paid twice.
        MenuRun.Object("Canvas/DailyReward/Panel/Claim").GetComponent<Button>()!.Click();
        menu.Game.Step(2);
        Assert.Equal(5040, menu.Progress.GetCoins());
    }

    [Fact]
    public void A_video_watched_from_the_showroom_store_pays_and_the_showroom_balance_follows()
    {
        // 700 coins are too few for the next vehicle, which is what brings up the NotEnoughCash
        // box and its way into the store.
        using var menu = new MenuRun(prefs => prefs.SetInt(DatabaseManager.CoinsKey, 700));
        menu.Click("Canvas/MainPanel/Play");
        menu.Click("Canvas/VehicleSelection/Panel/Next");
        menu.Click("Canvas/VehicleSelection/Panel/Buy");
        Assert.True(MenuRun.Shown("Canvas/VehicleSelection/NotEnoughCash"));
        menu.Click("Canvas/VehicleSelection/NotEnoughCash/Store");
        Assert.True(MenuRun.Shown("Store"));

        // The id must be set before RewardedAdWatched, as it chooses the payout: here 1000 coins,
        // 700 + 1000 = 1700.
        Data_Container.currentRewardedAdId = Data_Container.StoreCoinsId;   // as the store's WATCH leaves it
        Data_Container.instance!.RewardedAdWatched();
        menu.Game.Step();
        Assert.Equal("1700", MenuRun.TextOf("Store/Box/Balance/Value"));
        menu.Game.Backend.Script.Tap(Key.Escape);
        menu.Game.Step(2);
        Assert.False(MenuRun.Shown("Store"));
        Assert.Equal("1700", MenuRun.TextOf("Canvas/CoinBar/Value"));
    }

    [Fact]
    public void Badges_on_the_title_screen_mark_a_reward_waiting_to_be_claimed()
    {
        using var menu = new MenuRun();
        // A badge looks four times a second, about every 15 frames, so 20 frames cover at least
        // one look after a change.
        menu.Game.Step(20);
        Assert.True(MenuRun.Shown("Canvas/MainPanel/DailyReward/Badge"));
        Assert.False(MenuRun.Shown("Canvas/MainPanel/Achievements/Badge"));

        menu.Click("Canvas/MainPanel/DailyReward");
        menu.Click("Canvas/DailyReward/Panel/Claim");
        menu.Game.Step(20);
        Assert.False(MenuRun.Shown("Canvas/MainPanel/DailyReward/Badge"));

        // Written straight to the preferences: the badge shows while a reward is available and not
        // claimed, so setting ClaimedKey(1) hides it although AvailableKey(1) stays at 1.
        menu.Game.Prefs.SetInt(GameManager.AvailableKey(1), 1);       // ten minutes of play reached
        menu.Game.Step(20);
        Assert.True(MenuRun.Shown("Canvas/MainPanel/Achievements/Badge"));
        menu.Game.Prefs.SetInt(GameManager.ClaimedKey(1), 1);
        menu.Game.Step(20);
        Assert.False(MenuRun.Shown("Canvas/MainPanel/Achievements/Badge"));
    }

    /// <summary>
    /// Climbs the parents and joins the names from the root down, giving the same form of path that
    /// MenuRun takes, such as Canvas/MainPanel/Play.
    /// </summary>
    static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + o.Name : o.Name;

    [Fact]
    public void The_claim_badges_watch_without_allocating()
    {
        using var run = new MenuRun();
        run.Game.Step(120);
        var badges = Find.All<ClaimBadge>();
        Assert.Equal(2, badges.Count);

        long Second()
        {
            // Counts bytes allocated on this thread alone, so work on other threads does not
            // disturb the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Game.Step(60);   // a second: each badge looks four times
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The quietest of a few seconds each way: other services do work now and then (a queue flushed, a
        // look for messages) that would land in one second and not the next.
        long Quietest() => Enumerable.Range(0, 4).Select(_ => Second()).Min();
        var watching = Quietest();
        // Switching the badges off gives the baseline: what the rest of the menu allocates in a
        // quiet second. Equal minimums mean the badges add nothing, with no need for the menu
        // itself to allocate zero.
        foreach (var badge in badges) badge.Enabled = false;
        run.Game.Step(60);
        var resting = Quietest();

        Assert.Equal(resting, watching);
    }
}

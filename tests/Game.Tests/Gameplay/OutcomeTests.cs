/*
 * Drives levels to their end on flat test scenes and checks what each outcome leaves behind: saved
 * coins, unlocked levels, achievement flags, play time, analytics events, screens and the scene
 * loaded next. Most tests start through Driving, which applies a test's setup before the level
 * starts; the one for the leaving buttons builds its own parking run. The game is then driven into
 * a named course volume and run until a screen or scene appears, with game-clock readings taken
 * where timing matters.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class OutcomeTests
{
    /// <summary>
    /// Coins paid for finishing a level, without any picked up on the way.
    /// </summary>
    const int Reward = 120;

    /// <summary>
    /// The before callback runs once the game exists but ahead of Start, so saved values and
    /// services set there are in place when the level starts and logs its start event.
    /// </summary>
    static LevelRun Driving(int level = 0, Action<LevelRun>? before = null)
    {
        var game = LevelRun.Flat("0_Level" + level);
        before?.Invoke(game);
        game.Start(level: level);
        game.ToDriving();
        return game;
    }

    /// <summary>
    /// Rows in order: finishing the frontier level 3 unlocks 4 and raises a flag; the same with
    /// that achievement already claimed raises none; 13 to 14 raises another flag; replaying level
    /// 2 with 7 unlocked changes nothing; 19 is the cap and stays 19.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, 4, "Achievement4Available")]
    [InlineData(3, 3, 1, 4, null)]
    [InlineData(13, 13, 0, 14, "Achievement6Available")]
    [InlineData(7, 2, 0, 7, null)]
    [InlineData(19, 19, 0, 19, null)]
    public void Reaching_the_finish_pays_the_reward_once_and_raises_the_unlocked_level_once_up_to_19(
        int unlocked, int level, int claimed, int unlockedAfter, string? flag)
    {
        var analytics = new RecordingAnalytics();
        using var game = Driving(level, g =>
        {
            g.Prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(0), unlocked);
            g.Prefs.SetInt(GameManager.ClaimedKey(4), claimed);
            g.Prefs.SetInt(DatabaseManager.CoinsKey, 500);
            LevelServices.Analytics = analytics;
        });

        game.DriveInto("Course/Finish");
        game.Step(30);
        // The second arrival comes after the level is already won, and must not pay, unlock or log
        // again.
        game.DriveInto("Course/Finish");
        game.Step(30);

        Assert.True(game.Manager.IsCompleted);
        Assert.Equal(500 + Reward, game.Progress.coins);
        Assert.Equal(500 + Reward, game.Int(DatabaseManager.CoinsKey));
        Assert.Equal(unlockedAfter, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
        // Checks the other milestones as well, so a flag raised for the wrong one fails the test;
        // a null flag expects 0 for all five.
        foreach (var milestone in new[] { 1, 3, 4, 5, 6 })
            Assert.Equal(GameManager.AvailableKey(milestone) == flag ? 1 : 0, game.Int(GameManager.AvailableKey(milestone)));
        Assert.Equal([$"start {level}", $"complete {level}"], analytics.Events);
        Assert.Contains("levelComplete", game.Played);
    }

    [Fact]
    public void The_finale_counts_the_reward_up_in_steps_then_the_balance_and_NEXT_opens_the_next_level()
    {
        using var game = Driving();
        game.DriveInto("Course/Finish");
        // Taken right at the finish, as the base for the 13 s or so until the complete screen.
        var start = game.Runtime.Clock.GameTime;
        Assert.True(game.VehicleBody.isKinematic);
        Assert.True(LevelRun.Shown("Hud/LevelUp"));
        Assert.False(LevelRun.Shown("Hud/Driving"));

        var rewards = new List<string>();
        game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        Assert.InRange(game.Runtime.Clock.GameTime - start, 12.9, 13.2);
        Assert.False(LevelRun.Shown("Hud/LevelUp"));
        Assert.False(game.Manager.vehicleObj!.ActiveSelf);
        game.RunUntil(() =>
        {
            var text = LevelRun.TextOf("Screens/Complete/Panel/Reward/Value");
            // Looks at the text each frame but keeps it only when it changes, so the list holds
            // the distinct steps of the count-up.
            if (rewards.Count == 0 || rewards[^1] != text) rewards.Add(text);
            // The run starts without coins, so reward and balance both end at 120; waiting for
            // both covers the later balance count.
            return LevelRun.TextOf("Screens/Complete/Panel/Balance/Value") == "120" && rewards[^1] == "120";
        }, 5f, "both count-ups");
        Assert.Equal(["2", "4", "6"], rewards.Take(3));
        Assert.Equal(["98", "100", "120"], rewards.TakeLast(3));
        // Steps of 2 from 2 to 100 give 50 texts, and the jump from 100 to 120 adds one: 51.
        Assert.Equal(51, rewards.Count);
        Assert.Contains("coinsCounting", game.Played);

        game.Click("Screens/Complete/Panel/Next");
        // The next level is saved on the click, before its scene has loaded.
        Assert.Equal(1, game.Int(DatabaseManager.CurrentLevelKey));
        game.RunUntil(() => game.SceneLoaded("0_Level1"), 6f, "the next level's environment");
        Assert.True(game.SceneLoaded("GamePlay"));
        Assert.Equal(1, game.Manager.currentLevel);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Course/Pond", GameManager.WaterText, "WaterSplash")]
    [InlineData("Course/Marsh", GameManager.MoatText, "MoatSplash")]
    public void Water_and_marshland_show_their_message_and_splash_and_fail_the_level_3_s_later(string volume, string message, string splash)
    {
        var analytics = new RecordingAnalytics();
        using var game = Driving(before: _ => LevelServices.Analytics = analytics);
        game.DriveInto(volume);
        // The failure is timed from the moment of entering the volume.
        var at = game.Runtime.Clock.GameTime;

        Assert.True(LevelRun.Shown("Hud/Message"));
        Assert.Equal(message, LevelRun.TextOf("Hud/Message"));
        Assert.False(LevelRun.Shown("Hud/Driving"));
        var effect = LevelRun.Object("Effects/" + splash);
        Assert.True(effect.ActiveSelf);
        // The splash has to be moved to the vehicle, not just switched on where it stands in the
        // scene.
        Assert.True(System.Numerics.Vector3.Distance(effect.Transform.Position, game.Manager.vehicleObj!.Transform.Position) < 2f);
        Assert.Contains("waterSplash", game.Played);
        Assert.False(game.Manager.followCamera!.Enabled);

        game.RunUntil(() => game.Manager.isGameOver, 5f, "the failure");
        Assert.InRange(game.Runtime.Clock.GameTime - at, 2.9, 3.2);
        // The failed screen follows the failure itself with a short delay.
        game.Seconds(1.1f);
        Assert.True(LevelRun.Shown("Screens/Failed"));
        Assert.False(LevelRun.Shown("Hud/Message"));
        Assert.Equal(GameManager.LevelFailedText, LevelRun.TextOf("Screens/Failed/Panel/Reason"));
        Assert.Equal(game.Progress.coins.ToString(), LevelRun.TextOf("Screens/Failed/Panel/Balance/Value"));
        // A long wait, to show that no second failure or late completion is logged once the level
        // is lost.
        game.Seconds(90f);
        Assert.Equal(["start 0", "fail 0"], analytics.Events);
        Assert.Equal(0, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_time_and_earnings_count_each_second_and_coin_once_also_when_the_count_up_is_cut_short(bool cutShort)
    {
        // Play time from earlier runs, so the test sees this run added to the total rather than
        // replacing it.
        using var game = Driving(before: g => g.Prefs.SetInt(GameManager.GameTimeKey, 595));
        var start = game.Manager.startTime;
        game.Seconds(3f);
        game.DriveInto("Course/Coin2");
        // The bus covers all three coins; its driving and its gameplay components each report every coin.
        var picked = game.Manager.coinsPicked;
        Assert.Equal(6, picked);
        game.DriveInto("Course/Finish");
        // Play time is kept in whole seconds, so the clock is cut to an int the same way before
        // comparing.
        var finished = (int)game.Runtime.Clock.GameTime;
        // The finish already saves the time so far, and leaving saves again. With a start at 2, a
        // finish at 8 and leaving at 24, the totals are 601 and then 617; counting the first 6 s
        // twice would give 623.
        Assert.Equal(595 + finished - start, game.Int(GameManager.GameTimeKey));
        Assert.Equal(1, game.Int(GameManager.AvailableKey(1)));
        Assert.Equal(0, game.Int(GameManager.AvailableKey(3)));

        game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        // Three seconds let the count-ups end before leaving; the other case shortens the loading
        // wait instead.
        if (!cutShort) game.Seconds(3f);
        // As when an app-open ad cuts the loading screen short: the menu comes before the count-ups end.
        else LevelRun.Object("Screens/LoadingPanel").GetComponent<SceneLoader>()!.waitTimeToLoad = 0.3f;
        game.Click("Screens/Complete/Panel/Home");
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 5f, "the menu");
        var left = (int)game.Runtime.Clock.GameTime;

        Assert.Equal(595 + left - start, game.Int(GameManager.GameTimeKey));
        // Earnings are the reward plus the 6 reported pickups at the value of a coin, whether or
        // not the count-up reached its end.
        Assert.Equal(Reward + picked * GameManager.CoinValue, game.Int(GameManager.GameEarningsKey));
    }

    [Theory]
    [InlineData("Screens/Pause/Panel/Restart", "GamePlay", 4)]
    [InlineData("Screens/Pause/Panel/Home", "MainMenu", 4)]
    [InlineData("Screens/Complete/Panel/Next", "GamePlay", 5)]
    [InlineData("Screens/Complete/Panel/Restart", "GamePlay", 4)]
    [InlineData("Screens/Failed/Panel/Home", "MainMenu", 4)]
    public void Leaving_buttons_load_their_scene_through_the_loading_panel(string button, string scene, int levelAfter)
    {
        // Level 5 needs a scene as well, for the row that presses Next.
        using var game = new LevelRun(new Dictionary<string, string> { ["1_Level4"] = "GameplayFlat", ["1_Level5"] = "GameplayFlat" });
        game.Start(mode: 1, level: 4, scene: "GamePlayParking_Mode");
        game.ToDriving();
        // The button's path tells which screen it sits on, and so how the level has to be brought
        // there: by pausing, finishing or failing.
        if (button.Contains("Pause")) game.Click("Hud/Driving/Pause");
        if (button.Contains("Complete"))
        {
            game.DriveInto("Course/Finish");
            game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        }
        if (button.Contains("Failed"))
        {
            game.DriveInto("Course/Pond");
            game.RunUntil(() => LevelRun.Shown("Screens/Failed"), 6f, "the failed screen");
        }

        game.Click(button);
        Assert.True(LevelRun.Shown("Screens/LoadingPanel"));
        // Leaving from the pause screen must set time running again, or the next scene would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);
        // Pressed again while the loading panel is up: a second press must not count, or Next
        // would save level 6 instead of 5.
        LevelRun.Object(button).GetComponent<Button>()!.Click();
        // The old scene has to be gone too. The parking scene is left for GamePlay even on a
        // restart.
        game.RunUntil(() => game.SceneLoaded(scene) && !game.SceneLoaded("GamePlayParking_Mode"), 5f, $"the scene {scene}");
        Assert.Equal(levelAfter, game.Int(DatabaseManager.CurrentLevelKey));
        // The environment comes in separately from the gameplay scene, so it gets its own wait.
        if (scene == "GamePlay") game.RunUntil(() => game.SceneLoaded("1_Level" + levelAfter), 5f, "the level's environment");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void NEXT_goes_back_to_the_menu_after_level_20()
    {
        const int level = LevelCatalog.LastLevel;
        using var game = Driving(level);
        game.DriveInto("Course/Finish");
        game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        game.Click("Screens/Complete/Panel/Next");
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 5f, "the menu");
        // There is no level to move on to, so the saved level stays at the last one.
        Assert.Equal(level, game.Int(DatabaseManager.CurrentLevelKey));
    }
}

/*
 * Plays the opening of a level headlessly, from the scene load to the driving screen, and checks
 * the scenes, texts, sounds and vehicle met on the way. Each test builds its own LevelRun, starts
 * a mode and level, and lets frames run before it asserts, because the spawn, the typing and the
 * screen changes happen over frames. The path under test goes from the additive environment load
 * to the vehicle spawn, the objective screen and START. Two tests leave that path: one asks for a
 * level that has no content, the other loads the gameplay scene without Boot.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class StartSequenceTests
{
    [Theory]
    [InlineData(0, "gameplayMusic")]
    [InlineData(1, "parkingMusic")]
    [InlineData(2, "offroadMusic")]
    public void Each_mode_plays_its_own_tune(int mode, string tune)
    {
        using var game = new LevelRun();
        game.Start(mode: mode, level: 0, scene: LevelCatalog.GameplayScene(mode));
        // The null-conditional matters here: the manager itself may not exist yet in the first
        // frames, and that counts as still waiting.
        game.RunUntil(() => GameManager.instance?.levelInfo is not null, 10f, "the level");
        var playing = game.Audio.Playing().ToList();
        Assert.Contains(tune, playing);
        // Only names ending in "Music" count as rival tunes, so other sounds may play at the same
        // time without failing the test.
        Assert.DoesNotContain(playing, p => p.EndsWith("Music", StringComparison.Ordinal) && p != tune);
    }

    [Theory]
    [InlineData(2, 3, "Challange_GamePlay")]
    [InlineData(0, 9, "GamePlay")]
    public void The_environment_loads_on_top_the_vehicle_stands_at_the_start_the_objective_types_out_and_START_brings_the_driving_screen(
        int mode, int level, string scene)
    {
        // Environment scenes are named by mode and level index: mode 2, level 3 gives "2_Level3",
        // which must be loaded beside the gameplay scene below.
        var environment = $"{mode}_Level{level}";
        using var game = LevelRun.Flat(environment);
        game.Start(mode, level, scene: scene);
        Assert.Empty(game.Errors);
        // Start returns before the vehicle exists, so code that runs right after it cannot use
        // vehicleObj until the wait below has passed.
        Assert.Null(GameManager.instance!.vehicleObj);

        game.RunUntil(() => game.Manager.vehicleObj is not null, 5f, "the vehicle spawn");
        Assert.True(game.SceneLoaded(scene));
        Assert.True(game.SceneLoaded(environment));
        var manager = game.Manager;
        var start = manager.levelInfo!.truckStartPos!;
        Assert.True(Vector3.Distance(start.Position, manager.vehicleObj!.Transform.Position) < 0.3f);
        Assert.Equal("CityBus", manager.vehicleObj.Name);
        Assert.True(manager.offroadCarController!.Enabled);
        Assert.Same(manager.offroadCarController.Transform, manager.followCamera!.Target);
        // The screen counts levels from one while the code counts from zero: index 3 reads "LEVEL
        // 4" and index 9 reads "LEVEL 10".
        Assert.Equal("LEVEL " + (level + 1), LevelRun.TextOf("Hud/Driving/Level/Value"));
        Assert.False(LevelRun.Shown("Hud/Driving"));
        Assert.False(LevelRun.Shown("Screens/EnvironmentLoader"));

        // The opening view holds for 3 s; the objective then types out while the timer keeps running.
        game.Seconds(2.5f);
        Assert.False(LevelRun.Shown("Screens/Objective"));
        game.ToObjective();
        game.Seconds(1f);
        var typed = LevelRun.TextOf("Screens/Objective/Panel/Text");
        // The length must lie strictly between nothing and the whole text, which shows that a
        // second of typing has begun but not ended. The next check then ties those letters to the
        // start of the real objective.
        Assert.True(typed.Length is > 0 and < 21, $"'{typed}' is not partly typed");
        Assert.StartsWith(typed, manager.levelInfo.objective);
        Assert.InRange(manager.timeLeft, 86, 88);

        game.Click("Screens/Objective/Panel/Start");
        Assert.True(LevelRun.Shown("Hud/Driving"));
        Assert.True(LevelRun.Shown("Hud/Driving/Hud/Controls"));
        Assert.False(LevelRun.Shown("Screens/Objective"));
        // START stops the typing where it is instead of filling in the rest; the two spare letters
        // cover the frames that the click itself takes.
        Assert.InRange(LevelRun.TextOf("Screens/Objective/Panel/Text").Length, typed.Length, typed.Length + 2);
        // The played names are joined so that "journeyStart" can match as part of a longer entry.
        Assert.Contains("journeyStart", string.Join(",", game.Played));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("gamepad")]
    public void The_first_press_on_the_objective_screen_starts_the_level(string press)
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToObjective();
        game.Step(2);
        var ui = game.Runtime.Service<UiSystem>();
        // The button has to hold focus before the press, since the key or pad button goes to the
        // focused control and no pointer is used.
        Assert.Same(LevelRun.Object("Screens/Objective/Panel/Start").GetComponent<Button>(), ui.Focused);
        Assert.True(ui.FocusVisible);
        if (press == "gamepad") game.Backend.Script.TapButton(GamepadButton.A);
        else game.Backend.Script.Tap(press == "enter" ? Key.Enter : Key.Space);
        game.Step(2);
        Assert.False(LevelRun.Shown("Screens/Objective"));
        Assert.True(LevelRun.Shown("Hud/Driving"));
        Assert.Contains("journeyStart", string.Join(",", game.Played));
    }

    [Fact]
    public void A_stored_level_that_is_not_built_takes_the_player_back_to_the_menu()
    {
        using var game = new LevelRun();
        // Every level of the grid is built: a stored index past it (a progress file from elsewhere) is not.
        game.Start(mode: 1, level: 25, scene: "GamePlayParking_Mode");
        Assert.True(LevelRun.Shown("Screens/LoadingPanel"));
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 5f, "the menu");
        // The logged error names the environment that was asked for, built from mode 1 and level
        // 25.
        Assert.Contains(game.Errors, e => e.Contains("1_Level25"));
    }

    [Fact]
    public void Without_Boot_the_level_still_plays_silently_on_a_progress_store_of_its_own_and_an_unknown_vehicle_is_the_first()
    {
        using var game = LevelRun.Flat();
        // Both values go into the preferences before the scene loads, so the level finds them when
        // it starts. Index 42 matches no vehicle and must end up as index 0, the CityBus.
        game.Prefs.SetInt(DatabaseManager.CoinsKey, 70);
        game.Prefs.SetInt(DatabaseManager.CurrentVehicleKey, 42);
        // The scene is loaded directly instead of through Start, so nothing that Boot sets up is
        // there.
        game.Runtime.Scenes.Load("GamePlay");
        game.ToDriving();
        Assert.Equal("CityBus", game.Manager.vehicleObj!.Name);
        Assert.Equal(0, game.Manager.currentVehicle);
        Assert.Equal(70, game.Progress.coins);
        game.DriveInto("Course/Finish");
        // The reward of 120 is added to the 70 stored at the start, and the sum of 190 is read
        // back from the preferences, which proves it was saved and not just held in memory.
        Assert.Equal(70 + 120, game.Int(DatabaseManager.CoinsKey));
        Assert.Empty(game.Audio.Played);
        Assert.Empty(game.Errors);
    }
}

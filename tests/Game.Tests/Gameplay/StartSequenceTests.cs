using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class StartSequenceTests
{
    [Fact]
    public void The_environment_loads_on_top_the_vehicle_stands_at_the_start_the_objective_types_out_and_START_brings_the_driving_screen()
    {
        using var game = LevelRun.Flat("2_Level3");
        game.Start(mode: 2, level: 3, scene: "Challange_GamePlay");
        Assert.Empty(game.Errors);
        Assert.Null(GameManager.instance!.vehicleObj);

        game.RunUntil(() => game.Manager.vehicleObj is not null, 5f, "the vehicle spawn");
        Assert.True(game.SceneLoaded("Challange_GamePlay"));
        Assert.True(game.SceneLoaded("2_Level3"));
        var manager = game.Manager;
        var start = manager.levelInfo!.truckStartPos!;
        Assert.True(Vector3.Distance(start.Position, manager.vehicleObj!.Transform.Position) < 0.3f);
        Assert.Equal("CityBus", manager.vehicleObj.Name);
        Assert.True(manager.offroadCarController!.Enabled);
        Assert.Same(manager.offroadCarController.Transform, manager.followCamera!.Target);
        Assert.Equal("LEVEL 4", LevelRun.TextOf("Hud/Driving/Level"));
        Assert.False(LevelRun.Shown("Hud/Driving"));
        Assert.False(LevelRun.Shown("Screens/EnvironmentLoader"));

        // The opening view holds for 3 s; the objective then types out while the timer keeps running.
        game.Seconds(2.5f);
        Assert.False(LevelRun.Shown("Screens/Objective"));
        game.ToObjective();
        game.Seconds(1f);
        var typed = LevelRun.TextOf("Screens/Objective/Panel/Text");
        Assert.True(typed.Length is > 0 and < 21, $"'{typed}' is not partly typed");
        Assert.StartsWith(typed, manager.levelInfo.objective);
        Assert.InRange(manager.timeLeft, 86, 88);

        game.Click("Screens/Objective/Panel/Start");
        Assert.True(LevelRun.Shown("Hud/Driving"));
        Assert.True(LevelRun.Shown("Hud/Driving/Hud/Controls"));
        Assert.False(LevelRun.Shown("Screens/Objective"));
        Assert.InRange(LevelRun.TextOf("Screens/Objective/Panel/Text").Length, typed.Length, typed.Length + 2);
        Assert.Contains("journeyStart", string.Join(",", game.Played));
        Assert.Empty(game.Errors);
    }
}

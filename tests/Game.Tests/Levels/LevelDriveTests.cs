using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Levels;

public class LevelDriveTests
{
    public static TheoryData<string> Levels => LoadedLevel.All();

    /// <summary>The coach: the longest vehicle, on three axles, with the least steering lock.</summary>
    const int Coach = 4;

    [Theory, MemberData(nameof(Levels))]
    public void The_coach_can_be_driven_along_the_route_to_the_end_of_the_level_with_time_to_spare(string name)
    {
        using var game = new Harness();
        var mode = int.Parse(name[..name.IndexOf('_')]);
        var level = int.Parse(name[(name.IndexOf("_Level", StringComparison.Ordinal) + 6)..]);

        var result = new AutoplayRunner(game.Runtime).Play(mode, level, Coach);

        Assert.True(result.Completed, AutoplayRunner.Line(result) + "\n" + string.Join("\n", game.Errors));
        var limit = GameManager.instance!.levelInfo!.levelTime;
        // The autopilot keeps a brisk pace; a careful player takes a good deal longer and must still make it.
        Assert.True(result.Seconds <= limit * 0.6f, $"{result.Seconds} s of the {limit} s allowed");
        Assert.Empty(game.Errors);
    }
}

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
        // The heaviest bus is the slowest through the mud and up the climbs, and must still make it with a tenth to spare.
        Assert.True(result.Left >= 0.1f, $"{result.Seconds} s of the {limit} s allowed");
        Assert.Empty(game.Errors);
    }
}

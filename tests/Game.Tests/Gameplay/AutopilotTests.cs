using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class AutopilotTests
{
    [Fact]
    public void On_the_flat_course_it_presses_start_drives_through_the_coins_to_the_finish_and_the_level_pays()
    {
        using var game = LevelRun.Flat();
        var result = new AutoplayRunner(game.Runtime).Play(0, 0, 0);

        Assert.True(result.Completed, AutoplayRunner.Line(result));
        Assert.Equal(120 + 3 * 2 * GameManager.CoinValue, result.Coins);
        Assert.InRange(result.Seconds, 8, 40);
        Assert.Equal(1, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
        Assert.Equal(result.Coins, game.Int(DatabaseManager.CoinsKey));
        Assert.Empty(game.Errors);
    }
}

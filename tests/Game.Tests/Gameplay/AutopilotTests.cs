/*
 * Lets the autoplay driver play levels and checks both the result it reports and the progress
 * stored afterwards. Some tests run in this process, with AutoplayRunner on a LevelRun's runtime;
 * the others start the executable with --autoplay and read its output line and its preferences
 * file. Both ways begin with a new data folder, which is why stored coins can be compared with
 * exact sums.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Gameplay;

public class AutopilotTests
{
    /// <summary>Every level whose environment scene is in the shipped content, as (mode, level).</summary>
    public static TheoryData<int, int> BuiltLevels()
    {
        var data = new TheoryData<int, int>();
        var scenes = Path.Combine(ContentLocator.FindDefaultRoot(), "scenes");
        // Names are sorted as text, so 0_Level10 comes before 0_Level2. That only affects the
        // order in which the cases are listed.
        foreach (var file in Directory.GetFiles(scenes, "*_Level*.json").Order())
        {
            // The file pattern is looser than the names wanted, so the expression decides:
            // "0_Level12" gives mode 0, level 12, while a name with anything after the number is
            // skipped.
            var m = Regex.Match(Path.GetFileNameWithoutExtension(file), @"^(\d)_Level(\d+)$");
            if (m.Success) data.Add(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void Every_built_level_is_completed_with_a_tenth_to_four_fifths_of_its_time_left_and_stored_as_won(int mode, int level)
    {
        using var game = new LevelRun();
        // Makes this level the highest one unlocked, so that winning it has to raise the stored
        // value by one. On the last level the value stays at LevelCatalog.LastLevel, hence the
        // Math.Min below.
        game.Prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(mode), level);
        var result = new AutoplayRunner(game.Runtime).Play(mode, level, 0);

        Assert.True(result.Completed, AutoplayRunner.Line(result));
        var manager = game.Manager;
        // Neither trivial nor out of reach: between a tenth and four fifths of the time is left at the end.
        Assert.InRange(result.Left, 0.1f, 0.8f);
        // The level's reward is only the lower bound, since coins collected on the way are added
        // to it.
        Assert.True(result.Coins >= manager.levelInfo!.levelReward, AutoplayRunner.Line(result));
        Assert.Equal(Math.Min(level + 1, LevelCatalog.LastLevel), game.Int(DatabaseManager.ModeLevelsUnlockedKey(mode)));
        Assert.Equal(result.Coins, game.Int(DatabaseManager.CoinsKey));
        Assert.Equal(level, game.Int(DatabaseManager.CurrentLevelKey));
        Assert.Equal(mode, game.Int(DatabaseManager.ModeKey));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void On_the_flat_course_it_presses_start_drives_through_the_coins_to_the_finish_and_the_level_pays()
    {
        using var game = LevelRun.Flat();
        var result = new AutoplayRunner(game.Runtime).Play(0, 0, 0);

        Assert.True(result.Completed, AutoplayRunner.Line(result));
        // An exact sum, not a minimum: 120 plus six times CoinValue, so a run that earns one
        // CoinValue less fails.
        Assert.Equal(120 + 3 * 2 * GameManager.CoinValue, result.Coins);
        Assert.InRange(result.Seconds, 8, 40);
        Assert.Equal(1, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
        Assert.Equal(result.Coins, game.Int(DatabaseManager.CoinsKey));
        Assert.Empty(game.Errors);
    }

    static (int Code, string Out, string Err) Run(params string[] args) => GameExecutable.Run(args);

    [Fact]
    public void The_executable_plays_a_level_headless_prints_its_line_and_keeps_the_progress_in_the_data_folder()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-autoplay-").FullName;
        try
        {
            // No --frames here: the process has to end by itself once the level is over.
            var (code, output, err) = Run("--autoplay", "1:0", "--vehicle", "1", "--headless", "--data-dir", dataDir);
            Assert.True(code == 0, output + err);
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Matches(@"^mode=1 level=0 vehicle=1 outcome=complete seconds=\d+ limit=\d+ left=\d+% coins=\+\d+$", line);

            // The second run uses the same folder but leaves out --vehicle, and must report
            // vehicle 0: the 1 given to the first run is not carried over.
            var (again, secondOutput, _) = Run("--autoplay", "1:0", "--headless", "--data-dir", dataDir);
            Assert.Equal(0, again);
            Assert.Contains("vehicle=0 outcome=complete", secondOutput);
            int Coins(string text) => int.Parse(Regex.Match(text, @"coins=\+(\d+)").Groups[1].Value);
            using var stored = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
            // Coins add up across processes: if the runs print +150 and +130, the store must hold
            // 280. Winning level 0 a second time leaves the unlocked value at 1.
            Assert.Equal(Coins(line) + Coins(secondOutput), stored.GetInt(DatabaseManager.CoinsKey));
            Assert.Equal(1, stored.GetInt(DatabaseManager.ModeLevelsUnlockedKey(1)));
            Assert.Equal(1, stored.GetInt(DatabaseManager.ModeKey));
            Assert.Equal(0, stored.GetInt(DatabaseManager.CurrentLevelKey));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// "3" has the allowed MODE form, so it is refused for its value and not its shape. "3:0" and
    /// "0:20" are well formed too, but name a mode or a level that does not exist.
    /// </summary>
    [Theory]
    [InlineData("3:0")]
    [InlineData("0:20")]
    [InlineData("some")]
    [InlineData("3")]
    public void A_plan_that_names_no_level_gets_one_clear_line_and_exit_2(string plan)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-autoplay-").FullName;
        try
        {
            var (code, _, err) = Run("--autoplay", plan, "--headless", "--data-dir", dataDir);
            Assert.Equal(2, code);
            Assert.Contains("--autoplay takes all, MODE or MODE:LEVEL", err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}

/*
 * Checks that events in a played level reach the achievement registry. Each test starts the flat
 * course, gets to the driving state, triggers an event through a click, a collision or a direct
 * call, and reads the outcome from the shared registry instance by achievement id. Each also ends
 * by requiring that the game logged no errors.
 */
using Ridgehaul.Game.Achievements;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Achievements;

/// <summary>The achievements the gameplay screens raise, played through a level of the flat course.</summary>
public class LevelPlayTests
{
    static ProgressAchievement Progress(int id) => (ProgressAchievement)AchievementsControl.Instance!.FindAchievementByID(id)!;
    static bool Unlocked(int id) => AchievementsControl.Instance!.FindAchievementByID(id)!.isUnlocked;

    [Fact]
    public void Completing_a_level_unlocks_First_Delivery_and_counts_for_the_hauling_badges()
    {
        using var game = LevelRun.Flat();
        // Stored before the game starts and one short of the target of 10, so a single finished
        // level unlocks it.
        game.Prefs.SetInt("Progress2", 9);
        game.Start();
        game.ToDriving();
        Assert.NotNull(AchievementsControl.Instance);

        game.Click("Hud/Driving/Hud/Controls/CameraButton");
        Assert.True(Unlocked(8));                                     // Scenic View
        Assert.Equal("Scenic View", AchievementsControl.Instance!.achievement_header!.text);
        Assert.False(Unlocked(0));

        game.DriveInto("Course/Finish");
        game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        game.Step();
        Assert.True(Unlocked(0));                                     // First Delivery
        Assert.Equal(10, Progress(2).GetProgress());                  // Seasoned Hauler, 10 of 10
        Assert.True(Unlocked(2));
        Assert.Equal(1, Progress(3).GetProgress());
        Assert.Equal(1, Progress(4).GetProgress());
        Assert.Equal(0, Progress(7).GetProgress());
        // One sound for each unlock: 8, 0 and 2. The steps on 3 and 4 stay silent.
        Assert.Equal(3, game.Audio.Played.Count(p => p.Clip.Contains("reached")));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Driving_into_water_unlocks_Making_a_Splash_and_the_failed_level_counts_a_hard_lesson()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        // Calls the water handler directly, which spares the test from steering the vehicle there.
        game.Manager.WaterEnter();
        game.Step();
        Assert.True(Unlocked(6));
        game.RunUntil(() => LevelRun.Shown("Screens/Failed"), 8f, "the failed screen");
        // The hard lesson counts on failure only: the completed level above leaves it at 0.
        Assert.Equal(1, Progress(7).GetProgress());
        Assert.False(Unlocked(0));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_drive_into_mud_is_a_Mud_Runner_step_and_a_pause_in_the_mud_is_not()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var overlay = game.Manager.MudPanel!;
        // Switching the overlay on is what counts as entering mud.
        overlay.SetActive(true);                      // as the tyres reach mud
        game.Step();
        Assert.Equal(1, Progress(1).GetProgress());

        game.Click("Hud/Driving/Pause");
        game.Click("Screens/Pause/Panel/Resume");
        // The overlay is still showing after the pause, and the count must not have taken the
        // resume for a new entry.
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal(1, Progress(1).GetProgress());

        overlay.SetActive(false);
        // Off and on again is a second entry, counted at once without a game step.
        overlay.SetActive(true);
        Assert.Equal(2, Progress(1).GetProgress());
        Assert.Empty(game.Errors);
    }
}

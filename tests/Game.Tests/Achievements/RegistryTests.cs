/*
 * Checks the achievement registry that Boot creates: its definitions, the arithmetic of progress,
 * unlocking, the pop-ups, and what survives a restart. Tests seed preferences before Boot where
 * they need earlier progress, then attach a RecordingObserver, so that it hears only what the test
 * itself causes. Progress is stored under "Progress" plus the id and unlocks under "isUnlocked"
 * plus the id, and the tests read those keys to see what was saved.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Achievements;

namespace Ridgehaul.Game.Tests.Achievements;

public class RegistryTests
{
    const int MudRunner = 1;     // a progress achievement with a target of 10
    const int FirstDelivery = 0; // a plain one

    [Fact]
    public void The_shipped_definitions_load_in_file_order_with_ids_matching_their_place()
    {
        using var run = new AchievementRun();
        var all = run.Registry.GetAchievements();
        Assert.InRange(all.Length, 8, 10);
        for (var i = 0; i < all.Length; i++)
        {
            var a = all[i];
            // An id must equal its place in the array, so a definition inserted in the middle
            // would shift the ids after it and the stored keys built from them.
            Assert.Equal(i, a.id);
            Assert.False(string.IsNullOrWhiteSpace(a.header));
            Assert.NotNull(a.icon_lock);
            Assert.NotNull(a.icon_unlock);
            Assert.NotSame(a.icon_lock, a.icon_unlock);
            Assert.True(a.rewardValue > 0, $"{a} has no reward");
            if (a is ProgressAchievement) Assert.InRange(a.targetProgressValue, 2, 255);
        }
        Assert.Equal(all.Length, all.Select(a => a.header).Distinct().Count());
        Assert.IsType<ProgressAchievement>(all[MudRunner]);
        // Compares the exact type, because a progress achievement is an Achievement too and would
        // pass a looser check.
        Assert.Equal(typeof(Achievement), all[FirstDelivery].GetType());
        Assert.Same(all[MudRunner], run.Registry.FindAchievementByHeader("Mud Runner"));
        // Looking up by title is case-sensitive, and an id one past the last gives null instead of
        // throwing.
        Assert.Null(run.Registry.FindAchievementByHeader("mud runner"));
        Assert.Null(run.Registry.FindAchievementByID(all.Length));
        Assert.Empty(run.Game.Errors);
    }

    /// <summary>
    /// Only the low 8 bits of a step count: 300 adds 300 - 256 = 44, and 266 adds 10, which hits
    /// the target. The match must be exact, so 9 + 2 = 11 jumps over 10 and stays locked, and later
    /// steps to 12 and 13 do not unlock it either.
    /// </summary>
    public static TheoryData<int, int[], bool, int, bool, string[]> Steps => new()
    {
        // stored before, steps (through the 32-bit overload), via the handle, stored after, unlocked, reports
        { 9, [1], false, 10, true, ["progress 1", "unlock 1"] },
        { 9, [2], false, 11, false, ["progress 1"] },
        { 9, [2, 1, 1], false, 13, false, ["progress 1", "progress 1", "progress 1"] },
        { 0, [300], false, 44, false, ["progress 1"] },
        { 0, [300], true, 44, false, ["progress 1"] },
        { 0, [256 + 10], false, 10, true, ["progress 1", "unlock 1"] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Progress_adds_the_low_8_bits_of_a_step_and_unlocks_only_on_the_exact_target(
        int before, int[] steps, bool viaHandle, int after, bool unlocked, string[] reports)
    {
        // Seeded before Boot, so the registry starts from this value.
        using var run = new AchievementRun(prefs => prefs.SetInt("Progress1", before));
        var observer = new RecordingObserver();
        run.Registry.AddObserver(observer);
        var handle = new SceneObject("Handle").AddComponent<ProgressAchievementHandle>();
        foreach (var step in steps)
        {
            if (viaHandle) handle.AddProgress(MudRunner, step);
            else run.Registry.AddProgressAchievementByID(MudRunner, step);
        }
        Assert.Equal(after, run.Prefs.GetInt("Progress1"));
        Assert.Equal(unlocked ? 1 : 0, run.Prefs.GetInt("isUnlocked1"));
        // The order matters too: the step that unlocks reports its progress first and the unlock
        // second.
        Assert.Equal(reports, observer.Reports);
    }

    [Fact]
    public void Ten_single_steps_unlock_on_the_tenth_and_fill_the_pop_up_with_sound_and_fade()
    {
        using var run = new AchievementRun();
        var observer = new RecordingObserver();
        run.Registry.AddObserver(observer);
        var handle = new SceneObject("Handle").AddComponent<ProgressAchievementHandle>();
        // A leftover value the next calls must ignore. If they stepped by 7, the total would go
        // from 7 to 14 and miss the target of 10.
        handle.countProgress = 7;
        var popup = run.Registry.achievementPopup!;
        var fader = popup.GetComponent<Animator>()!;
        for (var k = 1; k <= 9; k++) handle.AddProgress(MudRunner);
        Assert.Equal(1, handle.countProgress);                   // the id overload steps by one
        Assert.False(run.Registry.FindAchievementByID(MudRunner)!.isUnlocked);
        Assert.Equal(0, fader.TimesTriggered("Fade"));
        Assert.Equal(0, run.Plays("reached"));

        handle.AddProgress(MudRunner);
        // Eleven reports in all: one for each of the ten steps, then the unlock.
        Assert.Equal([.. Enumerable.Repeat("progress 1", 10), "unlock 1"], observer.Reports);
        Assert.True(run.Registry.FindAchievementByID(MudRunner)!.isUnlocked);
        Assert.Equal("Mud Runner", run.Registry.achievement_header!.text);
        Assert.Same(run.Registry.FindAchievementByID(MudRunner)!.icon_unlock, run.Registry.achievement_icon!.sprite);
        Assert.Equal(1, run.Plays("reached"));
        Assert.Equal(1, fader.TimesTriggered("Fade"));

        // It shows at once and has faded away a few seconds later.
        var group = popup.GetComponent<CanvasGroup>()!;
        // Triggering the fade does not show anything by itself; the animation needs game steps to
        // raise the alpha.
        Assert.Equal(0f, group.alpha);
        run.Game.Step(2);
        Assert.True(group.alpha > 0.9f, $"the pop-up shows at {group.alpha}");
        run.Game.Step(300);
        Assert.Equal(0f, group.alpha);

        // Unlocked, further steps change nothing and report nothing.
        handle.AddProgress(MudRunner);
        Assert.Equal(10, run.Prefs.GetInt("Progress1"));
        Assert.Equal(11, observer.Reports.Count);
    }

    /// <summary>
    /// Unlike a step, the sum is not cut to 8 bits: 200 + 100 is stored as 300, not as 44.
    /// </summary>
    [Theory]
    [InlineData(3, 103)]
    [InlineData(200, 300)]
    public void A_direct_unlock_adds_100_to_the_stored_progress(int before, int after)
    {
        using var run = new AchievementRun(prefs => prefs.SetInt("Progress1", before));
        var observer = new RecordingObserver();
        run.Registry.AddObserver(observer);
        run.Registry.GetAchievement(MudRunner);
        // The same achievement by title, now already unlocked: no second 100, report or sound. A
        // direct unlock reports no progress step either.
        run.Registry.GetAchievement("Mud Runner");
        Assert.Equal(after, run.Prefs.GetInt("Progress1"));
        Assert.Equal(1, run.Prefs.GetInt("isUnlocked1"));
        Assert.Equal(["unlock 1"], observer.Reports);
        Assert.Equal(1, run.Plays("reached"));
    }

    [Fact]
    public void Unknown_ids_and_titles_and_plain_achievements_given_progress_change_nothing()
    {
        using var run = new AchievementRun();
        var observer = new RecordingObserver();
        run.Registry.AddObserver(observer);
        run.Registry.AddProgressAchievementByID(99, 1);
        run.Registry.AddProgressAchievementByHeader("No Such Thing", 1);
        // First Delivery exists but is a plain achievement, so giving it progress must neither
        // unlock it nor create any stored key.
        run.Registry.AddProgressAchievementByID(FirstDelivery, 1);
        run.Registry.GetAchievement(99);
        run.Registry.GetAchievementInPopupCopyByHeader("No Such Thing");
        Assert.Empty(observer.Reports);
        Assert.False(run.Prefs.HasKey("Progress0"));
        Assert.False(run.Prefs.HasKey("isUnlocked0"));
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_pop_up_copy_shows_the_unlock_under_the_grid_and_goes_after_its_time()
    {
        using var run = new AchievementRun();
        // This route shows the unlock in a new element under the grid and leaves the shared
        // pop-up's header untouched, as the checks below confirm.
        run.Registry.GetAchievementInPopupCopyByID(FirstDelivery);
        var copies = run.Registry.achievementsGrid!.Transform.Children;
        var copy = Assert.Single(copies).SceneObject;
        var element = copy.GetComponent<AchievementElement>()!;
        Assert.Equal(FirstDelivery, element.achievementID);
        Assert.Equal("First Delivery", element.header!.text);
        Assert.NotEqual("First Delivery", run.Registry.achievement_header!.text);
        Assert.True(copy.ActiveInHierarchy);
        run.Game.Step(2);
        Assert.Equal(1, copy.GetComponent<Animator>()!.TimesTriggered("Fade"));

        run.Registry.GetAchievementInPopupCopyByID(FirstDelivery);   // already unlocked: no second copy
        Assert.Single(run.Registry.achievementsGrid!.Transform.Children);
        // Five seconds at 60 steps a second, plus two to spare. The reference to the copy is kept
        // so that its destruction can be checked as well as its absence from the grid.
        run.Game.Step(60 * 5 + 2);
        Assert.True(copy.IsDestroyed);
        Assert.Empty(run.Registry.achievementsGrid!.Transform.Children);
    }

    [Fact]
    public void Reset_at_start_clears_progress_and_unlocks_and_keeps_claims_while_Boot_keeps_everything()
    {
        // Both runs share this folder, so the second reads what the first one stored.
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-game-").FullName;
        var first = new AchievementRun(dataDir: dataDir);
        for (var k = 0; k < 4; k++) first.Registry.AddProgressAchievementByID(MudRunner, 1);
        first.Registry.GetAchievement(FirstDelivery);
        // Written directly to the preferences, so the test has a claim that the later reset must
        // leave in place.
        first.Prefs.SetInt("isAchievementClaimed0", 1);
        first.Game.Quit();   // the data folder stays for the next run

        // Boot's registry keeps progress from run to run.
        var second = new AchievementRun(dataDir: dataDir);
        Assert.Equal(4, ((ProgressAchievement)second.Registry.FindAchievementByID(MudRunner)!).GetProgress());
        Assert.True(second.Registry.FindAchievementByID(FirstDelivery)!.isUnlocked);

        // A registry left at its default resets when it starts: the newest one wins, and claims stay.
        var older = second.Registry;
        var obj = new SceneObject("ResettingRegistry");
        // Adding the component makes it the current instance at once. The older registry's removal
        // and the reset are checked only after the next step, when the new one has started.
        var fresh = obj.AddComponent<AchievementsControl>();
        Assert.True(fresh.resetAllProgressAchievementsInStart);
        Assert.Same(fresh, AchievementsControl.Instance);
        Assert.True(obj.IsPersistent);
        second.Game.Step();
        Assert.True(older.SceneObject.IsDestroyed);
        Assert.Same(fresh, AchievementsControl.Instance);
        foreach (var a in fresh.GetAchievements()) Assert.False(a.isUnlocked, $"{a} is still unlocked");
        // Progress and unlocks are gone from the run before, but the claim flag for First Delivery
        // is still read back as claimed.
        Assert.Equal(0, second.Prefs.GetInt("Progress1"));
        Assert.True(fresh.FindAchievementByID(FirstDelivery)!.isClaimed);
        second.Dispose();
    }
}

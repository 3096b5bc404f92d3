/*
 * Checks that coins, unlocks and current choices agree between the DatabaseManager in memory and
 * the preferences on disk, and that a single manager stays in charge. Each test loads a scene that
 * holds the manager and reaches it through the static instance. The restart test runs two
 * harnesses in turn on one data folder.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Level;

public class DatabaseManagerTests
{
    [Fact]
    public void A_fresh_install_starts_at_zero_and_progress_survives_a_restart()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-progress-").FullName;
        // This harness is not in a using statement because Dispose deletes the data folder; Quit
        // ends the run and leaves the files for the second one.
        var first = new Harness(dataDir).Load("Boot");
        {
            var db = DatabaseManager.instance!;
            Assert.Equal(0, db.coins);
            Assert.Equal((0, 0, 0), (db.GetCurrentMode(), db.GetCurrentLevel(), db.GetCurrentVehicle()));
            Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(0, db.GetVehicleUnlocked(i)));
            Assert.All(Enumerable.Range(0, 3), m => Assert.Equal(0, db.GetModeLevelsUnlocked(m)));

            db.AddCoins(50);
            db.SetVehicleUnlocked(3);
            db.SetModeLevelsUnlocked(1, 5);
            db.SetCurrentLevel(4);
            first.Quit();
        }
        using var second = new Harness(dataDir).Load("Boot");
        var again = DatabaseManager.instance!;
        Assert.Equal(50, again.coins);
        Assert.Equal(50, Prefs.GetInt("Coins"));
        Assert.Equal(1, Prefs.GetInt("Vehicle3"));
        // Levels are counted per mode, so the 5 stored for mode 1 must leave modes 0 and 2 at
        // zero.
        Assert.Equal((0, 5, 0), (again.GetModeLevelsUnlocked(0), again.GetModeLevelsUnlocked(1), again.GetModeLevelsUnlocked(2)));
        Assert.Equal(5, Prefs.GetInt("Mode1LevelsUnlocked"));
        Assert.Equal(4, again.GetCurrentLevel());
    }

    [Fact]
    public void Coins_in_memory_always_match_the_store_even_below_zero()
    {
        using var game = new Harness().Load("Boot");
        var db = DatabaseManager.instance!;
        db.AddCoins(30);
        db.SubtractCoins(100);
        // 30 - 100 gives -70: the balance is not stopped at zero, in memory or in the store.
        Assert.Equal(-70, db.GetCoins());
        Assert.Equal(-70, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_second_copy_destroys_its_object_and_the_first_stays_the_instance()
    {
        using var game = new Harness().Load("TwoServices");
        var first = Find.Object("Db1")!.GetComponent<DatabaseManager>()!;
        var second = Find.Object("Db2")!;
        Assert.Same(first, DatabaseManager.instance);
        // The spare copy is checked after a frame has run, which gives its destruction time to
        // take effect.
        game.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, DatabaseManager.instance);
        Assert.True(first.SceneObject.IsPersistent);
    }
}

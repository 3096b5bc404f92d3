/*
 * Starts the real executable as a child process and checks what it does when its data folder is
 * full, read-only or already in use. Seed writes a save through PreferenceStore and closes it
 * before a game starts; the test then reads the exit code and the error text, and Coins opens the
 * same file again to see whether the save came through. The disk tests change the state of a
 * SmallDisk between runs, so the order of seeding, filling or locking, running and freeing
 * matters. SetAside looks for copies renamed as corrupt, which must not appear just because a
 * write failed.
 */
using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Tests;

namespace Ridgehaul.Game.Tests;

/// <summary>The real executable on a data folder it cannot write, or shares with another game.</summary>
public class SavedProgressExecutableTests
{
    /// <summary>A returning player's save with coins (no consent panel nor ad form to hold the start).</summary>
    static void Seed(string dataDir, int coins)
    {
        // The store is disposed when this method returns, so the file is closed before a game
        // process opens it.
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        prefs.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);
        prefs.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained);
        prefs.SetInt("Coins", coins);
    }

    /// <summary>
    /// Reads the coins straight from the file, so a game process must have ended before this is
    /// called.
    /// </summary>
    static int Coins(string dataDir)
    {
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        return prefs.GetInt("Coins");
    }

    static string[] SetAside(string dataDir) => Directory.GetFiles(dataDir, "*.corrupt-*");

    [SmallDiskFact]
    public void A_full_disk_keeps_the_save_says_so_and_the_game_exits_cleanly()
    {
        using var disk = new SmallDisk(20);
        var dataDir = disk.File("data");
        Seed(dataDir, 2100);
        // Filled only after seeding, since the save itself needs room on the disk.
        disk.Fill();

        var (code, _, err) = GameExecutable.Run("--headless", "--data-dir", dataDir, "--frames", "120", "--offline");
        Assert.True(code == 0, err);
        Assert.Contains("cannot be written", err);
        // Three spaces and "at" begin a .NET stack trace line, so this shows that the failure was
        // reported as a message and not as a dumped exception.
        Assert.DoesNotContain("   at ", err);
        Assert.Empty(SetAside(dataDir));

        // With room again, a second run must open the same file normally and still find the 2100
        // coins.
        disk.Free();
        (code, _, err) = GameExecutable.Run("--headless", "--data-dir", dataDir, "--frames", "60", "--offline");
        Assert.True(code == 0, err);
        Assert.Equal(2100, Coins(dataDir));
        Assert.Empty(SetAside(dataDir));
    }

    [SmallDiskFact]
    public void A_save_in_a_folder_that_may_not_be_written_is_played_on_in_memory()
    {
        using var disk = new SmallDisk(20);
        var dataDir = disk.File("data");
        Seed(dataDir, 2100);
        // Taken before the folder is locked, to prove below that the file is unchanged byte for
        // byte and not merely readable.
        var before = File.ReadAllBytes(Path.Combine(dataDir, "preferences.db"));
        disk.MakeReadOnly();

        var (code, output, err) = GameExecutable.Run("--headless", "--data-dir", dataDir, "--autoplay", "0:0", "--offline");
        Assert.True(code == 0, err + output);
        Assert.Contains("outcome=complete", output);
        // The three values are the ones Seed wrote: two for consent and one for the coins.
        Assert.Contains("cannot be written (the file may only be read); read its 3 value(s) and playing on with them", err);
        Assert.DoesNotContain("   at ", err);

        disk.MakeWritable();
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dataDir, "preferences.db")));
        Assert.Empty(SetAside(dataDir));
        Assert.Equal(2100, Coins(dataDir));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_while_the_first_runs()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        Seed(dataDir, 0);
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ridgehaul.dll"), "--headless", "--data-dir", dataDir, "--offline" })
            start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        // Empty handlers are enough: reading the redirected streams keeps their pipes from filling
        // up, which would block the first game.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(dataDir, "ridgehaul.log");
            var clock = Stopwatch.StartNew();
            // Waits for the main menu in the log, when the first game surely holds the folder;
            // gives up after 60 seconds or as soon as that process ends.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene 'MainMenu' loaded")) && clock.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited)
                Thread.Sleep(100);
            // The message is built even when the check passes, and ExitCode throws on a running
            // process, hence the inner test.
            Assert.False(first.HasExited, $"the first game ended with {(first.HasExited ? first.ExitCode : 0)}");
            Assert.Contains("Scene 'MainMenu' loaded", File.ReadAllText(log));

            var (code, output, err) = GameExecutable.Run("--headless", "--data-dir", dataDir, "--autoplay", "all", "--offline");
            // The refusal has an exit code of its own, and the empty output shows that the
            // autoplay never began.
            Assert.Equal(4, code);
            Assert.Contains("another Ridgehaul is already running with the data folder", err);
            Assert.Equal("", output);
        }
        finally
        {
            // The first game has no frame limit here, so it must be killed; waiting for its exit
            // lets the next start find the folder free.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The lock goes with the process: the next start takes the folder.
        var (again, _, againErr) = GameExecutable.Run("--headless", "--data-dir", dataDir, "--frames", "30", "--offline");
        Assert.True(again == 0, againErr);
        Directory.Delete(dataDir, true);
    }
}

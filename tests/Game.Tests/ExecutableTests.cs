/*
 * Launches the game as a separate process through GameExecutable.Run and judges it by its exit
 * code, its printed text and the files it leaves behind. Each test creates a temporary folder,
 * points --data-dir at or below it and deletes it in a finally block, so no progress carries over
 * between tests. The expected codes are 0 for a clean run, 1 for a run that was accepted but
 * failed, and 2 for refused options. Run returns only after the process has ended, so a test can
 * read the data folder straight away.
 */
using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests;

/// <summary>The real executable, run headless as a tool or check would.</summary>
public class ExecutableTests
{
    static (int Code, string Out, string Err) Run(params string[] args) => GameExecutable.Run(args);

    [Fact]
    public void Headless_it_boots_reaches_the_menu_runs_the_frames_and_exits_cleanly()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            // The store is closed at the end of this block, before the game starts, so the child
            // process opens a file that already holds both answers and that nobody else has open.
            using (var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db")))
            {
                prefs.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);   // a returning player: no consent panel
                prefs.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained); // nor the ad network's form
            }
            var (code, _, err) = Run("--headless", "--data-dir", dataDir, "--frames", "120");
            Assert.True(code == 0, err);
            var log = File.ReadAllText(Path.Combine(dataDir, "ridgehaul.log"));
            Assert.Contains("Scene 'Boot' loaded", log);
            Assert.Contains("Scene 'MainMenu' loaded", log);
            Assert.True(File.Exists(Path.Combine(dataDir, "preferences.db")));
            // Passes when the -wal file is missing or has zero length. Bytes left in it would mean
            // the game exited without closing the store properly.
            Assert.False(File.Exists(Path.Combine(dataDir, "preferences.db-wal")) && new FileInfo(Path.Combine(dataDir, "preferences.db-wal")).Length > 0,
                "the store was not closed (its write-ahead log is still full)");
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("--offline")]
    [InlineData("--server", "http://127.0.0.1:9")]
    public void The_server_options_are_taken_and_the_game_runs_without_a_server(params string[] server)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            // The server options come first, ahead of the common ones. Normally nothing listens on
            // loopback port 9, so the second case covers a server that is configured but does not
            // answer.
            var (code, _, err) = Run([.. server, "--headless", "--data-dir", dataDir, "--frames", "60"]);
            Assert.True(code == 0, err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData(new[] { "--frames", "abc" }, 2, "--frames takes a positive whole number")]
    [InlineData(new[] { "--bogus" }, 2, "Unknown option '--bogus'")]
    [InlineData(new[] { "--server", "ftp://127.0.0.1/" }, 2, "--server takes an http or https address")]
    [InlineData(new[] { "--server", "127.0.0.1:5080" }, 2, "--server takes an http or https address")]
    [InlineData(new[] { "--server", "--offline" }, 2, "--server needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png", "--frames", "1" }, 2, "--screenshot saves a frame of the window, so it cannot be used with --headless")]
    [InlineData(new[] { "--screenshot", "no-such-folder/shot.png", "--frames", "1" }, 2, "--screenshot: there is no folder")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere", "--frames", "1" }, 1, "scene 'Nowhere' could not be started")]
    public void Bad_options_get_one_clear_line_and_a_non_zero_exit(string[] args, int expected, string message)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            // The data folder goes last, so the arguments under test keep their own order and
            // neighbours.
            var (code, _, err) = Run([.. args, "--data-dir", dataDir]);
            Assert.Equal(expected, code);
            Assert.Contains(message, err);
            // A .NET stack trace line starts with "   at ", so this proves the user gets a message
            // and not an exception dump.
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("", "--data-dir needs a folder, not an empty name")]
    [InlineData("a file/below", "cannot be made")]
    public void A_data_folder_that_cannot_be_one_gets_one_line_and_exit_2(string dataDir, string message)
    {
        var scratch = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(scratch, "a file"), "");
            // The empty name is passed on as it is, because Path.Combine(scratch, "") would return
            // the scratch folder, which is valid. "a file/below" cannot be created since its
            // parent is the plain file written above.
            var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", dataDir.Length == 0 ? "" : Path.Combine(scratch, dataDir));
            Assert.Equal(2, code);
            Assert.Contains(message, err);
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    [Fact]
    public void Frames_end_an_autoplay_run()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            var (code, output, err) = Run("--headless", "--offline", "--data-dir", dataDir, "--autoplay", "0:0", "--frames", "40");
            // Forty frames are too few to finish a level, so the frame limit ends the run as a
            // failure: exit 1, not 0, with the reason as the last line printed.
            Assert.Equal(1, code);
            Assert.Contains("outcome=failed", output);
            Assert.EndsWith("stopped after 40 frames (--frames)", output.TrimEnd());
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}

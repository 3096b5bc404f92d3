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
            var (code, _, err) = Run([.. server, "--headless", "--data-dir", dataDir, "--frames", "60"]);
            Assert.True(code == 0, err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames takes a positive whole number")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--server", "ftp://127.0.0.1/" }, "--server takes an http or https address")]
    [InlineData(new[] { "--server", "127.0.0.1:5080" }, "--server takes an http or https address")]
    [InlineData(new[] { "--server", "--offline" }, "--server needs a value")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere", "--frames", "1" }, "scene 'Nowhere' could not be started")]
    public void Bad_options_get_one_clear_line_and_a_non_zero_exit(string[] args, string message)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-exe-").FullName;
        try
        {
            var (code, _, err) = Run([.. args, "--data-dir", dataDir]);
            Assert.NotEqual(0, code);
            Assert.Contains(message, err);
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}

/*
 * Breaks one shipped content file, runs the game executable on it, and checks the exit code and
 * the error text. WithBrokenFile prepares a temporary content folder and an empty data folder,
 * passes both to the test's callback, and deletes them afterwards even when an assertion fails.
 * ReturningPlayer can fill the data folder first, so that consent is already settled when the run
 * starts.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests;

/// <summary>
/// The real executable over shipped content with one file broken (given with --content): a scripted run
/// ends with a non-zero exit and the file named, never with a crash or a silent pass.
/// </summary>
public class BrokenContentRunTests
{
    static void WithBrokenFile(string file, Func<string, string> breakIt, Action<string, string> run)
    {
        var root = Directory.CreateTempSubdirectory("ridgehaul-broken-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
            Directory.CreateDirectory(data);
            // Only the broken file is written, under its shipped relative path; everything else
            // the run needs comes from the shipped content beneath.
            File.WriteAllText(Path.Combine(content, file), breakIt(File.ReadAllText(Path.Combine(ContentLocator.FindDefaultRoot(), file))));
            run(content, data);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static void ReturningPlayer(string data)
    {
        // Disposed when the method returns, so the store is closed before the executable opens it.
        using var prefs = PreferenceStore.Open(Path.Combine(data, "preferences.db"));
        prefs.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);
        prefs.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained);
    }

    [Theory]
    [InlineData("--frames", "240")]
    [InlineData("--autoplay", "menu")]
    public void A_cut_short_main_menu_fails_the_scripted_run_naming_the_file(string option, string value)
    {
        // Multiplying first keeps the integer arithmetic right: 1000 characters give 98000 / 100 =
        // 980, while 98 / 100 alone would be 0. The cut leaves the JSON unclosed near its end.
        WithBrokenFile("scenes/MainMenu.json", text => text[..(text.Length * 98 / 100)], (content, data) =>
        {
            if (option == "--frames") ReturningPlayer(data);
            var (code, _, err) = GameExecutable.Run("--headless", "--offline", "--data-dir", data, "--content", content, option, value);
            Assert.NotEqual(0, code);
            Assert.Contains("ridgehaul: Scene 'MainMenu' could not be loaded: scenes/MainMenu.json: line ", err);
        });
    }

    [Fact]
    public void A_level_with_a_number_past_float_range_fails_its_load_and_nothing_crashes()
    {
        // 1e39 is well-formed JSON but exceeds the largest float, about 3.4e38, so the range check
        // has to refuse it, not the parser. Replace changes nothing when the text is absent, so
        // this position must match the shipped level exactly; otherwise the level stays intact and
        // the assertions fail.
        WithBrokenFile("scenes/0_Level0.json", text => text.Replace("\"position\": [-59.564, 0.654, 80.79]", "\"position\": [1e39, 0.654, 80.79]"), (content, data) =>
        {
            var (code, output, err) = GameExecutable.Run("--headless", "--offline", "--data-dir", data, "--content", content, "--autoplay", "0:0");
            Assert.Equal(1, code);
            Assert.Contains("outcome=failed", output);
            Assert.Contains("scenes/0_Level0.json: Level/TruckStartPos: \"position\" must be [x, y, z] of numbers within ±1000000", err);
            // The folder is tested first because enumerating a missing one throws; an existing but
            // empty folder passes.
            Assert.False(Directory.Exists(Path.Combine(data, "crashes")) && Directory.EnumerateFiles(Path.Combine(data, "crashes")).Any(),
                "the run left a crash report");
        });
    }
}

/*
 * Runs the real game executable with its autoplay walk and judges it by exit code, printed lines
 * and stored preferences. The walk prints one line per step and a closing summary: code 0 means it
 * got through, 1 that a step failed, 2 that it refused to begin. The first test walks one data
 * folder twice; the second lays an edited content file over the game's content and expects the
 * walk to stop at the step that needs it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary><c>--autoplay menu</c>: the real executable, headless, walking a fresh player through the menu with clicks.</summary>
public class MenuAutoplayTests
{
    /// <summary>
    /// Compared word for word with the program's output, in this order. A step's number is its
    /// index plus 1, so adding one in the middle shifts the numbers in BrokenContent and the index
    /// 11 used for the driving step.
    /// </summary>
    static readonly string[] Steps =
    [
        "boot to the consent panel",
        "agree on the consent panel",
        "the main menu comes up",
        "accept the privacy policy",
        "press PLAY",
        "show the next vehicle",
        "show the previous vehicle",
        "select the vehicle",
        "pick mode 0",
        "press level 1",
        "the gameplay scene loads level 1",
        "the autopilot drives level 1 to completion",
        "press HOME on the complete screen",
        "press PLAY again",
        "select the vehicle again",
        "pick mode 0 again",
        "level 1 reads \"COMPLETED\" and level 2 \"PLAY\"",
    ];

    static (int Code, string Out, string Err) Walk(string dataDir, params string[] more) =>
        GameExecutable.Run(["--autoplay", "menu", "--headless", "--data-dir", dataDir, .. more]);

    /// <summary>
    /// Empty entries are dropped and the rest trimmed, which also removes the carriage return of
    /// Windows line ends, so the line counts hold there too.
    /// </summary>
    static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_fresh_player_clicks_through_to_level_1_plays_it_and_finds_it_completed_then_a_second_walk_is_refused()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-menu-").FullName;
        try
        {
            var (code, output, err) = Walk(dataDir);
            Assert.True(code == 0, output + err);
            var lines = Lines(output);
            Assert.Equal(Steps.Length + 1, lines.Length);
            for (var i = 0; i < Steps.Length; i++)
                Assert.Matches($@"^step {i + 1}: {System.Text.RegularExpressions.Regex.Escape(Steps[i])} \.\.\. ok( \(.+\))?$", lines[i]);
            Assert.Matches(@"\(\d+ s, \+\d+ coins\)$", lines[11]);
            Assert.Equal($"menu: all {Steps.Length} steps ok", lines[^1]);

            using (var stored = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db")))
            {
                Assert.Equal(1, stored.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey));
                Assert.Equal(1, stored.GetInt(SetUserAccessValueForAdNetworkds.ConsentValueKey));
                Assert.Equal(1, stored.GetInt(MainMenu.PrivacyPolicyKey));
                Assert.Equal(1, stored.GetInt(DatabaseManager.ModeLevelsUnlockedKey(0)));
                Assert.Equal(0, stored.GetInt(DatabaseManager.ModeKey));
                // Levels count from 0 here: the walk's level 1 is stored as 0, and showing the
                // next and then the previous vehicle ends back on vehicle 0.
                Assert.Equal(0, stored.GetInt(DatabaseManager.CurrentLevelKey));
                Assert.Equal(0, stored.GetInt(DatabaseManager.CurrentVehicleKey));
                Assert.True(stored.GetInt(DatabaseManager.CoinsKey) > 0);
            }

            // The folder now has progress: the walk would not see a first start, so it does not begin.
            var (again, secondOutput, secondErr) = Walk(dataDir);
            Assert.Equal(2, again);
            Assert.Empty(secondOutput.Trim());
            Assert.Contains("already has progress (the consent panel is answered, the privacy policy is accepted, 1 level of mode 0 is completed)", secondErr);
            Assert.Contains("--data-dir", secondErr);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Steps before the broken one must still succeed. Showing the Quit dialog breaks PLAY without
    /// changing the button, because a click at its centre would land on the dialog.
    /// </summary>
    public static TheoryData<string, string, string, string, int> BrokenContent() => new()
    {
        // file under content/, object path in it, what is done to it, the failing step's line (a pattern), its number
        { "scenes/Boot.json", "Canvas/Consent/Agree", "hide", @"^step 2: agree on the consent panel \.\.\. FAILED: Canvas/Consent/Agree is hidden", 2 },
        { "scenes/MainMenu.json", "Canvas/MainPanel/Play", "rename", @"^step 5: press PLAY \.\.\. FAILED: there is no 'Play' in Canvas/MainPanel \(it holds: .*PlayRenamed.*\)", 5 },
        { "scenes/MainMenu.json", "Canvas/Policy/Accept", "hide", @"^step 4: accept the privacy policy \.\.\. FAILED: Canvas/Policy/Accept is hidden", 4 },
        { "scenes/MainMenu.json", "Canvas/Quit", "show", @"^step 5: press PLAY \.\.\. FAILED: Canvas/Quit/\w+ is over the centre of Canvas/MainPanel/Play", 5 },
        { "resources/UI/GameplayComplete.json", "Panel/Home", "hide", @"^step 13: press HOME on the complete screen \.\.\. FAILED: Gameplay/Screens/Complete/Panel/Home is hidden; Gameplay/Screens shows: Complete", 13 },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_button_that_is_not_there_to_press_stops_the_walk_at_its_step_with_what_was_seen(string file, string path, string change, string failure, int step)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-menu-").FullName;
        var content = Directory.CreateTempSubdirectory("ridgehaul-menu-content-").FullName;
        try
        {
            // The folder holds this one file at its usual relative path; the walk can still get as
            // far as step 13, so the rest comes from the default content.
            var target = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, Edited(Path.Combine(ContentLocator.FindDefaultRoot(), file), path, change));

            var (code, output, err) = Walk(dataDir, "--content", content);
            Assert.True(code == 1, output + err);
            var lines = Lines(output);
            // The lines up to and including the failing step, plus the summary: a stop at step 5
            // prints 6.
            Assert.Equal(step + 1, lines.Length);
            for (var i = 0; i < step - 1; i++) Assert.StartsWith($"step {i + 1}: {Steps[i]} ... ok", lines[i]);
            Assert.Matches(failure, lines[step - 1]);
            Assert.EndsWith(" frames", lines[step - 1]);
            Assert.Equal($"menu: stopped at step {step} of {Steps.Length}", lines[^1]);
            // .NET stack trace lines start this way, so a failure must be reported as a message
            // and not as an exception dump.
            Assert.DoesNotContain("   at ", output + err);
        }
        finally
        {
            Directory.Delete(dataDir, true);
            Directory.Delete(content, true);
        }
    }

    /// <summary>A content file with one object renamed, hidden or shown (a scene's objects, or a template's root and below).</summary>
    static string Edited(string file, string path, string change)
    {
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var names = path.Split('/');
        // A scene lists its roots under objects; a template is itself the root, so its path starts
        // at the children: Panel/Home leaves out the template's own name.
        var level = root["objects"] as JsonArray ?? root["children"]!.AsArray();
        JsonObject? found = null;
        foreach (var name in names)
        {
            // A path that no longer exists throws, so the test cannot run on by accident with
            // unbroken content.
            found = level.OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name)
                    ?? throw new InvalidOperationException($"{file} has no {path}");
            level = found["children"] as JsonArray ?? [];
        }
        // Renaming turns Play into PlayRenamed, the name the failure pattern looks for; hide
        // writes false and show writes true to active.
        if (change == "rename") found!["name"] = names[^1] + "Renamed";
        else found!["active"] = change == "show";
        return root.ToJsonString();
    }
}

/*
 * Starts the game as a separate process for each case and checks pixels of the picture it leaves
 * behind. Except for the menu walk, a test first writes an edited MainMenu.json into a temporary
 * content folder, then seeds the player's preferences so that only the wanted screen or question
 * comes up, and passes the folder with --content. Exit code and log are checked before the
 * picture, so a crash is reported with its output rather than as a wrong colour. WriteMenuCopy
 * decides which objects are active, and Seed decides which first-launch questions count as
 * answered.
 */
using System.Text.Json.Nodes;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// Every screen of the main menu in the real window, started from Boot on the shipped content with the
/// screen switched on in a copy of the menu scene. Each check is a control of that screen in its house
/// colour at its place; the screenshots (menu-*.png) are there to be looked at.
/// </summary>
public class MenuPanelTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// The expected colours are literals, not read from the game, so a change of palette has to be
    /// made here as well.
    /// </summary>
    const string Amber = "#F2B233", Teal = "#2BB3A3", Slate700 = "#2A313B", Slate800 = "#1C232C", Clay = "#D9534F";

    // Screen, objects shown and hidden in the scene copy, and (x, y, colour) spots at 1280×720.
    public static TheoryData<string, string[], string[], (int, int, string)[]> Screens => new()
    {
        { "title", [], [], [(560, 370, Amber), (268, 470, Teal), (1012, 470, Teal), (50, 666, Slate700), (1100, 666, Clay)] },
        { "policy", [], [], [(790, 470, Amber), (405, 470, Slate700), (300, 520, Slate800)] },
        { "vehicles", ["Canvas/VehicleSelection", "Showroom", "SelectionCamera", "Canvas/CoinBar"], ["Canvas/MainPanel"],
            [(520, 650, Amber), (30, 665, Slate700), (1085, 665, Slate700), (832, 650, Slate700)] },
        { "full-view", ["Canvas/VehicleSelection", "Canvas/VehicleSelection/FullView", "Showroom", "Showroom/FullViewFront"],
            ["Canvas/MainPanel", "Canvas/VehicleSelection/Panel"], [(1100, 666, Slate700)] },
        { "not-enough-coins", ["Canvas/VehicleSelection", "Canvas/VehicleSelection/NotEnoughCash", "Showroom", "SelectionCamera"],
            ["Canvas/MainPanel"], [(680, 430, Amber), (440, 430, Slate700)] },
        { "modes", ["Canvas/ModeSelection"], ["Canvas/MainPanel"], [(150, 549, Teal), (540, 549, Teal), (930, 549, Teal), (250, 500, Slate800)] },
        { "levels", ["Canvas/LevelSelection"], ["Canvas/MainPanel"], [(120, 170, Slate700), (851, 172, Clay), (30, 665, Slate700)] },
        { "store", ["Store"], [], [(370, 465, Amber), (540, 555, Slate700)] },
        { "daily-reward", ["Canvas/DailyReward"], [], [(580, 555, Amber), (350, 555, Slate700)] },
        { "settings", ["SettingsPanel"], [], [(145, 189, Amber), (540, 629, Slate700), (200, 649, Slate700), (420, 612, Slate700)] },
        { "rate-us", [], [], [(640, 480, Slate800), (900, 185, Slate700)] },   // the level-complete screen's dialog, drawn over the menu
        { "achievements", ["Canvas/Achievements"], [], [(560, 661, Slate700), (60, 140, Slate800)] },
        { "quit", ["Canvas/Quit"], [], [(680, 400, Clay), (440, 400, Slate700)] },
        // Boot's first-launch consent panel, in front of its loading screen.
        { "consent", [], [], [(690, 470, Amber), (385, 470, Slate700), (290, 540, Slate800)] },
    };

    /// <summary>
    /// Each row runs its own process. The title, policy and consent rows change nothing in the
    /// scene: policy and consent differ from title only in the preference that Seed leaves out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_menu_screen_draws_its_controls_in_the_house_colours(string screen, string[] show, string[] hide, (int, int, string)[] spots)
    {
        // The folder will hold nothing but scenes/MainMenu.json, so the Boot scene has to come
        // from the shipped content.
        var content = Directory.CreateTempSubdirectory("ridgehaul-menu-content-").FullName;
        try
        {
            // Only the rate-us row needs an object that the menu scene lacks, so it is added from
            // its template; the other rows pass an empty list.
            WriteMenuCopy(content, show, hide, screen == "rate-us" ? [JsonNode.Parse("""{ "template": "UI/MenuRateUs", "name": "RateUs" }""")] : []);
            using var game = GameProcess.Start(display.Name, "Boot", "menu-" + screen,
                dataDir => Seed(dataDir, acceptedPolicy: screen != "policy", answeredConsent: screen != "consent"), "--content", content, "--frames", "150");
            // The process must have ended before its exit code, log and picture are read.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            Assert.DoesNotContain("[error]", game.Log);
            var shot = game.Picture();
            foreach (var (x, y, hex) in spots)
                shot.AssertNear(x, y, hex, 34, $"{screen}: the control at ({x}, {y})");
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before this runs, and the
            // folder goes even when an assertion has failed.
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_ads_debug_panel_draws_over_the_menu_in_the_house_colours()
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-menu-content-").FullName;
        try
        {
            // The override switches the template's Panel child on in the scene itself, so the test
            // needs no input to open it.
            WriteMenuCopy(content, [], [], JsonNode.Parse("""{ "template": "UI/AdsDebugPanel", "name": "OpenDebugPanel", "overrides": { "Panel": { "active": true } } }"""));
            using var game = GameProcess.Start(display.Name, "Boot", "menu-ads-debug",
                dataDir => Seed(dataDir, acceptedPolicy: true, answeredConsent: true), "--content", content, "--frames", "150");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            Assert.DoesNotContain("[error]", game.Log);
            var shot = game.Picture();
            foreach (var (x, y, hex) in new[] { (547, 86, Amber), (640, 120, Slate800), (560, 649, Slate700) })
                shot.AssertNear(x, y, hex, 34, $"ads debug: the spot at ({x}, {y})");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_reminder_question_comes_up_over_the_menu_in_the_house_colours()
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-menu-content-").FullName;
        try
        {
            // The added object has no template, only the component that asks the question. It
            // works together with answeredReminders: false below; the other tests keep the
            // default, which records the question as answered.
            WriteMenuCopy(content, [], [], JsonNode.Parse("""{ "name": "AsksForReminders", "components": [ { "type": "AsksForReminders" } ] }"""));
            using var game = GameProcess.Start(display.Name, "Boot", "menu-reminder-question",
                dataDir => Seed(dataDir, acceptedPolicy: true, answeredConsent: true, answeredReminders: false), "--content", content, "--frames", "150");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            Assert.DoesNotContain("[error]", game.Log);
            var shot = game.Picture();
            // ALLOW (Amber, focused), NOT NOW (Slate 700), the panel (Slate 800) and the bell's Amber dome.
            foreach (var (x, y, hex) in new[] { (792, 496, Amber), (380, 480, Slate700), (300, 420, Slate800), (360, 290, Amber) })
                shot.AssertNear(x, y, hex, 34, $"reminder question: the spot at ({x}, {y})");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_menu_walk_clicks_a_fresh_player_through_the_menu_and_level_one_in_the_window()
    {
        // No content folder and no seeding here: the walk has to meet the first-launch questions
        // as a new player would. It also takes no named picture, since the result is judged by
        // text alone.
        using var game = GameProcess.Start(display.Name, "Boot", null, "--autoplay", "menu");
        game.WaitForExit(300);
        // The walk reports its steps on standard output, so that is what a failure shows, in place
        // of the log.
        Assert.True(game.ExitCode == 0, game.Stdout + game.Stderr + display.Said);
        // The step count is part of the expected text, so adding or removing a step of the walk
        // means changing it here.
        Assert.Contains("menu: all 17 steps ok", game.Stdout);
        Assert.Contains("Window 1280x720", game.Log);
    }

    /// <summary>A copy of the shipped menu scene with some objects switched on or off, and more objects at its end.</summary>
    internal static void WriteMenuCopy(string content, string[] show, string[] hide, params JsonNode?[] more)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "MainMenu.json"));
        // Parsing starts at the first brace because JsonNode.Parse, with its default options,
        // rejects comments or other text ahead of the object.
        var scene = JsonNode.Parse(shipped[shipped.IndexOf('{')..])!;
        // Find returns the live node, so setting "active" edits the scene in place. Hiding comes
        // second, so a path in both lists ends up hidden.
        foreach (var path in show) Find(scene, path)["active"] = true;
        foreach (var path in hide) Find(scene, path)["active"] = false;
        // A JsonNode can have only one parent, so each call needs freshly parsed nodes; adding the
        // same node to a second scene would throw.
        foreach (var added in more) scene["objects"]!.AsArray().Add(added);
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "MainMenu.json"), scene.ToJsonString());
    }

    /// <summary>
    /// Walks the path one name at a time, taking the first match at each level:
    /// "Canvas/VehicleSelection/FullView" finds Canvas among the scene's objects, VehicleSelection
    /// among its children, then FullView among theirs.
    /// </summary>
    static JsonNode Find(JsonNode scene, string path)
    {
        var list = scene["objects"]!.AsArray();
        JsonNode? found = null;
        foreach (var name in path.Split('/'))
        {
            // A renamed or removed object fails here with its path, instead of leaving the test to
            // photograph an unchanged menu.
            found = list.FirstOrDefault(o => (string?)o!["name"] == name) ?? throw new InvalidOperationException($"no {name} in the menu scene ({path})");
            // An object without children gives an empty list, so a path that goes on below it ends
            // in the exception above.
            list = found["children"]?.AsArray() ?? [];
        }
        return found!;
    }

    /// <summary>
    /// An unanswered question is left without its key rather than stored as 0, as in a new player's
    /// preferences. The using closes the store before the method returns.
    /// </summary>
    internal static void Seed(string dataDir, bool acceptedPolicy, bool answeredConsent, bool answeredReminders = true)
    {
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        if (acceptedPolicy) prefs.SetInt("PrivacyPolicy", 1);
        if (answeredConsent) prefs.SetInt("IsConsentSetted", 1);
        prefs.SetInt("ConsentLayer.Status", 3); // the ad network's own form answered earlier: it is not in these pictures
        if (answeredReminders) prefs.SetInt("Notifications.Permission", 1); // the reminder question answered earlier
        prefs.SetInt("Coins", 3200);
        prefs.SetInt("Mode0LevelsUnlocked", 2);
    }
}

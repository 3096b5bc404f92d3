/*
 * Checks the loading screen: how long it shows, what its bar and percentage say, when the loaded
 * scene takes over and what happens when loading fails. Activating the panel starts its display
 * and load, so tests change its settings before SetActive unless the change during display is the
 * point. Most tests use the small LoaderTest scene, which has one panel for replacing the scene
 * and one for adding to it. The last two go through real content, from Boot to a broken menu and
 * from the menu into a level.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Tests.Menu;

namespace Ridgehaul.Game.Tests.Level;

public class SceneLoaderTests
{
    /// <summary>
    /// Both panels hang under the canvas; the default one replaces the current scene, and
    /// "EnvironmentLoader" is the additive one.
    /// </summary>
    static SceneLoader Panel(Harness game, string name = "LoadingPanel") =>
        Find.Object("Canvas/" + name)!.GetComponent<SceneLoader>()!;

    [Fact]
    public void The_display_runs_its_full_time_ends_on_99_percent_with_a_full_bar_and_then_the_scene_activates()
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game);
        var text = loader.loadingValue_T!;
        var bar = loader.loadingBar_I!;
        loader.SceneObject.SetActive(true);
        string lastText = "";
        var start = game.Runtime.Clock.GameTime;
        game.RunUntil(() =>
        {
            // Returning before the text is read keeps lastText at what the player saw in the frame
            // before the scene took over.
            if (game.SceneLoaded("LoaderTarget")) return true;
            lastText = text.text;
            return false;
        }, 600, "LoaderTarget activation");
        var shownFor = game.Runtime.Clock.GameTime - start;
        // The display time left at its default is five seconds of game time; the extra tenth
        // allows for whole frames.
        Assert.InRange(shownFor, 5.0, 5.1);
        // The number stops at 99 although the bar is full, so the two must not be expected to
        // agree at the end.
        Assert.Equal("LOADING...     99%", lastText);
        Assert.Equal(1f, bar.fillAmount);
        Assert.False(game.SceneLoaded("LoaderTest"));
    }

    [Fact]
    public void Cutting_the_display_time_to_1s_clamps_the_clock_and_activates_as_soon_as_the_load_is_ready()
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game);
        loader.SceneObject.SetActive(true);
        game.RunUntil(() => loader.sceneLoaderEnabledTime >= 3f, 400, "three seconds on screen");
        var text = loader.loadingValue_T!.text;
        // The panel has already been up for three seconds, so the new limit lies in its past: in
        // the next frame the clock falls back from 3 to 1, the bar fills and the scene activates,
        // while the percentage text keeps its old value.
        loader.waitTimeToLoad = 1f;
        game.Step();
        Assert.Equal(1f, loader.sceneLoaderEnabledTime);
        Assert.Equal(1f, loader.loadingBar_I!.fillAmount);
        Assert.Equal(text, loader.loadingValue_T.text);
        Assert.True(game.SceneLoaded("LoaderTarget"));
    }

    [Fact]
    public void Without_auto_continue_the_scene_waits_for_a_tap()
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game);
        loader.autoLoadNextSceneOnComplete = false;
        loader.SceneObject.SetActive(true);
        // Eight seconds is well past the five-second display, so only the missing tap can be
        // holding the scene back.
        game.Step(60 * 8);
        Assert.False(game.SceneLoaded("LoaderTarget"));
        loader.TapToContinue();
        game.Step(2);
        Assert.True(game.SceneLoaded("LoaderTarget"));
    }

    [Fact]
    public void The_additive_form_keeps_the_scene_underneath_and_hides_the_overlay()
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game, "EnvironmentLoader");
        loader.waitTimeToLoad = 1f;
        loader.SceneObject.SetActive(true);
        // The explicit call comes after the panel is active and gives it the scene to add on top
        // of the current one.
        loader.LoadScene("LoaderTarget", LoadSceneMode.Additive);
        game.Step(30);
        // Thirty frames is half of the one-second display, so the overlay is still up with its own
        // wording.
        Assert.StartsWith("LOADING Assets...     ", loader.loadingValue_T!.text);
        game.RunUntil(() => !loader.SceneObject.ActiveSelf, 120, "the overlay hiding");
        Assert.True(game.SceneLoaded("LoaderTest"));
        Assert.True(game.SceneLoaded("LoaderTarget"));
    }

    [Theory]
    [InlineData("NoSuchScene", 1f)]
    [InlineData("LoaderTarget", 0f)]
    public void An_unknown_scene_brings_up_the_error_screen_and_a_frozen_clock_leaves_the_loading_screen_up(string scene, float timeScale)
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game);
        loader.sceneName_s = scene;
        // With a time scale of zero the display time does not advance, however many frames run, so
        // the panel stays up without an error. The unknown scene runs at normal speed and must
        // show one.
        game.Runtime.Clock.TimeScale = timeScale;
        loader.SceneObject.SetActive(true);
        game.Step(60 * 10);
        Assert.False(game.SceneLoaded(scene == "NoSuchScene" ? scene : "LoaderTarget"));
        Assert.True(loader.SceneObject.ActiveInHierarchy);
        Assert.Equal(scene == "NoSuchScene", loader.errorPanel!.ActiveInHierarchy);
        if (scene == "NoSuchScene")
        {
            Assert.Contains("there is no scenes/NoSuchScene.json in the content folder", loader.errorText_T!.text);
            Assert.Contains(game.Errors, e => e.Contains("NoSuchScene"));
        }
    }

    [Fact]
    public void A_cut_short_main_menu_shows_the_error_screen_naming_its_file_and_quit_ends_the_game()
    {
        var overlay = Directory.CreateTempSubdirectory("ridgehaul-loader-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(overlay, "scenes"));
            var shipped = File.ReadAllText(Path.Combine(ContentLocator.FindDefaultRoot(), "scenes", "MainMenu.json"));
            // Keeping the first 98 percent of the text cuts off the end of the JSON, so the file
            // exists but cannot be parsed.
            File.WriteAllText(Path.Combine(overlay, "scenes", "MainMenu.json"), shipped[..(shipped.Length * 98 / 100)]);
            using var game = new Harness(overlay: overlay).Load("Boot");
            SceneLoader? loader = null;
            // The pattern is false while there is no loader, no error panel or a hidden one, so
            // the search simply repeats each frame. The loader found last is kept for the checks
            // below.
            game.RunUntil(() => (loader = Find.First<SceneLoader>()) is { errorPanel.ActiveInHierarchy: true }, 600, "the error screen");
            Assert.StartsWith("Scene 'MainMenu' could not be loaded: scenes/MainMenu.json: line ", loader!.errorText_T!.text);
            Assert.Contains("not valid JSON", loader.errorText_T.text);
            // There must be exactly one failure on record, with the same words that the screen
            // shows.
            Assert.Equal([loader.errorText_T.text], game.Runtime.Scenes.Failures);

            game.Click(loader.errorPanel!.Find("Quit")!, "Error/Quit");
            Assert.True(game.Runtime.QuitRequested);
            Assert.Contains(game.Audio.Played, p => p.Clip.Contains("buttonClick"));
        }
        finally
        {
            Directory.Delete(overlay, true);
        }
    }

    [Fact]
    public void From_the_menu_into_a_level_the_bar_and_its_percentage_only_move_forward_to_full()
    {
        using var menu = new MenuRun();
        MenuRun.Object("Canvas/LevelSelection").GetComponent<LevelSelection>()!.SelectLevel(0);
        var seen = new List<(string Text, float Fill)>();
        var game = menu.Game;
        game.RunUntil(() =>
        {
            // Samples from every visible loader go into one list, so the menu's panel and the
            // level's overlay are judged as a single run of progress.
            foreach (var loader in Find.All<SceneLoader>())
                if (loader.SceneObject.ActiveInHierarchy && loader.loadingValue_T is { } text) seen.Add((text.text, loader.loadingBar_I!.fillAmount));
            // The wait ends once a live GameManager exists and its own loading overlay has been
            // hidden.
            return GameManager.instance is { SceneObject.IsDestroyed: false, SceneLoaderObj.SceneObject.ActiveSelf: false };
        }, 60 * 10, "the level behind its loading screens");

        Assert.StartsWith(SceneLoader.SingleText, seen[0].Text);
        Assert.StartsWith(SceneLoader.AdditiveText, seen[^1].Text);
        Assert.Equal(1f, seen[^1].Fill);
        for (var i = 1; i < seen.Count; i++)
        {
            // Equal neighbours are allowed, since the bar may stand still for some frames; only a
            // step back fails.
            Assert.True(seen[i].Fill >= seen[i - 1].Fill, $"the bar went back from {seen[i - 1]} to {seen[i]}");
            Assert.True(Percent(seen[i].Text) >= Percent(seen[i - 1].Text), $"the percentage went back from {seen[i - 1]} to {seen[i]}");
        }
        // Both stretches were shown: the menu's up to the environment's share, the environment's from there.
        Assert.Contains(seen, s => s.Text == SceneLoader.SingleText + "59%");
        // The two stretches meet without a gap: the menu's panel reaches 59% and the environment's
        // carries on from 60%.
        Assert.Contains(seen, s => s.Text == SceneLoader.AdditiveText + "60%");
    }

    /// <summary>
    /// Takes the digits after the last space once the percent sign is gone: "LOADING...     99%"
    /// gives 99. Text that does not end in a number makes the parse throw.
    /// </summary>
    static int Percent(string text) => int.Parse(text.TrimEnd('%')[(text.LastIndexOf(' ') + 1)..]);
}

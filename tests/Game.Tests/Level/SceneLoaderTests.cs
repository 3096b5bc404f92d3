using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Level;

public class SceneLoaderTests
{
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
            if (game.SceneLoaded("LoaderTarget")) return true;
            lastText = text.text;
            return false;
        }, 600, "LoaderTarget activation");
        var shownFor = game.Runtime.Clock.GameTime - start;
        Assert.InRange(shownFor, 5.0, 5.1);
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
        loader.LoadScene("LoaderTarget", LoadSceneMode.Additive);
        game.Step(30);
        Assert.StartsWith("LOADING Assets...     ", loader.loadingValue_T!.text);
        game.RunUntil(() => !loader.SceneObject.ActiveSelf, 120, "the overlay hiding");
        Assert.True(game.SceneLoaded("LoaderTest"));
        Assert.True(game.SceneLoaded("LoaderTarget"));
    }

    [Theory]
    [InlineData("NoSuchScene", 1f)]
    [InlineData("LoaderTarget", 0f)]
    public void An_unknown_scene_or_a_frozen_clock_leaves_the_loading_screen_up(string scene, float timeScale)
    {
        using var game = new Harness().Load("LoaderTest");
        var loader = Panel(game);
        loader.sceneName_s = scene;
        game.Runtime.Clock.TimeScale = timeScale;
        loader.SceneObject.SetActive(true);
        game.Step(60 * 10);
        Assert.False(game.SceneLoaded(scene == "NoSuchScene" ? scene : "LoaderTarget"));
        Assert.True(loader.SceneObject.ActiveInHierarchy);
        if (scene == "NoSuchScene") Assert.Contains(game.Errors, e => e.Contains("NoSuchScene"));
    }
}

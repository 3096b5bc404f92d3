/*
 * These tests follow scenes as they come and go: what a single or additive load keeps, how a
 * background load is held and let in, and what happens when the name leads nowhere. Each loads a
 * first scene, starts another through the runtime's Scenes, and then checks both the list of
 * loaded scenes and the objects themselves. LoadAsync needs frames to be stepped before its
 * operation moves on, while the results of Load are checked at once.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void Single_loads_replace_everything_but_persistent_objects_and_additive_loads_add()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var keeper = Find.Object("Keeper")!;
        var stack = Find.Object("Stack")!;
        var lid = Find.Object("Stack/Crate/Lid")!;
        lid.MarkPersistent();                                         // a child: moved to the root first
        keeper.MarkPersistent();

        h.Runtime.Scenes.Load("Level", LoadSceneMode.Additive);
        Assert.Equal(["Yard", "Level"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // Adding a scene does not make it the active one.
        Assert.Equal("Yard", h.Runtime.Scenes.ActiveScene.Name);

        // Without a mode the load is a single one. It replaces Yard and also the Level added
        // above, leaving one Level and not two.
        h.Runtime.Scenes.Load("Level");
        Assert.Equal(["Level"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(stack.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(lid.IsDestroyed);
        // Stack, which held the lid, is destroyed by this load; the lid survives because it no
        // longer has a parent.
        Assert.Null(lid.Transform.Parent);
        Assert.Same(keeper, Find.Object("Keeper"));
        Assert.NotNull(Find.Object("Ground"));
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_allowed_then_activates_at_the_end_of_a_frame()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var op = h.Runtime.Scenes.LoadAsync("Level");
        op.AllowSceneActivation = false;
        h.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // The old scene stays in use for as long as the new one is held.
        Assert.NotNull(Find.Object("Keeper"));

        var sceneAtCompletion = "";
        // Stores the active scene's name at the moment the event fires, so the check below shows
        // that the switch came before Completed.
        op.Completed += _ => sceneAtCompletion = h.Runtime.Scenes.ActiveScene.Name;
        op.AllowSceneActivation = true;
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", sceneAtCompletion);
        Assert.Null(Find.Object("Keeper"));
    }

    /// <summary>
    /// The first name is well formed but has no file; the second is turned down by the rule for
    /// names, before the question of a file arises.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene", "there is no scenes/NoSuchScene.json")]
    [InlineData("../Level", "a scene name is letters")]
    public void A_scene_that_cannot_be_found_is_reported_and_never_completes(string name, string message)
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Level");
        var op = h.Runtime.Scenes.LoadAsync(name);
        h.Step(30);
        Assert.False(op.IsDone);
        Assert.Contains(message, op.Error);
        Assert.Contains(h.Errors, e => e.Contains(name) && e.Contains(message));
        // The scene that was loaded before must outlive the failed request.
        Assert.NotNull(Find.Object("Ground"));
    }
}

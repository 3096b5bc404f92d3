/*
 * These tests run scene loads with deterministicLoads off, so reading happens on the thread pool
 * and the number of frames a load needs is not fixed. The constructor writes three scenes to a
 * temporary folder: one that is held and then let in, one with a broken reference, and one too big
 * for a slice of a frame. Tests step frames until the backend's Prepared list or the operation's
 * Error shows that the work is done. A static journal on Recorder collects the wake-up calls, so
 * Dispose must clear it between tests.
 */
using System.Diagnostics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

/// <summary>
/// A load held back (a loading screen's minimum time) is built while it waits, as with a window: read on the
/// thread pool, its objects made at the ends of frames, and it comes in with nothing left to build.
/// </summary>
public class HeldLoadBuildTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("ridgehaul-held-").FullName;

    public HeldLoadBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        // Second refers to a lid inside its own template child, so the reference can be filled
        // only once that child has been made. Inner checks waking below the root, and Third is
        // inactive and must not wake at all.
        File.WriteAllText(Path.Combine(_content, "scenes", "Held.json"), """
            {"objects":[
              {"name":"First","components":[{"type":"Recorder"}]},
              {"name":"Second","components":[{"type":"Links","target":{"ref":"Second/Box/Lid"}}],
               "children":[{"template":"Parts/Crate","name":"Box"},{"name":"Inner","components":[{"type":"Recorder"}]}]},
              {"name":"Third","active":false,"components":[{"type":"Recorder"}]}
            ]}
            """);
        // Far more than a slice of a frame builds.
        File.WriteAllText(Path.Combine(_content, "scenes", "Big.json"),
            "{\"objects\":[" + string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"{{\"name\":\"O{i}\"}}")) + "]}");
        // A is sound and B is not, so the failure has to take A down with it.
        File.WriteAllText(Path.Combine(_content, "scenes", "Broken.json"), """
            {"objects":[{"name":"A","components":[{"type":"Recorder"}]},{"name":"B","components":[{"type":"Links","target":{"ref":"Nowhere"}}]}]}
            """);
    }

    public void Dispose()
    {
        // The journal is static and would otherwise outlive this test and go on collecting events
        // from later ones.
        Recorder.NewJournal = null;
        Directory.Delete(_content, true);
    }

    /// <summary>Frames until the condition holds, within a wall-clock bound (the reading is on the thread pool).</summary>
    static void StepUntil(EngineHarness h, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Fails the test after 20 seconds instead of looping for ever when the load is stuck.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the load never got there");
            h.Step();
        }
    }

    [Fact]
    public void A_held_load_is_built_while_it_waits_but_nothing_of_it_wakes_or_can_be_found_until_it_comes_in()
    {
        using var h = new EngineHarness(extraContent: _content, deterministicLoads: false);
        h.Runtime.Scenes.Load("Level");
        var journal = Recorder.NewJournal = [];
        var op = h.Runtime.Scenes.LoadAsync("Held");
        // Set before the first step, so the load has no frame in which it could come in early.
        op.AllowSceneActivation = false;
        StepUntil(h, () => h.Backend.Prepared.Count > 0);
        // The scene is prepared by now; further frames show that it really stays held.
        h.Step(5);

        // One batch holding the root names, the inactive Third among them. Children are not
        // listed.
        Assert.Equal(["First", "Second", "Third"], h.Backend.Prepared.Single());
        Assert.Empty(journal);
        Assert.Equal(0.9f, op.Progress);
        // The objects exist but must stay hidden from both lookups, by name and by type, until
        // activation.
        Assert.Null(Find.Object("First"));
        Assert.Null(Find.First<Links>());
        Assert.Equal(["Level"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

        op.AllowSceneActivation = true;
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["Held"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // Start and Update entries are filtered out because the frame that lets the scene in may
        // also add those. What remains is in file order, each object getting OnEnable right after
        // its Awake, with no entry for Third.
        Assert.Equal(["First.Awake", "First.OnEnable", "Inner.Awake", "Inner.OnEnable"], journal.Where(e => !e.EndsWith("Update") && !e.EndsWith("Start")));
        var links = Find.Object("Second")!.GetComponent<Links>()!;
        Assert.True(links.awakeSawTarget);
        Assert.Same(Find.Object("Second/Box/Lid"), links.target);
        // Looked up through the scene, since the object is inactive.
        Assert.False(h.Runtime.Scenes.ActiveScene.Find("Third")!.ActiveSelf);
        // Still a single batch, so activation did not prepare the scene a second time.
        Assert.Single(h.Backend.Prepared);
    }

    [Fact]
    public void A_held_scene_that_cannot_be_built_fails_while_it_waits_and_leaves_nothing_behind()
    {
        using var h = new EngineHarness(extraContent: _content, deterministicLoads: false);
        h.Runtime.Scenes.Load("Level");
        var journal = Recorder.NewJournal = [];
        var op = h.Runtime.Scenes.LoadAsync("Broken");
        op.AllowSceneActivation = false;
        // Waits for the error while activation is still forbidden, which shows that references are
        // resolved during the hold and not at the end of it.
        StepUntil(h, () => op.Error is not null);

        Assert.Contains("scenes/Broken.json: B Links.target: no object at path 'Nowhere'", op.Error);
        Assert.False(op.IsDone);
        Assert.Empty(journal);
        Assert.Empty(h.Backend.Prepared);
        Assert.Equal(["Ground"], h.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_load_asked_for_from_a_component_still_comes_in_at_the_end_of_that_frame()
    {
        using var h = new EngineHarness(extraContent: _content, deterministicLoads: false);
        h.Runtime.Scenes.Load("Level");
        var asker = h.Object("Asker").AddComponent<Recorder>();
        asker.OnUpdate = r =>
        {
            // Cleared first so that the load is asked for only once, even if the component gets
            // another Update.
            r.OnUpdate = null;
            h.Runtime.Scenes.Load("Big");
        };
        h.Step(2);
        Assert.Equal(["Big"], h.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // The full 20,000 must be there after two steps, although that is more than a slice of a
        // frame builds: an unheld Load finishes the work instead of spreading it over frames.
        Assert.Equal(20_000, h.Runtime.Scenes.ActiveScene.RootObjects.Count);
    }
}

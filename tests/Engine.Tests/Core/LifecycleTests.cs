/*
 * Pins down when the engine calls the lifecycle methods of behaviours and in which order. Recorder
 * components write "object.method" entries into a shared list, the harness steps whole frames, and
 * the tests compare the list with the expected calls. A Recorder takes its list either from the
 * static NewJournal, in time for Awake, or from its Journal property, which is set after
 * AddComponent and so misses Awake and OnEnable. Clearing the list between steps cuts off calls
 * that a test is not about.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Core;

public class LifecycleTests
{
    // Each case runs a set-up, then two frames, and compares the whole journal.
    public static TheoryData<string, Action<EngineHarness, List<string>>, string[]> Orders => new()
    {
        {
            "created active", (h, j) => h.Object("A").AddComponent<Recorder>(),
            ["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "created inactive, activated after a frame", (h, j) =>
            {
                // On an inactive object even Awake waits. The frame stepped between "--" and
                // "activate" leaves no entry, then SetActive runs Awake and OnEnable at once, and
                // Start follows in the next frame.
                var obj = h.Object("A", active: false);
                obj.AddComponent<Recorder>().Journal = j;
                j.Add("--");
                h.Step();
                j.Add("activate");
                obj.SetActive(true);
            },
            ["--", "activate", "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate"]
        },
        {
            "added disabled: wakes, but nothing else until enabled", (h, j) =>
            {
                var obj = h.Object("A");
                obj.AddComponent<Recorder>().Journal = j;
                var b = obj.GetComponent<Recorder>()!;
                b.Enabled = false;
                // Drops what adding and disabling wrote, so the empty expectation says that
                // neither Start nor any update reaches a disabled component in two frames.
                j.Clear();
            },
            []
        },
        {
            "enabled during another's Update: starts and updates from the next frame", (h, j) =>
            {
                var late = h.Object("B").AddComponent<Recorder>();
                // B is switched off before its first frame, so its Start is still owed when A
                // enables it.
                late.Enabled = false;
                late.Journal = j;
                var first = h.Object("A").AddComponent<Recorder>();
                first.Journal = j;
                var done = false;
                // OnEnable runs at once, inside A's Update, but B gets no LateUpdate in that
                // frame. In the second frame B starts first and then follows A in each phase,
                // although it was created before A. The flag limits the action to A's first
                // Update.
                first.OnUpdate = _ => { if (!done) { done = true; late.Enabled = true; } };
                j.Clear();
            },
            ["A.Start", "A.FixedUpdate", "A.Update", "B.OnEnable", "A.LateUpdate", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]
        },
        {
            "destroyed during Update: the frame finishes, then OnDisable and OnDestroy", (h, j) =>
            {
                var r = h.Object("A").AddComponent<Recorder>();
                r.Journal = j;
                // Destroy only marks the object: LateUpdate still comes, OnDisable and OnDestroy
                // close the frame, and the second frame adds nothing.
                r.OnUpdate = self => self.SceneObject.Destroy();
                j.Clear();
            },
            ["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Lifecycle_calls_come_in_order(string situation, Action<EngineHarness, List<string>> setUp, string[] expected)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        // Must be set before the set-up runs, since Awake is called inside AddComponent.
        Recorder.NewJournal = journal;
        try
        {
            setUp(h, journal);
            h.Step(2);
        }
        finally
        {
            // The field is static, so it is reset even when a step throws. Otherwise Recorders of
            // later tests would go on writing into this list.
            Recorder.NewJournal = null;
        }
        Assert.True(expected.SequenceEqual(journal), $"{situation}:\n expected {string.Join(", ", expected)}\n actual   {string.Join(", ", journal)}");
    }

    [Fact]
    public void Awake_comes_once_on_add_to_an_active_object()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var obj = h.Object("A");
        var r = obj.AddComponent<Recorder>();
        // The journal is assigned after AddComponent returned, so Awake and OnEnable already ran: check by flags.
        Assert.True(r.IsActiveAndEnabled);
        r.Journal = journal;
        obj.SetActive(false);
        obj.SetActive(true);
        h.Step();
        // No Awake appears after switching off and on again, and Start, which had not yet run,
        // comes once in the first frame after OnEnable.
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_in_hierarchy_order_and_reactivating_does_not_wake_again()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var root = h.Object("Root");
        var child = h.Object("Child");
        child.Transform.SetParent(root.Transform);
        var grandchild = h.Object("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        foreach (var o in new[] { root, child, grandchild }) o.AddComponent<Recorder>().Journal = journal;
        // Gets the Start calls out of the way, so that any Start seen later would be a repeated
        // one.
        h.Step();
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(["Root.OnDisable", "Child.OnDisable", "Grandchild.OnDisable"], journal);
        // The grandchild is inactive only through its ancestors; its own flag is untouched, and
        // that is what lets it return with them.
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        journal.Clear();
        // Switching the child off under an inactive root calls nothing, as it was disabled
        // already. It does keep the child and grandchild out when the root returns, so only
        // Root.OnEnable is recorded.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["Root.OnEnable"], journal);

        journal.Clear();
        child.SetActive(true);
        h.Step();
        // Neither Awake nor Start is repeated, and each phase runs through all three objects
        // before the next phase begins.
        Assert.Equal(["Child.OnEnable", "Grandchild.OnEnable", "Root.FixedUpdate", "Child.FixedUpdate", "Grandchild.FixedUpdate",
            "Root.Update", "Child.Update", "Grandchild.Update", "Root.LateUpdate", "Child.LateUpdate", "Grandchild.LateUpdate"], journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_destroying_an_object_takes_its_children()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var root = h.Object("Root");
        var child = h.Object("Child");
        child.Transform.SetParent(root.Transform);
        var r = root.AddComponent<Recorder>();
        child.AddComponent<Recorder>().Journal = journal;
        r.Journal = journal;
        h.Step();
        journal.Clear();

        r.Destroy();
        // Destruction is put off to the end of the frame, so the component still receives one full
        // round of updates before OnDisable and OnDestroy.
        Assert.False(r.IsDestroyed);
        h.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Null(root.GetComponent<Recorder>());
        // The child writes into the same list, so its entries are filtered out before comparing.
        Assert.Equal(["Root.FixedUpdate", "Root.Update", "Root.LateUpdate", "Root.OnDisable", "Root.OnDestroy"],
            journal.Where(e => e.StartsWith("Root.")));
        Assert.Contains("Child.LateUpdate", journal);
        journal.Clear();
        // Only the root is destroyed here; the child goes with it, and its own OnDestroy is
        // called.
        root.Destroy();
        h.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("Child.OnDestroy", journal);
        Assert.DoesNotContain(root, h.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_with_the_object_and_the_frame_goes_on()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var bad = h.Object("Bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Added after the throwing component, so its Update shows that the frame carried on past
        // the exception.
        var good = h.Object("Good").AddComponent<Recorder>();
        good.Journal = journal;
        h.Step();
        Assert.Contains("Good.Update", journal);
        // The log entry carries the object's name as its context, which lets a reader find the
        // failing behaviour.
        Assert.Contains(h.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Context == "Bad");
    }

    [Fact]
    public void Application_pause_reaches_behaviours_and_mutes_until_focus_returns()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.Object("A").AddComponent<Recorder>().Journal = journal;
        h.Step();
        journal.Clear();
        h.Backend.SetFocus(false);
        h.Step();
        // The focus change is seen by the next step, and Pause comes ahead of any other call in
        // that frame, as Resume does when focus returns.
        Assert.Equal("A.Pause", journal[0]);
        Assert.True(h.Runtime.Audio.Muted);
        journal.Clear();
        h.Backend.SetFocus(true);
        h.Step();
        Assert.Equal("A.Resume", journal[0]);
        Assert.False(h.Runtime.Audio.Muted);
    }
}

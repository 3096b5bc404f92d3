/*
 * Checks when routines and delayed calls run, and what ends them. A test puts a Host on an object
 * of an EngineHarness, starts iterators on it and advances the engine with Step, 0.02 s a frame.
 * StartRoutine runs the iterator at once up to its first yield, and the yielded object decides at
 * which point of which later frame it goes on. Effects are observed through counters, trace lists,
 * the Host's Journal and the returned Routine's IsDone.
 */
using System.Collections;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        /// <summary>
        /// Engine callbacks and routine bodies write into the same list, so its order shows where
        /// in a frame a routine resumed.
        /// </summary>
        public readonly List<string> Journal = [];
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
    }

    /// <summary>
    /// Yields the given wait a single time and then reports, so the frame in which done runs is the
    /// frame in which the wait ended.
    /// </summary>
    static IEnumerator Once(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>Frames (of 0.02 s) until a routine that yields the wait finishes, at time scale 1 and 0.</summary>
    public static TheoryData<string, Func<object?>, int, int?> Waits => new()
    {
        // wait, frames at scale 1, frames at scale 0 (null: never)
        { "next frame", () => null, 1, 1 },
        { "0 s of game time", () => new WaitForSeconds(0), 1, 1 },
        { "0.1 s of game time", () => new WaitForSeconds(0.1f), 5, null },
        { "0.1 s of real time", () => new WaitForSecondsRealtime(0.1f), 5, 5 },
        { "end of frame", () => WaitForEndOfFrame.Instance, 0, 0 },
        { "physics step", () => WaitForFixedUpdate.Instance, 1, null },
    };

    /// <summary>
    /// With frames of 0.02 s, a wait of 0.1 s takes 0.1 / 0.02 = 5 frames. At scale 0 game time
    /// stands still and no physics step comes, so those waits never end, while real time still
    /// needs 5 frames. A wait of 0 s has nothing left to count and ends in the next frame at either
    /// scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_end_on_their_frame_and_scaled_ones_freeze_at_time_scale_0(string wait, Func<object?> make, int framesAtScale1, int? framesAtScale0)
    {
        // Each scale gets a new harness, so neither the clock nor a routine left waiting carries
        // over into the second round.
        foreach (var (scale, expected) in new[] { (1f, (int?)framesAtScale1), (0f, framesAtScale0) })
        {
            using var h = new EngineHarness();
            var host = h.Object().AddComponent<Host>();
            h.Step();
            h.Runtime.Clock.TimeScale = scale;
            var done = false;
            host.StartRoutine(Once(make(), () => done = true));
            Assert.False(done, $"{wait}: ran inside the starting call");
            var frames = 0;
            // The cap of 60 frames, 1.2 s, ends the loop for waits that never finish and is far
            // beyond the 5 frames of the longest one that does.
            while (!done && frames < 60)
            {
                h.Step();
                frames++;
            }
            // An end-of-frame wait started between frames ends in the next frame, counted as frame 0 of it.
            if (expected == 0) Assert.Equal(1, frames);
            else if (expected is null) Assert.False(done, $"{wait} at scale {scale} should never end");
            else Assert.Equal(expected, frames);
        }
    }

    [Fact]
    public void A_routine_resumes_at_its_point_of_the_frame()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        h.Step();
        // Drops what the first step logged, so the journal starts with the routine.
        host.Journal.Clear();
        IEnumerator Body()
        {
            host.Journal.Add("start");
            yield return null;
            host.Journal.Add("after Update");
            yield return WaitForEndOfFrame.Instance;
            host.Journal.Add("end of frame");
            yield return WaitForFixedUpdate.Instance;
            host.Journal.Add("after physics step");
        }
        host.StartRoutine(Body());
        // In the first frame the null wait resumes between Update and LateUpdate, and the
        // end-of-frame wait after LateUpdate. The physics wait begins only then, after that
        // frame's FixedUpdate, so it is met by the FixedUpdate of the second frame.
        h.Step(2);
        Assert.Equal(["start", "FixedUpdate", "Update", "after Update", "LateUpdate", "end of frame",
            "FixedUpdate", "after physics step", "Update", "LateUpdate"], host.Journal);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner 1");
            yield return null;
            trace.Add("inner 2");
        }
        IEnumerator Outer()
        {
            trace.Add("outer 1");
            // Yielding an iterator runs it as part of this routine: its first stretch follows
            // without a frame between, and "outer 2" comes in the same frame in which Inner ends.
            yield return Inner();
            trace.Add("outer 2");
        }
        var outer = host.StartRoutine(Outer());
        Assert.Equal(["outer 1", "inner 1"], trace);
        var waiter = host.StartRoutine(Waiter(outer, trace));
        // A single step finishes both routines: Inner resumes and ends, Outer continues, and the
        // waiter sees Outer done within the same frame.
        h.Step();
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2", "waited"], trace);
        Assert.True(outer.IsDone && waiter.IsDone);

        static IEnumerator Waiter(Routine r, List<string> t)
        {
            yield return r;
            t.Add("waited");
        }
    }

    /// <summary>
    /// Every action receives the Host on the child object; the parent case relies on the test
    /// having set a parent.
    /// </summary>
    public static TheoryData<string, Action<Behaviour>> Endings => new()
    {
        { "stopped", b => b.StopAllRoutines() },
        { "owner disabled", b => b.Enabled = false },
        { "object deactivated", b => b.SceneObject.SetActive(false) },
        { "parent deactivated", b => b.Transform.Parent!.SceneObject.SetActive(false) },
        { "owner destroyed", b => b.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_and_their_waits_end_with_their_owner(string how, Action<Behaviour> end)
    {
        using var h = new EngineHarness();
        var parent = h.Object("Parent");
        var obj = h.Object("Child");
        obj.Transform.SetParent(parent.Transform);
        var host = obj.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = host.StartRoutine(Forever());
        h.Step(2);
        end(host);
        // One step passes before the count is read, so an ending may take effect during the next
        // frame; after that, three more steps must add nothing.
        h.Step();
        var seen = ticks;
        h.Step(3);
        Assert.True(r.IsDone, how);
        Assert.Equal(seen, ticks);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        int a = 0, b = 0;
        // Ticks once inside StartRoutine and then once a frame, so n steps give n + 1 ticks.
        IEnumerator Count(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
        var ra = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => b++));
        host.StopRoutine(ra);
        h.Step(3);
        // Routine a was stopped before any step and keeps its starting tick; b has that one plus
        // three frames, which makes 4.
        Assert.Equal(1, a);
        Assert.Equal(4, b);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_an_error()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        host.SceneObject.SetActive(false);
        var r = host.StartRoutine(Once(null, () => { }));
        // A refused start still returns a Routine, already done, and the reason goes to the error
        // log instead of an exception.
        Assert.True(r.IsDone);
        Assert.Contains(h.Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void Delayed_calls_count_game_time_repeat_and_cancel()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        int once = 0, repeating = 0;
        host.Invoke(() => once++, 0.1f);
        host.InvokeRepeating(() => repeating++, 0.1f, 0.2f);
        // Four steps reach 0.08 s, just short of the 0.1 s delay; the fifth makes both calls due.
        h.Step(4);
        Assert.Equal((0, 0), (once, repeating));
        h.Step();                                   // t = 0.10
        Assert.Equal((1, 1), (once, repeating));
        h.Runtime.Clock.TimeScale = 0f;
        // Fifty frames would be a full second at scale 1; at scale 0 they must not bring the next
        // repeat any closer.
        h.Step(50);
        Assert.Equal((1, 1), (once, repeating));
        h.Runtime.Clock.TimeScale = 1f;
        // The second repeat is due at 0.1 + 0.2 = 0.30 s, which ten steps from 0.10 s just reach.
        h.Step(10);                                 // t = 0.30
        Assert.Equal((1, 2), (once, repeating));
        // The single call is spent by now, so it is the repeating one that keeps this true.
        Assert.True(host.IsInvoking);
        host.CancelInvoke();
        // These 0.6 s would have room for three more repeats, at 0.5, 0.7 and 0.9 s.
        h.Step(30);
        Assert.Equal((1, 2), (once, repeating));
        Assert.False(host.IsInvoking);
    }

    [Fact]
    public void Delayed_calls_die_with_their_owner()
    {
        using var h = new EngineHarness();
        var host = h.Object().AddComponent<Host>();
        var called = false;
        host.Invoke(() => called = true, 0.05f);
        host.SceneObject.Destroy();
        // Ten steps cover 0.2 s, well past the 0.05 s delay, so a call that outlived its owner
        // would have shown.
        h.Step(10);
        Assert.False(called);
    }
}

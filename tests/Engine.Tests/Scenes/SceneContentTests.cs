/*
 * These tests load well-formed scenes and templates and check the live objects that come out:
 * field values, references, event bindings and lookups. Most use the shared Yard scene, whose
 * contents the expected values mirror, so an edit to that scene or to the Parts/Crate template can
 * break several tests at once. The binding tests write a small scene of their own to a temporary
 * folder, load it and fire the events by hand. Each test creates an EngineHarness before it uses
 * Find, Resources or the scene runtime.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

public class SceneContentTests
{
    [Fact]
    public void A_scene_file_sets_every_kind_of_field()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var keeper = Find.Object("Keeper")!;
        var s = keeper.GetComponent<Settings>()!;
        Assert.Equal("Player", keeper.Tag);
        Assert.Equal(new Vector3(1, 2, 3), keeper.Transform.Position);
        // Angles are compared to three decimals because they come back from a quaternion with
        // rounding errors.
        Assert.Equal(90f, keeper.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((7, 2.5f, "keeper", true, Surface.Mud), (s.count, s.speed, s.label, s.flag, s.surface));
        Assert.Equal(new Vector3(1, 0, -1), s.offset);
        Assert.Equal(180f, EulerAngles.FromQuaternion(s.turn).Y, 3);
        Assert.Equal(Color.FromBytes(255, 128, 0), s.tint);
        Assert.Equal([1, 2, 3], s.levels);
        Assert.Equal(["a", "b"], s.names);
        Assert.Equal((0.5f, "front"), (s.wheel!.radius, s.wheel.label));
        Assert.Equal("buttonClick", s.clip!.Name);
        Assert.True(s.clip.Length > 0);
        // A template's path has neither the resources folder nor the .json ending, the same form
        // that Resources.Load takes.
        Assert.Equal("Parts/Crate", s.spawn!.ResourcePath);
        Assert.Equal(9f, s.Limit);
    }

    [Fact]
    public void References_are_filled_before_Awake_and_templates_resolve_their_own_paths_per_instance()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var links = Find.Object("Keeper")!.GetComponent<Links>()!;
        var crate = Find.Object("Stack/Crate")!;
        var open = Find.Object("Stack/Open")!;
        // The flag is written only in Awake, so it proves that the reference was there by then;
        // the checks below prove that it is the right one.
        Assert.True(links.awakeSawTarget);
        Assert.Same(crate.Find("Lid"), links.target);
        Assert.Same(Find.Object("Stack")!.Transform, links.anchor);
        Assert.Same(crate.GetComponent<Settings>(), links.settings);
        // Order matters here, and the list also holds the component it belongs to, so a
        // self-reference has to work.
        Assert.Equal([crate.GetComponent<Links>()!, links], links.others);

        // Each instance's internal references point into that instance.
        Assert.Same(crate.Find("Lid"), crate.GetComponent<Links>()!.target);
        Assert.Same(open.Find("Lid"), open.GetComponent<Links>()!.target);
        Assert.Same(open.GetComponent<Settings>(), open.GetComponent<Links>()!.settings);

        // Overrides change only their instance.
        Assert.Equal("open crate", open.GetComponent<Settings>()!.label);
        Assert.Equal("crate", crate.GetComponent<Settings>()!.label);
        Assert.False(open.Find("Lid")!.ActiveSelf);
        Assert.Equal(5, open.Find("Lid")!.GetComponent<Settings>()!.count);
        Assert.Equal(new Vector3(4, 1, 0), open.Find("Lid")!.Transform.Position);
    }

    [Fact]
    public void Templates_instantiate_at_a_pose_and_wake_at_once()
    {
        using var h = new EngineHarness();
        var template = Resources.Load<Template>("Parts/Crate")!;
        // A quarter turn about Y. The lid sits one unit above the crate on that axis, so the turn
        // leaves its offset alone and (10, 0, 0) gives (10, 1, 0). The small tolerance below
        // allows for float rounding.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var a = template.Instantiate(new Vector3(10, 0, 0), rotation);
        var b = template.Instantiate(new Vector3(-10, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(10, 0, 0), a.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), a.Find("Lid")!.Transform.Position) < 1e-5f);
        // No frame has been stepped, so Awake must have run inside Instantiate.
        Assert.True(a.GetComponent<Links>()!.awakeSawTarget);
        Assert.NotSame(a.GetComponent<Links>()!.target, b.GetComponent<Links>()!.target);
        Assert.Equal(2, Find.AllWithTag("Prop").Count);
        // A missing template gives null and a logged error rather than an exception, so callers
        // have to check the result.
        Assert.Null(Resources.Load<Template>("Parts/Missing"));
        Assert.Contains(h.Errors, e => e.Contains("Parts/Missing"));
    }

    [Fact]
    public void Bindings_call_their_methods_with_their_arguments_in_order()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        var clicker = Find.First<Clicker>()!;
        var fromCode = 0;
        // A listener added in code joins the calls bound in content and does not replace them;
        // both must run on the one Invoke.
        clicker.onClick.AddListener(() => fromCode++);
        clicker.onClick.Invoke();
        clicker.onValue.Invoke(0.25f);
        Assert.Equal(["Press", "Choose 3", "Named GamePlay", "Volume 0.25"], clicker.Heard);
        Assert.Equal(1, fromCode);
    }

    [Fact]
    public void Bound_calls_allocate_nothing_reach_a_copys_own_component_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            // The same object binds every kind of call: without an argument, with a fixed one, and
            // with the event's own value. Fail stands between Volume and Choose so that a call is
            // left to make after the exception.
            File.WriteAllText(Path.Combine(content, "scenes", "Pedal.json"), """
                {"objects":[{"name":"Pedal","components":[{"type":"Tally",
                  "onClick":[{"target":"Pedal","method":"Press"},{"target":"Pedal","method":"Choose","argument":2}],
                  "onValue":[{"target":"Pedal","method":"Volume"},{"target":"Pedal","method":"Fail"},{"target":"Pedal","method":"Choose","argument":5}]}]}]}
                """);
            using var h = new EngineHarness(extraContent: content);
            h.Runtime.Scenes.Load("Pedal");
            var pedal = Find.First<Tally>()!;
            // One call before measuring keeps any one-time allocation of a first call out of the
            // count. It is also why the totals below are odd: 1 + 200 = 201 presses, each with a
            // Choose of 2, making 402.
            pedal.onClick.Invoke();
            // Counts this thread only, so work on other threads does not disturb the result.
            // Nothing else that allocates may be put between here and the comparison.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                pedal.onClick.Invoke();
                pedal.onClick.Invoke();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal((201, 402), (pedal.presses, pedal.chosen));

            // The event's value reaches the method that takes it; the call that throws is logged, and the next still made.
            pedal.onValue.Invoke(0.25f);
            // Volume adds the 0.25 passed to Invoke, while Choose uses its fixed 5 from content:
            // 402 + 5 = 407. That sum is reached only if the call after Fail still runs.
            Assert.Equal((0.25f, 407), (pedal.total, pedal.chosen));
            Assert.Contains(h.Errors, e => e.Contains("Tally.Fail threw InvalidOperationException: bound call failed on purpose"));

            // A copy (which starts with the original's counts) has its calls go to its own component.
            var copy = SceneObject.Instantiate(pedal.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<Tally>()!;
            copy.onClick.Invoke();
            // The copy starts at 201 and goes to 202. Had its binding still pointed at the
            // original, the numbers would be the other way round.
            Assert.Equal((202, 201), (copy.presses, pedal.presses));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void A_find_binding_calls_the_service_alive_when_the_event_fires_and_skips_the_call_without_one()
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "Panel.json"),
                """{"objects":[{"name":"Slider","components":[{"type":"Clicker","onValue":{"find":"Service","method":"Volume"}}]}]}""");
            using var h = new EngineHarness(extraContent: content);
            h.Runtime.Scenes.Load("Panel");
            var slider = Find.First<Clicker>()!;
            slider.onValue.Invoke(0.5f);                          // no service yet: nothing, and no error
            Assert.Empty(h.Errors);

            // The service is created after the scene was loaded and after the event has fired
            // once, so the binding can't have settled on a target, or on having none, any earlier
            // than this.
            var keeper = new SceneObject("Keeper");
            var service = keeper.AddComponent<Service>();
            keeper.MarkPersistent();
            slider.onValue.Invoke(0.25f);
            Assert.Equal(["Volume 0.25"], service.Heard);
            var call = Assert.Single(slider.onValue.PersistentCalls);
            // The binding keeps the type to look for and no target, even after a call that reached
            // a service.
            Assert.Equal((null, typeof(Service)), (call.Target, call.FoundType));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Find_sees_active_objects_of_every_loaded_scene_and_the_persistent_ones()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("Yard");
        // Additive, so the objects of Yard stay loaded and are counted together with those of
        // Level.
        h.Runtime.Scenes.Load("Level", LoadSceneMode.Additive);
        // Keeper, two crates with a lid each (the open crate's lid is inactive) and the ground.
        Assert.Equal(5, Find.All<Settings>().Count);
        Assert.Equal(6, Find.All<Settings>(includeInactive: true).Count);
        // Several Settings are active, so this also fixes which comes first: the one on Keeper.
        Assert.Equal("keeper", Find.First<Settings>()!.label);
        Assert.Same(Find.Object("Keeper"), Find.WithTag("Player"));
        Assert.Null(Find.WithTag("Nobody"));
    }
}

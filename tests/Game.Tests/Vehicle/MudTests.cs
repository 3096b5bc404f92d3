/*
 * Checks what mud does to a vehicle, with time cut into frames of 1/60 s so that waits and fades
 * can be counted exactly. Tests of the driver's own tyre coat start from InMud, then change
 * throttle or position and step the harness; the others build their own scene, from a patch driven
 * across to a bare cart or probe. The driver sums its coat in col.A, and the MudTyre material
 * takes that sum over only when a fade ends, so both are read.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Game.Vehicle;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// Mud at 60 frames a second: drag and the mud panel while in a mud volume, the road dust and mud spray, and
/// the tyre coat that the fade routines move by their fixed amounts, unclamped.
/// </summary>
public class MudTests
{
    const double Fps60 = 1.0 / 60.0;
    static readonly Vector3 Mud = new(60f, 0f, 0f);

    /// <summary>
    /// Loads through the current runtime on each read, so it works only once a harness is open. The
    /// tests count on getting the very material object that the driver or handler fades; a copy
    /// would never show the change.
    /// </summary>
    static Material MudTyre => Runtime.Current!.Assets.Load<Material>("materials/MudTyre.json");

    /// <summary>The yard with a mud volume at <see cref="Mud"/> and a vehicle standing on it with a throttle that moves no mud.</summary>
    static (Harness Game, VehicleRig Vehicle) InMud()
    {
        var game = Open(Fps60);
        var v = Spawn(game, frameDelta: Fps60);
        Volume("mud", Mud);
        // Set before the move, because full throttle in mud puts a coat on and no throttle takes
        // mud off; at 0.1 the coat stays at 0, a known start. The caller owns the returned harness
        // and must dispose of it.
        v.Drive(0.1f);
        v.MoveTo(Mud);
        Assert.True(v.Driver.IsInMud);
        return (game, v);
    }

    /// <summary>
    /// A real mud patch crossed at full throttle: one visit with the panel up the whole way; the buses keep the
    /// driving component's drag, the trucks' tread handler holds them back harder and coats the treads; each
    /// wheel's probe sprays mud over the bed and dust off it.
    /// </summary>
    [Theory]
    [InlineData("CargoTruck", 1.5f, 0.05f, true)]   // cab, box and chassis reach the mud and leave it at different times
    [InlineData("DumpTruck", 1.5f, 0.05f, true)]
    [InlineData("CityBus", 1f, 0.01f, false)]
    public void Driving_through_a_mud_patch_is_one_visit_with_drag_panel_coats_and_spray(string vehicle, float mudDrag, float dragAfter, bool treads)
    {
        using var game = Open(Fps60);
        var v = Spawn(game, vehicle, frameDelta: Fps60);
        var patch = Resources.Load<Template>("Volumes/Mud")!.Instantiate(new Vector3(0f, -0.1f, -26f), Quaternion.Identity);
        patch.Transform.LocalScale = new Vector3(1.2f, 1f, 0.8f);
        var tread = game.Runtime.Assets.Load<Material>("materials/MudTread.json");
        var probes = v.Root.GetComponentsInChildren<WheelRayCaster>();
        Assert.Equal(v.Driver.Wheels.Length, probes.Count);
        Assert.Equal(treads, v.Root.GetComponent<MudMatTyre>() is not null);

        var panel = Manager.MudPanel!;
        v.Drive(1f);
        // Holds changes only, so a flicker while cab, box and chassis cross the edge at different
        // times would add entries and fail the check for one entry and one exit.
        var transitions = new List<bool>();
        var last = false;
        var visited = false;
        var frames = 0;
        var sprayed = 0;
        var coat = 0f;
        while (v.Position.Z > -45f && frames++ < 1500)
        {
            game.Step();
            var inMud = Manager.inHighMud;
            if (inMud != last) transitions.Add(inMud);
            last = inMud;
            visited |= inMud;
            Assert.Equal(inMud, v.Driver.IsInMud);
            Assert.Equal(inMud, panel.ActiveSelf);
            // Drag has three stages: 0.01 before the mud, mudDrag in it and dragAfter once visited
            // is set. A truck goes 0.01, 1.5, 0.05 and the city bus 0.01, 1, 0.01.
            Assert.Equal(inMud ? mudDrag : visited ? dragAfter : 0.01f, v.Body.drag);
            coat = MathF.Max(coat, tread.color.A);
            foreach (var probe in probes)
            {
                var p = probe.Transform.Position;
                // Distance to the nearest edge of the 12 m by 8 m bed, negative outside it. At x =
                // 1, z = -29 it is min(5, 1) = 1, so mud must show; at z = -31 it is min(5, -1) =
                // -1, so dust must. Probes within 0.3 m of an edge are skipped, as either may show
                // there. The limits must follow the patch's place and scale.
                var inside = MathF.Min(6f - MathF.Abs(p.X), 4f - MathF.Abs(p.Z + 26f));
                if (MathF.Abs(inside) < 0.3f) continue;
                Assert.Equal(inside < 0f, WheelRayCaster.Shows(probe.roadParticle));
                Assert.Equal(inside > 0f, WheelRayCaster.Shows(probe.mudsParticle));
                if (inside > 0f) sprayed++;
            }
        }
        Assert.Equal([true, false], transitions);
        Assert.True(sprayed > 0);
        Assert.Equal(2, game.Plays("mud"));
        Assert.All(v.Driver.RoadParticles, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.All(v.Driver.mudParticles, m => Assert.False(m.ActiveSelf));
        Assert.Equal(dragAfter, v.Body.drag);
        Assert.Equal(treads ? 0.5f : 0f, coat, 4);
        game.Step(120);
        Assert.Equal(0f, tread.color.A, 4);
    }

    [Fact]
    public void One_frame_of_full_throttle_in_mud_coats_each_wheel_by_a_half_a_second_and_fifty_frames_later()
    {
        var (game, v) = InMud();
        using var _ = game;
        game.Step(120);
        Assert.Equal(0f, v.Driver.col.A);
        Assert.All(v.Driver.RoadParticles, p => Assert.True(p.SceneObject.ActiveSelf));

        v.Drive(1f);
        game.Step();
        v.Drive(0.1f);
        Assert.All(v.Driver.RoadParticles, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(v.Driver.mudParticles, m => Assert.True(m.ActiveSelf));

        game.Step(59);
        Assert.Equal(0f, v.Driver.col.A);
        game.Step();
        Assert.Equal(4 * 0.01f, v.Driver.col.A, 5);
        // Each frame adds 4 × 0.01 = 0.04, so the 50th addition brings the sum to 2 here, yet the
        // material still reads 0: it is written in the frame after the last addition.
        game.Step(49);
        Assert.Equal(0f, MudTyre.color.A);
        game.Step();
        // Four wheels, half a coat each: 2, well past opaque.
        Assert.Equal(2f, v.Driver.col.A, 4);
        Assert.Equal(2f, MudTyre.color.A, 4);
        game.Step(120);
        Assert.Equal(2f, MudTyre.color.A, 4);
    }

    [Fact]
    public void Standing_in_mud_without_throttle_takes_more_mud_off_every_frame_past_nothing()
    {
        var (game, v) = InMud();
        using var _ = game;
        v.Drive(0f);
        game.Step(60);
        Assert.Equal(0f, v.Driver.col.A);
        // m frames after the first routines' second has passed: 4 routines a frame, each taking 0.001 a frame.
        for (var m = 0; m < 10; m++)
        {
            game.Step();
            // Frame m has 4 × (m + 1) routines at work and takes off 0.004 × (m + 1), which sums
            // to 0.002 × (m + 1) × (m + 2): 0.004, 0.012 and 0.024 after the first three frames.
            // The material stays at 0 because none of these fades has reached its end.
            Assert.Equal(-0.002f * (m + 1) * (m + 2), v.Driver.col.A, 4);
        }
        Assert.Equal(0f, MudTyre.color.A);
        Assert.All(v.Driver.mudParticles, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Leaving_mud_takes_half_a_coat_off_over_500_frames_after_a_second()
    {
        var (game, v) = InMud();
        using var _ = game;
        v.MoveTo(Vector3.Zero);
        Assert.False(v.Driver.IsInMud);
        Assert.False(Manager.inHighMud);
        Assert.False(Manager.MudPanel!.ActiveSelf);
        Assert.Equal(0.01f, v.Body.drag);
        Assert.All(v.Driver.RoadParticles, p => Assert.True(p.SceneObject.ActiveSelf));

        // A second's wait, then 0.001 a frame: -0.001 after 60 steps and -0.5 after 499 more.
        // Nothing stops the sum at 0, and the material again follows one frame later.
        game.Step(60);
        Assert.Equal(-0.001f, v.Driver.col.A, 5);
        game.Step(499);
        Assert.Equal(-0.5f, v.Driver.col.A, 3);
        Assert.Equal(0f, MudTyre.color.A);
        game.Step();
        Assert.Equal(-0.5f, MudTyre.color.A, 3);
    }

    [Fact]
    public void The_lighter_mud_handler_drags_and_coats_by_a_half_then_takes_it_off_in_fifty_frames()
    {
        using var game = Open(Fps60);
        MudTyre.color = MudTyre.color.WithAlpha(0.7f);
        var cart = new SceneObject("Cart");
        // Kept inactive until the handler has its material, since switching the cart on is what
        // clears the alpha of 0.7 to 0.
        cart.SetActive(false);
        cart.Transform.Position = new Vector3(0f, 0.6f, 0f);
        cart.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var body = cart.AddComponent<Rigidbody>();
        body.mass = 2000f;
        var handler = cart.AddComponent<MudMatTyre>();
        handler.MudMatTyreMaterial = MudTyre;
        cart.SetActive(true);
        Assert.Equal(0f, MudTyre.color.A);
        Volume("mud", Mud);
        game.Step(10);

        body.Teleport(Mud + new Vector3(0f, 0.52f, 0f), Quaternion.Identity, resetVelocity: true);
        game.UntilPhysicsStep();
        Assert.True(Manager.MudPanel!.ActiveSelf);
        Assert.Equal(1.5f, body.drag);
        // The coat appears in one go on the 110th frame, which is a second of waiting (60) plus
        // fifty fade frames; until then the material shows nothing.
        game.Step(109);
        Assert.Equal(0f, MudTyre.color.A);
        game.Step();
        Assert.Equal(0.5f, MudTyre.color.A, 4);

        body.Teleport(new Vector3(0f, 0.52f, 0f), Quaternion.Identity, resetVelocity: true);
        game.UntilPhysicsStep();
        Assert.False(Manager.MudPanel.ActiveSelf);
        Assert.Equal(0.05f, body.drag);
        game.Step(110);
        Assert.Equal(0f, MudTyre.color.A, 4);
    }

    [Fact]
    public void A_scene_holding_only_a_ground_probe_loads_its_material()
    {
        using var game = new Harness().Load("GroundProbeOnly");
        game.Step();
        Assert.Empty(game.Errors);
        var probe = Find.Object("Probe")!.GetComponent<WheelRayCaster>()!;
        Assert.Same(game.Runtime.Assets.Load<PhysicsMaterial>("physics/road.json"), probe.physicMaterial);
        Assert.Equal(1f, probe.physicMaterial!.dynamicFriction);
    }

    [Fact]
    public void The_ground_probe_switches_road_dust_and_mud_spray_by_the_ground_under_it_and_logs_nothing()
    {
        using var game = Open(Fps60);
        new SceneObject("LogSwitches").AddComponent<LogExtensions>().onlyDebugInEditorMode = false;
        var errorsBefore = game.Errors.Count();
        PhysicsMaterial Surface(string name) => game.Runtime.Assets.Load<PhysicsMaterial>($"physics/{name}.json");
        BoxCollider Slab(string name, float x, PhysicsMaterial surface)
        {
            var slab = new SceneObject(name);
            slab.Transform.Position = new Vector3(x, 0.1f, 0f);
            var box = slab.AddComponent<BoxCollider>();
            box.size = new Vector3(10f, 0.2f, 10f);
            box.sharedMaterial = surface;
            return box;
        }
        Slab("MudBed", 100f, Surface("mud"));
        Slab("DirtRoad", 200f, Surface("dirt"));

        // The probe rides on a body whose own solid is right under it: that is never the ground.
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // Kinematic, so the cart stays where Over puts it instead of falling. The probe hangs 0.5
        // m above the cart's centre, so the cart's own box is the first solid below it.
        cart.AddComponent<Rigidbody>().isKinematic = true;
        cart.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        var probe = new SceneObject("Probe");
        probe.Transform.SetParent(cart.Transform, worldPositionStays: false);
        probe.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var road = new SceneObject("RoadDust");
        var spray = new SceneObject("MudSpray");
        spray.SetActive(false);
        var caster = probe.AddComponent<WheelRayCaster>();
        caster.physicMaterial = Surface("road");
        caster.roadMaterials = [Surface("dirt")];
        caster.roadParticle = road;
        caster.mudsParticle = spray;

        void Over(float x, float height = 1.5f)
        {
            // Half a second lets the probe take in the new place before Shows looks. At the usual
            // height it is at y = 2, 1.8 m above a slab's top; at height 8 it is 8.3 m above,
            // beyond its reach.
            cart.Transform.Position = new Vector3(x, height, 0f);
            game.Step(30);
        }
        void Shows(bool dust, bool mud, bool? onRoad)
        {
            Assert.Equal(dust, road.ActiveSelf);
            Assert.Equal(mud, spray.ActiveSelf);
            Assert.Equal(onRoad, caster.OnRoad);
        }

        Over(0f);
        Shows(dust: true, mud: false, onRoad: true);
        Over(100f);
        Shows(dust: false, mud: true, onRoad: false);
        Over(200f);
        Shows(dust: true, mud: false, onRoad: true);
        Over(100f);
        Over(100f, height: 8f); // the ground is out of reach: what shows stays
        Shows(dust: false, mud: true, onRoad: false);
        Over(0f);
        Shows(dust: true, mud: false, onRoad: true);
        Assert.Equal(errorsBefore, game.Errors.Count());

        // Probing every frame costs no memory.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The probe has met road, mud and dirt by now, so first-use costs on those paths are
        // behind it. The count covers this thread's whole step, so an allocation elsewhere in the
        // frame fails the test too.
        game.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks which trigger and collision messages reach which objects, and how often. Tests build a
 * small scene, let physics steps run through the harness, then compare the lines that `MessageLog`
 * components collected; a line reads receiver, event, other object. `Zone` and `Mover` supply the
 * trigger volume and the moving visitor, while the solid contact tests take their ground and box
 * from `PhysicsFixtures`. Exact lists are compared where possible, so a repeated message fails as
 * surely as a missing one.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

/// <summary>
/// Because messages are raised by physics steps, a scene has to be stepped before its logs mean
/// anything.
/// </summary>
public class ContactTests
{
    /// <summary>
    /// Has no Rigidbody, so it counts as fixed geometry and needs a visitor with a body before it
    /// reports anything.
    /// </summary>
    static (BoxCollider Zone, MessageLog Log) Zone(Vector3 at, float size = 2f)
    {
        var obj = new SceneObject("Zone");
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.isTrigger = true;
        return (box, obj.AddComponent<MessageLog>());
    }

    /// <summary>A kinematic body whose collider sits on a child object; both objects log their messages.</summary>
    static (Rigidbody Body, MessageLog BodyLog, MessageLog PartLog) Mover(Vector3 at)
    {
        var root = new SceneObject("Mover");
        root.Transform.Position = at;
        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so the body goes only where `MovePosition` sends it and does not fall out of
        // the zone during the test.
        body.isKinematic = true;
        var part = new SceneObject("Bumper");
        // With `worldPositionStays` false the part keeps its local pose and so lands on the root.
        // Keeping the world pose would leave it behind whenever the root is away from the origin.
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        return (body, root.AddComponent<MessageLog>(), part.AddComponent<MessageLog>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_and_exit_once_to_every_object_involved()
    {
        using var h = new EngineHarness();
        var (_, zoneLog) = Zone(new Vector3(5f, 0f, 0f));
        var (mover, bodyLog, partLog) = Mover(Vector3.Zero);
        // Moves from x = 0 to 10 in steps of 0.1. The zone spans 4 to 6 and the bumper reaches
        // 0.25 to each side, so they overlap from about 3.75 to 6.25. That is some 25 steps, in
        // which the enter must not repeat.
        for (var i = 0; i <= 100; i++)
        {
            mover.MovePosition(new Vector3(i * 0.1f, 0f, 0f));
            h.Step();
        }
        // The zone is told of the object that carries the collider, Bumper, and not of the body's
        // object, Mover.
        Assert.Equal(["Zone:Enter:Bumper", "Zone:Exit:Bumper"], zoneLog.Lines);
        Assert.Equal(["Bumper:Enter:Zone", "Bumper:Exit:Zone"], partLog.Lines);
        Assert.Equal(["Mover:Enter:Zone", "Mover:Exit:Zone"], bodyLog.Lines);
        Assert.True(mover.Transform.Position.X > 9.8f, "the kinematic body went where it was moved");
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// An object that was deactivated or destroyed hears nothing more, while the one left behind
    /// gets the exit. When only a component goes, both objects are still active and both hear it.
    /// Without its body the visitor is a fixed collider, and two of those do not trigger each
    /// other.
    /// </summary>
    public static TheoryData<string, bool, bool> Departures => new()
    {
        // what happens, whether the zone hears an exit, whether the visitor hears one
        { "visitor deactivated", true, false },
        { "visitor destroyed", true, false },
        { "visitor's collider disabled", true, true },
        { "visitor's body destroyed", true, true },
        { "zone deactivated", false, true },
        { "zone destroyed", false, true },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Leaving_a_trigger_by_deactivation_or_destruction_reports_one_exit(string departure, bool zoneHears, bool visitorHears)
    {
        using var h = new EngineHarness();
        var (zone, zoneLog) = Zone(Vector3.Zero, size: 4f);
        var (mover, _, partLog) = Mover(Vector3.Zero);
        h.Steps(0.1f);
        // The enter has to be in the log before the departure, or a missing exit would prove
        // nothing.
        Assert.Equal(["Zone:Enter:Bumper"], zoneLog.Lines);

        var visitor = partLog.SceneObject;
        switch (departure)
        {
            // Acts on the root; the bumper that holds the collider goes inactive with it as its
            // child.
            case "visitor deactivated": mover.SceneObject.SetActive(false); break;
            case "visitor destroyed": mover.SceneObject.Destroy(); break;
            case "visitor's collider disabled": visitor.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "visitor's body destroyed": mover.Destroy(); break;
            case "zone deactivated": zone.SceneObject.SetActive(false); break;
            case "zone destroyed": zone.SceneObject.Destroy(); break;
        }
        h.Steps(0.2f);
        // Counting the lines, instead of looking for one, also catches an exit sent twice.
        Assert.Equal(zoneHears ? 1 : 0, zoneLog.Lines.Count(l => l == "Zone:Exit:Bumper"));
        Assert.Equal(visitorHears ? 1 : 0, partLog.Lines.Count(l => l == "Bumper:Exit:Zone"));
        Assert.Single(zoneLog.Lines, l => l.Contains("Enter"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Static_colliders_never_trigger_each_other()
    {
        using var h = new EngineHarness();
        var (_, zoneLog) = Zone(Vector3.Zero);
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        var wallLog = wall.AddComponent<MessageLog>();
        // Neither object has a Rigidbody, so even a lasting overlap must stay silent.
        h.Steps(0.5f);
        Assert.Empty(zoneLog.Lines);
        Assert.Empty(wallLog.Lines);
    }

    [Fact]
    public void A_solid_contact_reports_collision_enter_once_to_both_sides_with_its_points()
    {
        using var h = new EngineHarness();
        var ground = PhysicsFixtures.Ground();
        var groundLog = ground.SceneObject.AddComponent<MessageLog>();
        var box = PhysicsFixtures.Box("Box", new Vector3(0f, 2f, 0f), mass: 10f);
        var boxLog = box.SceneObject.AddComponent<MessageLog>();
        h.Steps(3f);

        Assert.Equal(["Box:Collision:Ground"], boxLog.Lines);
        Assert.Equal(["Ground:Collision:Box"], groundLog.Lines);
        Assert.InRange(boxLog.FirstContactCount, 1, 4);
        Assert.InRange(boxLog.FirstPoint.Y, -0.1f, 0.1f);
        Assert.InRange(MathF.Abs(boxLog.FirstPoint.X), 0f, 0.55f);
        // Each side gets the normal that points towards itself: up for the box, down for the
        // ground.
        Assert.True(boxLog.FirstNormal.Y > 0.99f, $"the normal points from the ground to the box: {boxLog.FirstNormal}");
        Assert.True(groundLog.FirstNormal.Y < -0.99f);
        // The velocity is that of the other side as seen by the receiver. To a falling box the
        // ground comes up, hence a positive Y.
        Assert.True(boxLog.FirstRelativeVelocity.Y > 4f, $"the ground came at the box at {boxLog.FirstRelativeVelocity}");
        Assert.Same(ground, boxLog.Collisions[0].collider);
        // The ground has a collider but no body, so the body field is null, and handlers must
        // expect that.
        Assert.Null(boxLog.Collisions[0].rigidbody);
    }

    [Fact]
    public void Rolling_across_the_triangles_of_a_terrain_is_one_contact()
    {
        using var h = new EngineHarness();
        var terrainObject = new SceneObject("Terrain");
        // The terrain extends from its corner, so shifting it by half its size centres it on the
        // origin, from -20 to 20.
        terrainObject.Transform.Position = new Vector3(-20f, 0f, -20f);
        var terrain = terrainObject.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(40f, 1f, 40f);
        terrain.resolution = 41;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-10f, 0.5f, 0.3f);
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(6f, 0f, 0f);
        var log = ball.AddComponent<MessageLog>();
        h.Steps(2.5f);
        Assert.True(ball.Transform.Position.X > 0f, "it rolled over many triangles");
        // The height stays near the ball's radius of 0.5, which shows that it neither sank in nor
        // hopped on the edges between triangles.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // Passing from one triangle to the next must not count as a new contact, so the whole roll
        // gives one message.
        Assert.Equal(["Ball:Collision:Terrain"], log.Lines);
    }

    [Fact]
    public void Fixed_geometry_stays_out_of_the_broad_phase_while_a_body_rolls_across_it()
    {
        using var h = new EngineHarness();
        var terrainObject = new SceneObject("Terrain");
        terrainObject.Transform.Position = new Vector3(-20f, 0f, -20f);
        var terrain = terrainObject.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(40f, 1f, 40f);
        terrain.resolution = 41;
        // A slab sunk into the ground beside the ball's way, overlapping hundreds of the terrain's triangles.
        PhysicsFixtures.Ground(top: 0.05f, size: 12f).Transform.Position = new Vector3(0f, -0.45f, 8f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-10f, 0.5f, 0.3f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().velocity = new Vector3(6f, 0f, 0f);
        // Reads the physics engine's own broad phase tree, because wasted work there would not
        // show in the ball's motion.
        var tree = h.Runtime.Service<PhysicsWorld>().Jitter.DynamicTree;
        // 125 steps of 0.02 s make 2.5 s, enough for the ball to cross from x = -10 past the
        // origin.
        for (var step = 0; step < 125; step++)
        {
            h.Step();
            // From the first step on, only the ball's shape is updated, and only pairs with something that moves are kept.
            Assert.True(tree.Proxies.ActiveCount == 1, $"step {step}: {tree.Proxies.ActiveCount} shapes updated");
            // The bound leaves room for the triangles near the ball, yet is far below the hundreds
            // of pairs between slab and terrain.
            Assert.True(tree.HashSetInfo.Count <= 40, $"step {step}: {tree.HashSetInfo.Count} candidate pairs");
        }
        Assert.True(ball.Transform.Position.X > 0f, "it rolled over many triangles");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_layers_neither_touch_nor_trigger()
    {
        using var h = new EngineHarness();
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since the setting must hold for the pair in either order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        var ground = PhysicsFixtures.Ground();
        // Layers are assigned after the colliders were made, so a later change of layer must count
        // as well.
        ground.SceneObject.Layer = 9;
        var (zone, zoneLog) = Zone(new Vector3(0f, 1f, 0f));
        zone.SceneObject.Layer = 9;
        var box = PhysicsFixtures.Box("Box", new Vector3(0f, 2f, 0f));
        box.SceneObject.Layer = 8;
        var boxLog = box.SceneObject.AddComponent<MessageLog>();
        h.Steps(1.5f);
        // Shows that the box really did pass the zone and the ground; without this, empty logs
        // could just mean that they never met.
        Assert.True(box.Transform.Position.Y < -2f, "it fell through the ground");
        Assert.Empty(boxLog.Lines);
        Assert.Empty(zoneLog.Lines);
    }
}

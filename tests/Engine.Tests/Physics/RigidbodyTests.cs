/*
 * Checks how rigid bodies fall, sleep, coast, teleport, interpolate, gather child colliders and
 * answer to forces. Most tests advance the whole engine through the harness, where Step counts
 * frames and Steps turns seconds into a number of steps. The drag and force tests call
 * PhysicsWorld.Step themselves, to choose the step length and to look at the body between single
 * steps. Positions are compared within ranges, because a solver lets resting boxes sink or hover a
 * little. Vector3Comparer, at the end, gives the vector checks a tolerance.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_the_ground_and_comes_to_rest()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var box = PhysicsFixtures.Box("Box", new Vector3(0f, 3f, 0f), mass: 50f);
        h.Steps(0.3f);
        Assert.True(box.Transform.Position.Y < 3f, "gravity pulls it down");

        h.Steps(3f);
        var rest = box.Transform.Position;
        // A unit box rests with its centre at 0.5; the range allows 3 cm of sinking and 1 cm of
        // gap.
        Assert.InRange(rest.Y, 0.47f, 0.51f);
        Assert.True(box.velocity.Length() < 0.01f);
        // Sleep is checked only after this further second, which gives the body time at rest
        // before it is expected to drop off.
        h.Steps(1f);
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 1e-3f, "it stays put");
        Assert.True(box.IsSleeping(), "and falls asleep");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Fixed_colliders_sleep_from_the_first_step_and_still_hold_up_what_falls_on_them()
    {
        using var h = new EngineHarness();
        var ground = PhysicsFixtures.Ground();
        var rocks = new List<BoxCollider>();
        for (var i = 0; i < 20; i++)
        {
            var rock = new SceneObject("Rock" + i);
            // The rocks stand 3 m apart in a row at z 8, and rock 10 lands on x 0 (10 × 3 − 30),
            // right under the box dropped later.
            rock.Transform.Position = new Vector3(i * 3f - 30f, 0.5f, 8f);
            rocks.Add(rock.AddComponent<BoxCollider>());
        }
        h.Step(2);
        // StaticBody is the body behind a collider that has no Rigidbody.
        Assert.False(ground.StaticBody!.IsActive, "the ground sleeps after its first step");
        Assert.All(rocks, r => Assert.False(r.StaticBody!.IsActive));

        // A sleeping fixed collider is still solid: a box dropped on a rock lands on it.
        var box = PhysicsFixtures.Box("Box", new Vector3(0f, 3f, 8f), mass: 50f);
        h.Steps(3f);
        // The rock's top is at 1, so the box's centre settles near 1.5, well apart from the 0.5 it
        // would reach on the ground.
        Assert.InRange(box.Transform.Position.Y, 1.47f, 1.51f);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Drag_takes_the_same_share_of_speed_per_second_at_any_step(float drag)
    {
        // Returns the speed left after one second of coasting from 10 m/s, using 50 steps at 0.02
        // or 100 at 0.01. The harness is not stepped; the world is stepped by hand, so dt need not
        // match the clock's fixed step.
        float Coast(float dt)
        {
            using var h = new EngineHarness();
            h.Runtime.Clock.TimeScale = 0f;
            var world = PhysicsWorld.Of(h.Runtime);
            var rb = PhysicsFixtures.Box("Puck", Vector3.Zero);
            rb.useGravity = false;
            rb.drag = drag;
            rb.velocity = new Vector3(10f, 0f, 0f);
            var steps = (int)MathF.Round(1f / dt);
            for (var i = 0; i < steps; i++) world.Step(dt);
            return rb.velocity.X;
        }

        var coarse = Coast(0.02f);
        var fine = Coast(0.01f);
        Assert.Equal(coarse, fine, 3);
        // Drag is exponential decay: at drag 1, 10 m/s falls to 3.68 in a second. Taking off drag
        // × dt of the speed each step would depend on the step: at drag 3 it leaves 0.453 with 50
        // steps and 0.476 with 100.
        Assert.Equal(10f * MathF.Exp(-drag), coarse, 2);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var rb = PhysicsFixtures.Box("Crate", new Vector3(0f, 0.5f, 0f), mass: 100f);
        h.Steps(1f);
        // No step runs between this and the move, so friction with the ground cannot eat into the
        // speed first.
        rb.velocity = new Vector3(2f, 0f, 0f);

        // A reset that lifts and rights the object, the way game code does it: through the transform.
        var lifted = new Vector3(10f, 5f, -3f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rb.Transform.SetPositionAndRotation(lifted, turned);
        h.Step();
        var p = rb.Transform.Position;
        // One step passes after the move, so the body has begun to fall and has gone about 2 ×
        // 0.02 = 0.04 m along x; the ranges leave room for both.
        Assert.InRange(p.Y, 4.9f, 5f);
        Assert.InRange(p.X, 10f, 10.1f);
        Assert.InRange(p.Z, -3.01f, -2.99f);
        Assert.True(Quaternion.Dot(turned, rb.Transform.Rotation) > 0.999f);
        Assert.InRange(rb.velocity.X, 1.9f, 2.01f);

        // An explicit teleport can zero the velocities, and the drawn pose does not smear across the jump.
        rb.Teleport(new Vector3(-20f, 2f, 0f), Quaternion.Identity, resetVelocity: true);
        // The velocity reads zero at once, before any step.
        Assert.Equal(Vector3.Zero, rb.velocity);
        h.Step();
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(-20f, 2f, 0f)) < 0.05f);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_the_last_two_steps()
    {
        // Frames of 0.01 s: a step every other frame, the drawn pose halfway in between.
        using var h = new EngineHarness(frameDelta: 0.01);
        var rb = PhysicsFixtures.Box("Puck", Vector3.Zero);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        // The odd count matters: 41 frames are 0.41 s, which is 20 steps of 0.02 and half a step
        // over.
        h.Step(41);
        var physics = rb.position.X;
        var drawn = rb.Transform.Position.X;
        // At 1 m/s half a step is 0.01 m, the distance by which the drawn pose trails the
        // simulated one.
        Assert.InRange(physics - drawn, 0.005f, 0.015f);

        rb.interpolate = false;
        h.Step();
        Assert.Equal(rb.position.X, rb.Transform.Position.X, 5);
    }

    [Fact]
    public void Child_colliders_join_the_body_as_one_compound_shape()
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        root.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 1f);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        // The leg hangs under the cart: its centre is at y 1.5 and its scaled height 0.5, so it
        // spans 1.25 to 1.75 and meets the cart's underside.
        leg.Transform.LocalPosition = new Vector3(0.8f, -0.5f, 0f);
        leg.Transform.LocalScale = new Vector3(0.4f, 1f, 0.4f);
        var legBox = leg.AddComponent<BoxCollider>();
        legBox.size = new Vector3(1f, 0.5f, 1f);
        // The body is added after both colliders, so it has to take in those already there,
        // children included.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 20f;

        // A child with a rigid body of its own stays a separate body.
        var rider = new SceneObject("Rider");
        rider.Transform.SetParent(root.Transform, false);
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var riderBox = rider.AddComponent<BoxCollider>();
        // The rider's collider exists before this body does, so it has to pass from the cart's
        // body to the rider's own.
        var riderBody = rider.AddComponent<Rigidbody>();

        Assert.Same(rb, legBox.attachedRigidbody);
        Assert.Same(riderBody, riderBox.attachedRigidbody);
        // The leg (0.4 × 0.5 × 0.4 at x 0.8) pulls the centre of mass towards it and down.
        var com = rb.centerOfMass;
        // Weighted by volume, 1 against 0.08, the shift would be about 0.059 in x and −0.037 in y;
        // the limits ask only for a clear move in the right direction.
        Assert.True(com.X > 0.01f && com.Y < -0.01f, $"centre of mass {com}");
        Assert.Equal(new Vector3(0.4f, 0.5f, 0.4f), legBox.bounds.size, new Vector3Comparer(1e-3f));

        // Cast upwards from ground level, so the first thing met is the leg's underside at 1.25.
        Assert.True(Physics.Raycast(new Vector3(0.8f, 0f, 0f), Vector3.UnitY, out var hit));
        Assert.Same(legBox, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(root.Transform, hit.transform);
        Assert.Equal(1.25f, hit.point.Y, 3);

        h.Steps(4f);
        // Resting on the leg: the body tilts towards it and its lowest point is on the ground.
        Assert.True(legBox.bounds.min.Y > -0.05f && legBox.bounds.min.Y < 0.05f, $"leg bottom {legBox.bounds.min.Y}");
    }

    [Fact]
    public void A_centre_of_mass_set_by_hand_survives_collider_changes_and_re_enabling()
    {
        using var h = new EngineHarness();
        var rb = PhysicsFixtures.Box("Body", new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        rb.centerOfMass = new Vector3(0f, -0.4f, 0.1f);
        var box = rb.GetComponent<BoxCollider>()!;
        // Resizing changes the shape, which would bring a newly computed centre of mass if the one
        // set by hand did not take precedence.
        box.size = new Vector3(2f, 1f, 3f);
        h.Step();
        Assert.Equal(new Vector3(0f, -0.4f, 0.1f), rb.centerOfMass);
        Assert.Equal(new Vector3(0f, 9.6f, 0.1f), rb.worldCenterOfMass, new Vector3Comparer(1e-4f));
        // Switching the body off and on must keep the hand-set value too.
        rb.Enabled = false;
        rb.Enabled = true;
        h.Step();
        Assert.Equal(new Vector3(0f, 9.6f, 0.1f), rb.worldCenterOfMass, new Vector3Comparer(1e-4f));
        // The object's origin must stay at y 10: the centre of mass is an offset from it, and
        // mixing the two up would shift the object by 0.4.
        Assert.Equal(new Vector3(0f, 10f, 0f), rb.Transform.Position, new Vector3Comparer(1e-4f));
        rb.ResetCenterOfMass();
        // Resetting goes back to the value taken from the colliders, which is zero because the
        // resized box is still centred on the object.
        Assert.Equal(Vector3.Zero, rb.centerOfMass, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Forces_torques_and_impulses_move_the_body_as_their_mode_says()
    {
        using var h = new EngineHarness();
        h.Runtime.Clock.TimeScale = 0f;
        var world = PhysicsWorld.Of(h.Runtime);
        var rb = PhysicsFixtures.Box("Body", Vector3.Zero, mass: 4f);
        rb.useGravity = false;
        rb.angularDrag = 0f;

        rb.AddForce(new Vector3(8f, 0f, 0f));                              // 2 m/s² for one step
        world.Step(0.02f);
        // The default mode is a force spread over the step: 8 / 4 × 0.02 = 0.04. It shows only
        // once the world has stepped, unlike the two modes below.
        Assert.Equal(0.04f, rb.velocity.X, 4);
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);  // at once
        // VelocityChange leaves mass out, so 3 stays 3.
        Assert.Equal(3f, rb.velocity.Z, 4);
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        // An impulse is divided by the mass: 8 / 4 = 2.
        Assert.Equal(2f, rb.velocity.Y, 4);
        rb.AddForceAtPosition(new Vector3(0f, 0f, -1f), rb.worldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        // The arm (1, 0, 0) crossed with the push (0, 0, −1) gives (0, 1, 0), so the spin about y
        // is positive.
        Assert.True(rb.angularVelocity.Y > 0.1f, "a push at the side turns it");
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is within the tolerance, rather than
/// comparing axis by axis.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

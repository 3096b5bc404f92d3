/*
 * Checks what scene queries report: single rays, all hits along a ray, sphere overlaps and the
 * components that scene files fill in. Each test opens its own EngineHarness before it builds any
 * objects, because the Physics calls name no world and answer for the one the harness runs.
 * Colliders just added are found without a step, while the tests that move an object through its
 * transform step once before they query again. The expected numbers follow from box centres and
 * half sizes, so changing a position or size means working them out again.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

public class QueryTests
{
    [Fact]
    public void A_ray_reports_point_normal_distance_collider_body_and_material()
    {
        using var h = new EngineHarness();
        var asphalt = new PhysicsMaterial("asphalt", 1f, 1f);
        var ground = PhysicsFixtures.Ground(material: asphalt);
        var crate = PhysicsFixtures.Box("Crate", new Vector3(3f, 0.5f, 0f));
        // The lid has a collider but no Rigidbody, so it belongs to the crate's body. It spans y
        // 1.0 to 1.2: crate centre 0.5 plus 0.6, give or take 0.1.
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(crate.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var lidBox = lid.AddComponent<BoxCollider>();
        lidBox.size = new Vector3(1f, 0.2f, 1f);
        // Both objects need the layer, since the ray at x 3 passes through both boxes; masking out
        // only one would leave the other to stop it.
        crate.SceneObject.Layer = 5;
        lid.Layer = 5;

        // The direction has length 2 on purpose: the distance must still come out as 10 metres,
        // not 5 multiples of the vector.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), out var hit));
        Assert.Equal(new Vector3(0f, 0f, 0f), hit.point, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, hit.normal, new Vector3Comparer(1e-4f));
        Assert.Equal(10f, hit.distance, 4);
        Assert.Same(ground, hit.collider);
        // With no body, the hit's transform is the collider's own; with one, as for the lid below,
        // it is the body's.
        Assert.Null(hit.rigidbody);
        Assert.Same(ground.Transform, hit.transform);
        Assert.Same(asphalt, hit.sharedMaterial);

        Assert.True(Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(lidBox, hit.collider);
        Assert.Same(crate, hit.rigidbody);
        Assert.Same(crate.Transform, hit.transform);
        Assert.Equal(1.2f, hit.point.Y, 3);

        // The mask leaves out layer 5, so the ray goes on to the ground; too short a ray finds nothing.
        Assert.True(Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit, 100f, ~(1 << 5)));
        Assert.Same(ground, hit.collider);
        // The lid's top is 10 − 1.2 = 8.8 m away, beyond the 8 m limit.
        Assert.False(Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out _, 8f));
        // A ray starting inside a collider does not hit that collider.
        Assert.True(Physics.Raycast(new Vector3(3f, 0.5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void A_static_collider_moved_by_game_code_is_found_where_it_went()
    {
        using var h = new EngineHarness();
        var gate = new SceneObject("Gate");
        gate.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.2f);
        // This first query finds the gate at the origin, so the miss after the move shows that the
        // old place was really given up.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out _));
        gate.Transform.Position = new Vector3(0f, 3f, 0f);
        h.Step();
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 5f), -Vector3.UnitZ, out var hit));
        // The gate is 0.2 thick and centred on z 0, so a ray coming from +z meets its face at 0.1.
        Assert.Equal(0.1f, hit.point.Z, 3);
    }

    [Fact]
    public void A_static_collider_follows_its_parent_moved_or_turned_by_game_code()
    {
        using var h = new EngineHarness();
        var yard = new SceneObject("Yard");
        var gate = new SceneObject("Gate");
        gate.Transform.SetParent(yard.Transform, false);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        gate.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.2f);
        h.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out var hit));
        // Gate centre at −2 plus half its thickness, 0.1.
        Assert.Equal(-1.9f, hit.point.Z, 3);

        // Only the parent moves; the gate's local position stays as it was, so its collider has to
        // pick up the change through the hierarchy.
        yard.Transform.Position = new Vector3(0f, 3f, 0f);
        h.Step();
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 5f), -Vector3.UnitZ, out hit));
        Assert.Equal(-1.9f, hit.point.Z, 3);

        // A quarter turn of the parent swings the gate round to its side: it now faces along x.
        yard.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        h.Step();
        // The gate now spans x −2.1 to −1.9, so a ray along z at x 0 passes beside it.
        Assert.False(Physics.Raycast(new Vector3(0f, 3f, 5f), -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(-5f, 3f, 0f), Vector3.UnitX, out hit));
        // The turn takes the offset (0, 0, −2) to (−2, 0, 0). A ray from −x meets the near face at
        // −2 − 0.1.
        Assert.Equal(-2.1f, hit.point.X, 3);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Ignore and Collide decide by themselves: the Collide row hits the zone although the global
    /// flag is false. UseGlobal follows the flag, hence its two rows.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, false, "Ground")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Ground")]
    public void Triggers_are_hit_only_when_asked(QueryTriggerInteraction interaction, bool hitTriggers, string expected)
    {
        using var h = new EngineHarness();
        PhysicsFixtures.Ground();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        // Set in every row, so the result does not hang on whatever value the flag had before.
        Physics.queriesHitTriggers = hitTriggers;
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, queryTriggerInteraction: interaction));
        Assert.Equal(expected, hit.collider.Name);
    }

    [Fact]
    public void Rays_find_the_terrain_even_straight_down_its_grid_lines()
    {
        using var h = new EngineHarness();
        var obj = new SceneObject("Terrain");
        obj.Transform.Position = new Vector3(-8f, 1f, -8f);
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(16f, 4f, 16f);
        // 17 samples a side over 16 m make cells of 1 m, and with the corner at −8 the grid lines
        // fall on whole metres.
        terrain.resolution = 17;
        var heights = new float[17 * 17];
        // Samples are stored row by row along z, with x running fastest, and the formula keeps
        // them within 0 to 1.
        for (var z = 0; z < 17; z++)
            for (var x = 0; x < 17; x++)
                heights[z * 17 + x] = 0.5f + 0.5f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
        terrain.heights = heights;

        // The whole-number pairs go straight down onto grid vertices, where a ray could slip
        // between neighbouring triangles; the other two land inside cells.
        foreach (var (x, z) in new[] { (0f, 0f), (1f, -3f), (0.5f, 2.25f), (-7f, 7f), (3.3f, -1.7f) })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit), $"no ground at ({x}, {z})");
            Assert.Same(terrain, hit.collider);
            // SampleHeight must agree with the ray in world height, the object's own y of 1
            // included.
            Assert.Equal(terrain.SampleHeight(new Vector3(x, 0f, z)), hit.point.Y, 3);
            Assert.True(hit.normal.Y > 0.3f);
        }
        // From below, the ground lets the ray through.
        Assert.False(Physics.Raycast(new Vector3(0f, -5f, 0f), Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void RaycastAll_and_OverlapSphere_find_every_collider_once()
    {
        using var h = new EngineHarness();
        var ground = PhysicsFixtures.Ground();
        var near = PhysicsFixtures.Box("Near", new Vector3(0f, 0.5f, 0f));
        var far = PhysicsFixtures.Box("Far", new Vector3(0f, 0.5f, -6f));
        PhysicsFixtures.Box("Aside", new Vector3(20f, 0.5f, 0f));

        // The ray runs level at y 0.5, so it clears the ground's top at 0, and it ends at z −15,
        // past both boxes. Hits are expected nearest first.
        var hits = Physics.RaycastAll(new Vector3(0f, 0.5f, 5f), -Vector3.UnitZ, 20f);
        Assert.Equal(["Near", "Far"], hits.Select(x => x.collider.Name));
        Assert.Equal(4.5f, hits[0].distance, 3);

        // Both boxes have their closest face 2.5 m from the centre and the ground is 0.5 m below,
        // all within 3.2; Aside is far out of reach.
        var found = Physics.OverlapSphere(new Vector3(0f, 0.5f, -3f), 3.2f);
        // The count rules out duplicates, and the Contains checks leave the order open.
        Assert.Equal(3, found.Length);
        Assert.Contains(ground, found);
        Assert.Contains(near.GetComponent<BoxCollider>()!, found);
        Assert.Contains(far.GetComponent<BoxCollider>()!, found);
        // This sphere reaches down to y 2.5, above the box tops at 1, and the result is an empty
        // array.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 3f, -3f), 0.5f));
    }

    [Fact]
    public void Physics_materials_and_components_load_from_scene_files()
    {
        using var h = new EngineHarness();
        h.Runtime.Scenes.Load("PhysicsYard");
        h.Step();
        var patch = Find.Object("MudPatch")!.GetComponent<BoxCollider>()!;
        Assert.Equal("mud", patch.sharedMaterial!.name);
        Assert.Equal(0.45f, patch.sharedMaterial.dynamicFriction, 4);
        var cart = Find.Object("Cart")!.GetComponent<Rigidbody>()!;
        Assert.Equal((800f, 0.1f), (cart.mass, cart.drag));
        Assert.Equal(new Vector3(0f, -0.3f, 0f), cart.centerOfMass);
        var wheel = Find.Object("Cart/Wheel")!.GetComponent<WheelCollider>()!;
        Assert.Equal((0.4f, 30000f, 3000f, 0.4f), (wheel.radius, wheel.suspensionSpring.spring, wheel.suspensionSpring.damper, wheel.suspensionSpring.targetPosition));
        // Checked before the second load, so that the error looked for below can only come from
        // the broken scene.
        Assert.Empty(h.Errors);

        h.Runtime.Scenes.Load("PhysicsBrokenMaterial");
        h.Step();
        // A bad material file is reported as an error naming the file and the field, and the load
        // does not throw.
        Assert.Contains(h.Errors, e => e.Contains("broken.json") && e.Contains("grip"));
    }
}

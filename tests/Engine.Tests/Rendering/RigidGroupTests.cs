/*
 * Checks how RenderWorld.RigidGroups merges pieces that ride on a moving object into shared
 * meshes, and when it takes them apart again. Vehicle makes a body that moves every frame, Part
 * hangs renderers on it, and Frames runs the game and the group updates together. A piece joins a
 * group only after its pose relative to the carrier has held for about RigidGroups.StillFrames
 * frames, so the tests run slightly more than that before they look at a group. After that they
 * change, swing, shrink or simply drive the vehicle and compare the groups with what the pieces
 * would show on their own.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class RigidGroupTests
{
    /// <summary>Drives its object along every frame, as physics moves a vehicle's body.</summary>
    sealed class Driven : Behaviour
    {
        public Vector3 Step = new(0.1f, 0f, 0.05f);
        /// <summary>
        /// Both position and heading change every frame, so world poses never hold still while the
        /// pieces' local poses do. That difference is what makes the body an anchor.
        /// </summary>
        protected internal override void Update()
        {
            Transform.Position += Step;
            Transform.Rotate(new Vector3(0f, 2f, 0f));
        }
    }

    /// <summary>Writes its object's pose every frame, the same pose while <see cref="Swing"/> is 0 (an animation holding still).</summary>
    sealed class Posed : Behaviour
    {
        public float Swing;
        float _angle;
        protected internal override void Update()
        {
            _angle += Swing;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
        }
    }

    static readonly Material Paint = new(new Color(0.1f, 0.5f, 0.6f)) { Name = "Paint" };
    static readonly Material Trim = new(new Color(0.2f, 0.2f, 0.2f)) { Name = "Trim" };
    static readonly Material Cream = new(new Color(0.9f, 0.85f, 0.7f)) { Name = "Cream" };
    static readonly Material Chrome = new(new Color(0.8f, 0.8f, 0.8f)) { Name = "Chrome", gloss = 0.9f };
    static readonly Material Lens = new(new Color(1f, 0.9f, 0.7f)) { Name = "Lens", emission = new Color(1f, 0.9f, 0.6f) };

    /// <summary>
    /// Parenting without keeping the world position makes the offset count in the parent's space,
    /// wherever the body has got to. With no shape given the piece is a plain box set as a mesh,
    /// which has no coarser levels.
    /// </summary>
    static MeshRenderer Part(string name, Transform parent, Vector3 at, Material material, MeshShape? shape = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        if (shape is null) r.mesh = Mesh.Box(new Vector3(0.5f, 0.3f, 0.4f));
        else r.shape = shape;
        r.material = material;
        return r;
    }

    static (SceneObject Body, RigidGroups Groups) Vehicle(EngineHarness game)
    {
        var body = new SceneObject("Vehicle");
        body.AddComponent<Driven>();
        return (body, game.Runtime.Service<RenderWorld>().RigidGroups);
    }

    /// <summary>Frames as the window runs them: batches and groups brought up to date before each frame is drawn.</summary>
    static void Frames(EngineHarness game, int count)
    {
        var world = game.Runtime.Service<RenderWorld>();
        for (var i = 0; i < count; i++)
        {
            // The step comes first because it moves the objects; the two updates then see this
            // frame's poses, as they would just before drawing.
            game.Step();
            world.StaticBatches.Update();
            world.RigidGroups.Update();
        }
    }

    [Fact]
    public void Pieces_riding_on_a_moving_body_are_one_mesh_per_look_drawn_with_the_bodys_transform()
    {
        using var game = new EngineHarness();
        var (body, groups) = Vehicle(game);
        var cab = new SceneObject("Cab");
        cab.Transform.SetParent(body.Transform, worldPositionStays: false);
        cab.Transform.LocalPosition = new Vector3(0f, 1f, -2f);
        // The cab is both offset and turned, so the roof lands correctly only if the whole chain
        // of transforms up to the body goes into the merged mesh.
        cab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var panel = Part("Panel", body.Transform, new Vector3(1f, 0f, 0f), Paint);
        var bumper = Part("Bumper", body.Transform, new Vector3(0f, 0f, 2f), Trim);
        var roof = Part("Roof", cab.Transform, new Vector3(0f, 0.5f, 0f), Cream);
        var grille = Part("Grille", body.Transform, new Vector3(0f, 0.5f, 2f), Chrome);
        var lamp = Part("Lamp", body.Transform, new Vector3(0.5f, 0.5f, 2f), Lens);

        // Two frames short of the limit nothing may be grouped yet; the three frames after it pass
        // the limit by one.
        Frames(game, RigidGroups.StillFrames - 2);
        Assert.Empty(groups.Groups);
        Frames(game, 3);

        // Paint and trim differ only in colour; chrome's clear coat and the lamp's glow are drawn apart.
        Assert.Equal(3, groups.Groups.Count);
        var group = panel.Group!;
        Assert.NotNull(group);
        Assert.Same(group, bumper.Group);
        Assert.Same(group, roof.Group);
        Assert.NotSame(group, grille.Group);
        Assert.Same(Lens, lamp.Group!.Material);
        Assert.Same(body.Transform, group.Anchor);
        Assert.True(group.Baked);

        // The merged mesh drawn with the body's transform lies where the pieces do, each in its own colour.
        var merged = group.Mesh;
        var model = body.Transform.LocalToWorld;
        var members = new[] { panel, bumper, roof };
        for (var p = 0; p < 3; p++)
        {
            var r = members[p];
            // The three colours differ, so the first merged vertex of a piece's colour marks where
            // that piece begins, and it is compared with vertex 0 of the piece's own mesh.
            var offset = Array.FindIndex(merged.colors!, c => c == r.material!.color);
            Assert.True(offset >= 0, $"{r.SceneObject.Name}'s colour is not in the merged mesh");
            // The same corner by two routes: the piece's own matrix gives the true place, the
            // merged vertex under the body's matrix gives the drawn one. They must agree within a
            // millimetre.
            var expected = Vector3.Transform(r.mesh!.vertices[0], r.Transform.LocalToWorld);
            var drawn = Vector3.Transform(merged.vertices[offset], model);
            Assert.True(Vector3.Distance(expected, drawn) < 1e-3f, $"{r.SceneObject.Name}: {drawn} drawn where {expected} is");
        }
        // All three pieces are the same box, hence three times one piece's triangles and nothing
        // left over from chrome or lens.
        Assert.Equal(3 * panel.mesh!.triangleCount, merged.triangleCount);

        // Driving on moves the body, not the pieces relative to it: nothing is merged again.
        var version = merged.Version;
        // The version would rise if the mesh were merged again, so an equal number after 20 more
        // frames of driving shows that only the transform changed.
        Frames(game, 20);
        Assert.Same(group, panel.Group);
        Assert.Equal(version, merged.Version);
    }

    // Whether it still rides where it was after the change: then it leaves and joins the group that fits it in the same frame.
    public static TheoryData<string, bool> Changes => new()
    {
        { "moved on the body", false }, { "the part between turned", true }, { "disabled", false }, { "destroyed", false },
        { "material", true }, { "colour of its material", true }, { "mesh edited", true }, { "layer", true }, { "taken off", false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void A_member_that_changes_leaves_its_group_before_the_next_frame_is_drawn(string change, bool regrouped)
    {
        using var game = new EngineHarness();
        var (body, groups) = Vehicle(game);
        var door = new SceneObject("Door");
        door.Transform.SetParent(body.Transform, worldPositionStays: false);
        // A material of its own, because one case recolours it; doing that to the static Paint
        // would also change the panel and leak into other tests.
        var paint = new Material(new Color(0.7f, 0.2f, 0.1f)) { Name = "Door paint" };
        var changing = Part("Handle", door.Transform, new Vector3(0.2f, 0f, 0f), paint);
        var staying = Part("Panel", body.Transform, new Vector3(1f, 0f, 0f), Paint);
        Frames(game, RigidGroups.StillFrames + 1);
        var group = changing.Group;
        Assert.NotNull(group);
        Assert.Same(group, staying.Group);

        switch (change)
        {
            case "moved on the body": changing.Transform.LocalPosition += Vector3.UnitY; break;
            case "the part between turned": door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
            case "disabled": changing.Enabled = false; break;
            case "destroyed": changing.SceneObject.Destroy(); break;
            case "material": changing.material = Trim; break;
            case "colour of its material": paint.color = Color.Yellow; break;
            case "mesh edited": changing.mesh!.vertices[0] += Vector3.UnitY; changing.mesh.MarkChanged(); break;
            case "layer": changing.SceneObject.Layer = 5; break;
            case "taken off": changing.Transform.SetParent(null); break;
        }
        // Read after the change but before the next frame, so a different version later can only
        // come from the group update in that frame.
        var merged = group!.Mesh.Version;
        Frames(game, 1);

        // The piece that did not change keeps its group in every case, whatever happens to its
        // neighbour.
        Assert.Same(group, staying.Group);
        if (!regrouped)
        {
            Assert.Null(changing.Group);
            // The group's mesh is down to the panel's triangles, so the handle has really been cut
            // out and is not drawn twice or left behind.
            Assert.Equal(staying.mesh!.triangleCount, group.Mesh.triangleCount);
        }
        else
        {
            // In another group, or in this one merged again as it is now.
            Assert.NotNull(changing.Group);
            // Both outcomes are right. Trim, for example, differs from the door paint only in
            // colour, so the handle may come back to the same group, but then that group must have
            // been merged anew.
            Assert.True(changing.Group != group || group.Mesh.Version != merged, "the group still draws it as it was");
        }
        if (change == "material") Assert.Contains(Trim.color, changing.Group!.Mesh.colors!);
        // The door has just moved relative to the body, so it becomes the anchor for what hangs on
        // it.
        if (change == "the part between turned") Assert.Same(door.Transform, changing.Group!.Anchor);
        if (change == "colour of its material")
        {
            // From then on its colour is set at each draw: changed again, it stays where it is.
            Assert.Same(paint, changing.Group!.Material);
            // Once a material has been seen to change colour, its pieces get a group of their own
            // under that material. The second change then needs no regrouping, which the same
            // group after another frame confirms.
            var own = changing.Group;
            paint.color = Color.Green;
            Frames(game, 1);
            Assert.Same(own, changing.Group);
        }
    }

    [Fact]
    public void A_joint_that_keeps_moving_carries_the_pieces_hung_on_it_and_they_join_when_it_holds_still()
    {
        using var game = new EngineHarness();
        var (body, groups) = Vehicle(game);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, worldPositionStays: false);
        var joint = arm.AddComponent<Posed>();
        // 0.05 rad a frame, so the arm's pose relative to the body is new in each frame and the
        // body cannot take the pieces over.
        joint.Swing = 0.05f;
        var sleeve = Part("Sleeve", arm.Transform, new Vector3(0f, -0.3f, 0f), Paint);
        var hand = Part("Hand", arm.Transform, new Vector3(0f, -0.6f, 0f), Trim);
        var chest = Part("Chest", body.Transform, Vector3.Zero, Paint);

        Frames(game, RigidGroups.StillFrames + 2);

        // The swinging arm is what the sleeve and hand ride on; the chest rides on the body.
        Assert.NotNull(sleeve.Group);
        Assert.Same(sleeve.Group, hand.Group);
        Assert.Same(arm.Transform, sleeve.Group!.Anchor);
        Assert.Same(body.Transform, chest.Group!.Anchor);

        // Held still (its pose written again unchanged every frame), the arm becomes part of the body's ride:
        // the body's group takes the pieces after a moment.
        joint.Swing = 0f;
        // One still frame is not enough to move the pieces across; without this wait a joint
        // pausing between swings would cause a merge at each pause.
        Frames(game, 1);
        Assert.Same(arm.Transform, sleeve.Group!.Anchor);
        Frames(game, RigidGroups.StillFrames + 2);
        Assert.Same(chest.Group, sleeve.Group);
        Assert.Same(chest.Group, hand.Group);

        // Swinging again, they ride on the arm again at once.
        joint.Swing = 0.05f;
        // Leaving has no such wait. A single frame drawn with the body's transform would show the
        // sleeve and hand in the wrong place, so they go back to the arm at once.
        Frames(game, 1);
        Assert.Same(arm.Transform, sleeve.Group!.Anchor);
        // The body's group has given the sleeve and hand up again and holds the chest alone.
        Assert.Equal(chest.mesh!.triangleCount, chest.Group!.Mesh.triangleCount);
    }

    [Fact]
    public void Seen_small_the_group_draws_its_wheels_and_panels_as_coarse_as_they_would_be_on_their_own()
    {
        using var game = new EngineHarness();
        var (body, _) = Vehicle(game);
        var tyre = Part("Tyre", body.Transform, new Vector3(1f, 0f, 0f), Trim,
            new MeshShape { kind = ShapeKind.Tyre, radius = 0.5f, inner = 0.3f, height = 0.4f, segments = 36 });
        var step = Part("Step", body.Transform, Vector3.Zero, Paint);
        Frames(game, RigidGroups.StillFrames + 2);
        var group = tyre.Group!;
        Assert.Same(group, step.Group);
        var model = body.Transform.LocalToWorld;
        var eye = body.Transform.Position + new Vector3(0f, 0f, 10f);

        // The last argument is the pixels a metre covers at 1 m distance. The tyre is roughly 10 m
        // from the eye, so 4000 gives about 400 px/m and the full mesh.
        Assert.Same(group.Mesh, group.MeshAt(model, eye, 4000f));
        foreach (var pixelsPerMetre in new[] { 200f, 20f })
        {
            var distance = Vector3.Distance(tyre.bounds.center, eye);
            // The group has to choose each member's level by that member's own distance: 200 and
            // 20 come to about 20 and 2 px/m at the tyre.
            var alone = tyre.MeshAt(pixelsPerMetre / distance)!;
            var drawn = group.MeshAt(model, eye, pixelsPerMetre);
            // Only the tyre gets coarser. The step is a box set as a mesh, so it keeps all its
            // triangles at each size.
            Assert.Equal(alone.triangleCount + step.mesh!.triangleCount, drawn.triangleCount);
            // Asking again with the same view must return the same mesh object, not one built
            // afresh for each draw.
            Assert.Same(drawn, group.MeshAt(model, eye, pixelsPerMetre));
        }
        Assert.True(group.MeshAt(model, eye, 20f).triangleCount < group.Mesh.triangleCount);
    }

    [Fact]
    public void Keeping_groups_up_to_date_while_they_move_allocates_nothing()
    {
        using var game = new EngineHarness();
        var (body, groups) = Vehicle(game);
        for (var i = 0; i < 30; i++) Part($"Part{i}", body.Transform, new Vector3(i * 0.2f, 0f, 0f), i % 2 == 0 ? Paint : Trim);
        var world = game.Runtime.Service<RenderWorld>();
        // These frames build the group before measuring starts, so the merge itself may allocate.
        Frames(game, RigidGroups.StillFrames + 2);
        Assert.Single(groups.Groups);

        long bytes = 0;
        for (var i = 0; i < 50; i++)
        {
            // The step stays outside the measurement: only the two updates are counted, summed
            // over 50 frames in which the body moves.
            game.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.StaticBatches.Update();
            groups.Update();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
    }
}

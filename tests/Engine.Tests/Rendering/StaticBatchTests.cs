/*
 * Checks when still mesh renderers are merged into shared batches, what the merged mesh holds, and
 * what makes a renderer drop out again. Each test creates an EngineHarness first, places boxes
 * with Box, and lets Frames alternate an engine step with StaticBatches.Update until the boxes
 * have stood still long enough. Results are read from a renderer's Batch, which is null while it
 * draws on its own, and from that batch's mesh, material and bounds. The static materials are
 * shared by the tests, so the test that changes a colour makes its own.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class StaticBatchTests
{
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Turning in each Update means that a box on the same object never keeps still from one
        /// frame to the next.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(new Vector3(0f, 1f, 0f));
    }

    static readonly Material Stone = new(new Color(0.55f, 0.54f, 0.52f)) { Name = "Stone" };
    static readonly Material Wood = new(new Color(0.42f, 0.29f, 0.18f)) { Name = "Wood" };
    /// <summary>
    /// The colour equals Wood's, so only the gloss can account for a varnished box landing in
    /// another batch than a wooden one.
    /// </summary>
    static readonly Material Varnish = new(new Color(0.42f, 0.29f, 0.18f)) { Name = "Varnish", gloss = 0.6f };

    static MeshRenderer Box(Vector3 at, Material material, Vector3? scale = null, Transform? parent = null)
    {
        var o = new SceneObject("Box");
        // The parent is set before the position, so the position is applied with the parent
        // already in place.
        if (parent is not null) o.Transform.SetParent(parent);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        // Each box asks for a mesh of its own, which lets the "mesh edited" case alter one box and
        // expect its neighbour to stay merged.
        r.mesh = Mesh.Box(Vector3.One);
        r.material = material;
        return r;
    }

    /// <summary>Frames as the window runs them: the batches are brought up to date before each frame is drawn.</summary>
    static void Frames(EngineHarness game, int count)
    {
        var batches = game.Runtime.Service<RenderWorld>().StaticBatches;
        for (var i = 0; i < count; i++)
        {
            // The step comes first so that Update sees the transforms as this frame left them; the
            // other way round, a move would reach the batches a frame late.
            game.Step();
            batches.Update();
        }
    }

    [Fact]
    public void Still_renderers_are_merged_per_look_and_patch_in_world_space_facing_out_with_their_colours()
    {
        using var game = new EngineHarness();
        var a = Box(new Vector3(1f, 0f, 1f), Stone);
        // One negative scale axis mirrors the box and reverses the winding of its triangles. The
        // merge has to turn their index order round again, or the facing check at the end fails.
        var mirrored = Box(new Vector3(5f, 2f, 3f), Stone, new Vector3(-2f, 1f, 1f));
        var wood = Box(new Vector3(2f, 0f, 2f), Wood);
        var varnished = Box(new Vector3(3f, 0f, 2f), Varnish);
        // Three chunk lengths along X puts this box well outside the patch that holds the others,
        // although it shares their material.
        var far = Box(new Vector3(3f * StaticBatches.ChunkSize, 0f, 0f), Stone);
        var batches = game.Runtime.Service<RenderWorld>().StaticBatches;

        // The two calls add up to StillFrames + 1 frames. Nothing may be merged after StillFrames
        // - 2, and everything must be by the end, so the test allows some slack around the exact
        // frame.
        Frames(game, StaticBatches.StillFrames - 2);
        Assert.Empty(batches.Batches);
        Frames(game, 3);

        // Stone and wood differ only in colour: one draw. The varnish's clear coat is another shader, and the far box another patch.
        Assert.Equal(3, batches.Batches.Count);
        Assert.Same(a.Batch, mirrored.Batch);
        Assert.Same(a.Batch, wood.Batch);
        Assert.NotSame(a.Batch, varnished.Batch);
        Assert.NotSame(a.Batch, far.Batch);
        var batch = a.Batch!;
        Assert.True(batch.Baked);
        Assert.Equal(Color.White, batch.Material.color);
        Assert.Equal(0.6f, varnished.Batch!.Material.gloss);
        var merged = batch.Mesh;
        Assert.Equal(a.mesh!.triangleCount * 3, merged.triangleCount);
        // Each member's vertices carry its material's colour, the batch's material is white.
        var perBox = a.mesh.vertexCount;
        // The ranges rely on members being merged in the order they were created: the two stone
        // boxes fill the first 2 * perBox vertices and the wooden one the next perBox.
        Assert.All(merged.colors!.AsSpan(0, 2 * perBox).ToArray(), c => Assert.Equal(Stone.color, c));
        Assert.All(merged.colors!.AsSpan(2 * perBox, perBox).ToArray(), c => Assert.Equal(Wood.color, c));
        // The union of the three world-space bounds is compared exactly, without tolerance, so the
        // merged vertices must reach the same floats as the renderers' own bounds.
        var expected = Bounds.FromMinMax(Vector3.Min(Vector3.Min(a.bounds.min, mirrored.bounds.min), wood.bounds.min),
            Vector3.Max(Vector3.Max(a.bounds.max, mirrored.bounds.max), wood.bounds.max));
        Assert.Equal(expected.min, merged.bounds.min);
        Assert.Equal(expected.max, merged.bounds.max);
        // Every triangle, the mirrored box's too, winds counter-clockwise about its normal.
        for (var t = 0; t < merged.indices.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. A positive dot product with the first corner's normal therefore
            // means the face looks outwards.
            var (p0, p1, p2) = (merged.vertices[merged.indices[t]], merged.vertices[merged.indices[t + 1]], merged.vertices[merged.indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), merged.normals[merged.indices[t]]) > 0f, $"triangle {t / 3} faces in");
        }
        // The casters of the first patch: both stone boxes, the wooden one and the varnished one.
        var casters = Assert.Single(batches.Casters, c => c.ChunkX == 0 && c.ChunkZ == 0);
        Assert.Equal(a.mesh.triangleCount * 4, casters.Mesh.triangleCount);
    }

    [Fact]
    public void A_shared_material_whose_colour_changes_shows_the_new_colour_on_every_member()
    {
        using var game = new EngineHarness();
        var paint = new Material(new Color(0.8f, 0.1f, 0.1f)) { Name = "Paint" };
        var first = Box(Vector3.Zero, paint);
        var second = Box(new Vector3(3f, 0f, 0f), paint);
        var stone = Box(new Vector3(6f, 0f, 0f), Stone);
        Frames(game, StaticBatches.StillFrames + 1);
        // Paint and stone start out in one batch with colours baked into the vertices, which is
        // why a later colour change cannot simply show through.
        var baked = stone.Batch;
        Assert.Same(baked, first.Batch);

        paint.color = new Color(0.1f, 0.1f, 0.8f);
        Frames(game, 1);

        // Both leave before the next draw (each draws on its own, in the new colour); the stone stays merged.
        Assert.Null(first.Batch);
        Assert.Null(second.Batch);
        Assert.Same(baked, stone.Batch);
        // The batch object survives, but its mesh is rebuilt with the stone box as the only
        // member.
        Assert.Equal(stone.mesh!.triangleCount, baked!.Mesh.triangleCount);

        // Kept still again, they merge into a batch of their own material, whose colour is set at each draw.
        Frames(game, StaticBatches.StillFrames + 1);
        var own = first.Batch;
        Assert.NotNull(own);
        Assert.Same(own, second.Batch);
        // An unbaked batch draws with the paint material itself, so the change to green below
        // needs no rebuild and no member has to leave.
        Assert.False(own!.Baked);
        Assert.Same(paint, own.Material);
        paint.color = Color.Green;
        Frames(game, 1);
        Assert.Same(own, first.Batch);
    }

    [Fact]
    public void Keeping_merged_renderers_up_to_date_allocates_nothing()
    {
        using var game = new EngineHarness();
        for (var i = 0; i < 40; i++) Box(new Vector3(i * 3f, 0f, i % 5), i % 2 == 0 ? Stone : Wood);
        var batches = game.Runtime.Service<RenderWorld>().StaticBatches;
        // Merging is over before measuring starts, since building the batches may allocate; the
        // check after it keeps the test from passing with nothing merged.
        Frames(game, StaticBatches.StillFrames + 2);
        Assert.NotEmpty(batches.Batches);

        long bytes = 0;
        for (var i = 0; i < 50; i++)
        {
            // The step stays outside the measured span, so only what Update allocates on this
            // thread is counted.
            game.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            batches.Update();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void What_can_move_by_itself_or_shows_through_is_left_on_its_own()
    {
        using var game = new EngineHarness();
        var spinning = Box(Vector3.Zero, Stone);
        spinning.SceneObject.AddComponent<Spinner>();
        var body = new SceneObject("Body");
        // A kinematic body is not moved by gravity, and nothing here moves it, so its child box is
        // kept out because of the body and not because of any motion.
        body.AddComponent<Rigidbody>().isKinematic = true;
        var onBody = Box(Vector3.One, Stone, parent: body.Transform);
        var glass = Box(Vector3.UnitX, new Material(Color.White, transparent: true) { Name = "Glass" });
        // This plain box is the control: its being merged proves that enough frames have passed
        // for the other three to have joined.
        var still = Box(-Vector3.UnitX, Stone);

        Frames(game, StaticBatches.StillFrames + 2);

        Assert.NotNull(still.Batch);
        Assert.Null(spinning.Batch);
        Assert.Null(onBody.Batch);
        Assert.Null(glass.Batch);
    }

    /// <summary>
    /// Each name has to match a case of the switch below; a name without one would change nothing,
    /// and the test would fail because the box stays merged.
    /// </summary>
    public static TheoryData<string> Changes => ["moved", "parent moved", "disabled", "destroyed", "material", "mesh edited", "layer"];

    [Theory, MemberData(nameof(Changes))]
    public void A_member_that_changes_leaves_its_batch_before_the_next_frame_is_drawn(string change)
    {
        using var game = new EngineHarness();
        var parent = new SceneObject("Group");
        var changing = Box(Vector3.Zero, Stone, parent: parent.Transform);
        var staying = Box(new Vector3(4f, 0f, 0f), Stone);
        Frames(game, StaticBatches.StillFrames + 1);
        var batch = changing.Batch;
        Assert.NotNull(batch);
        Assert.Same(batch, staying.Batch);

        switch (change)
        {
            case "moved": changing.Transform.Position += Vector3.UnitY; break;
            // The box sits at its parent's origin, so this turns it without shifting it: a check
            // of position alone would miss the change.
            case "parent moved": parent.Transform.Rotate(new Vector3(0f, 30f, 0f)); break;
            case "disabled": changing.Enabled = false; break;
            case "destroyed": changing.SceneObject.Destroy(); break;
            // Wood could share a batch with stone, yet the box must still leave, because its old
            // colour is baked into the merged vertices.
            case "material": changing.material = Wood; break;
            // Writing into the vertex array gives no signal by itself, so MarkChanged has to
            // follow the edit.
            case "mesh edited": changing.mesh!.vertices[0] += Vector3.UnitY; changing.mesh.MarkChanged(); break;
            case "layer": changing.SceneObject.Layer = 5; break;
        }
        game.Step();
        game.Runtime.Service<RenderWorld>().StaticBatches.Update();

        Assert.Null(changing.Batch);
        Assert.Same(batch, staying.Batch);
        Assert.Equal(staying.mesh!.triangleCount, batch!.Mesh.triangleCount);
        // Matching bounds show that the batch has shrunk to the remaining box and kept nothing of
        // the one that left.
        Assert.Equal(staying.bounds, batch.Bounds);
    }

    [Fact]
    public void A_moved_renderer_that_keeps_still_again_is_merged_again()
    {
        using var game = new EngineHarness();
        var box = Box(Vector3.Zero, Stone);
        Frames(game, StaticBatches.StillFrames + 1);
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        Frames(game, 1);
        Assert.Null(box.Batch);

        // The count of still frames starts afresh after the move, so the full wait is needed
        // again.
        Frames(game, StaticBatches.StillFrames + 1);

        Assert.NotNull(box.Batch);
        // The bounds must be those at the new height of 3, which rules out a batch reused with the
        // old vertices.
        Assert.Equal(box.bounds, box.Batch!.Bounds);
    }
}

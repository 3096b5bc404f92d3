using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class StaticBatchTests
{
    sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.Rotate(new Vector3(0f, 1f, 0f));
    }

    static readonly Material Stone = new() { Name = "Stone" };
    static readonly Material Wood = new() { Name = "Wood" };

    static MeshRenderer Box(Vector3 at, Material material, Vector3? scale = null, Transform? parent = null)
    {
        var o = new SceneObject("Box");
        if (parent is not null) o.Transform.SetParent(parent);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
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
            game.Step();
            batches.Update();
        }
    }

    [Fact]
    public void Still_renderers_are_merged_per_material_and_patch_in_world_space_facing_out()
    {
        using var game = new EngineHarness();
        var a = Box(new Vector3(1f, 0f, 1f), Stone);
        var mirrored = Box(new Vector3(5f, 2f, 3f), Stone, new Vector3(-2f, 1f, 1f));
        var other = Box(new Vector3(2f, 0f, 2f), Wood);
        var far = Box(new Vector3(3f * StaticBatches.ChunkSize, 0f, 0f), Stone);
        var batches = game.Runtime.Service<RenderWorld>().StaticBatches;

        Frames(game, StaticBatches.StillFrames - 2);
        Assert.Empty(batches.Batches);
        Frames(game, 3);

        Assert.Equal(3, batches.Batches.Count);
        Assert.Same(a.Batch, mirrored.Batch);
        Assert.NotSame(a.Batch, other.Batch);
        Assert.NotSame(a.Batch, far.Batch);
        var merged = a.Batch!.Mesh;
        Assert.Equal(a.mesh!.triangleCount * 2, merged.triangleCount);
        var expected = Bounds.FromMinMax(Vector3.Min(a.bounds.min, mirrored.bounds.min), Vector3.Max(a.bounds.max, mirrored.bounds.max));
        Assert.Equal(expected.min, merged.bounds.min);
        Assert.Equal(expected.max, merged.bounds.max);
        // Every triangle, the mirrored box's too, winds counter-clockwise about its normal.
        for (var t = 0; t < merged.indices.Length; t += 3)
        {
            var (p0, p1, p2) = (merged.vertices[merged.indices[t]], merged.vertices[merged.indices[t + 1]], merged.vertices[merged.indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), merged.normals[merged.indices[t]]) > 0f, $"triangle {t / 3} faces in");
        }
        // The casters of the first patch: both stone boxes and the wooden one.
        var casters = Assert.Single(batches.Casters, c => c.ChunkX == 0 && c.ChunkZ == 0);
        Assert.Equal(a.mesh.triangleCount * 3, casters.Mesh.triangleCount);
    }

    [Fact]
    public void What_can_move_by_itself_or_shows_through_is_left_on_its_own()
    {
        using var game = new EngineHarness();
        var spinning = Box(Vector3.Zero, Stone);
        spinning.SceneObject.AddComponent<Spinner>();
        var body = new SceneObject("Body");
        body.AddComponent<Rigidbody>().isKinematic = true;
        var onBody = Box(Vector3.One, Stone, parent: body.Transform);
        var glass = Box(Vector3.UnitX, new Material(Color.White, transparent: true) { Name = "Glass" });
        var still = Box(-Vector3.UnitX, Stone);

        Frames(game, StaticBatches.StillFrames + 2);

        Assert.NotNull(still.Batch);
        Assert.Null(spinning.Batch);
        Assert.Null(onBody.Batch);
        Assert.Null(glass.Batch);
    }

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
            case "parent moved": parent.Transform.Rotate(new Vector3(0f, 30f, 0f)); break;
            case "disabled": changing.Enabled = false; break;
            case "destroyed": changing.SceneObject.Destroy(); break;
            case "material": changing.material = Wood; break;
            case "mesh edited": changing.mesh!.vertices[0] += Vector3.UnitY; changing.mesh.MarkChanged(); break;
            case "layer": changing.SceneObject.Layer = 5; break;
        }
        game.Step();
        game.Runtime.Service<RenderWorld>().StaticBatches.Update();

        Assert.Null(changing.Batch);
        Assert.Same(batch, staying.Batch);
        Assert.Equal(staying.mesh!.triangleCount, batch!.Mesh.triangleCount);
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

        Frames(game, StaticBatches.StillFrames + 1);

        Assert.NotNull(box.Batch);
        Assert.Equal(box.bounds, box.Batch!.Bounds);
    }
}

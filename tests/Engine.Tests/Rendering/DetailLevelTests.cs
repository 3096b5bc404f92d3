/*
 * Checks which mesh MeshRenderer.MeshAt hands out for a given number of pixels per metre. Shapes
 * with many segments get coarser meshes as that number falls, shared between renderers of equal
 * shape, while other renderers keep their own mesh.
 */
using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class DetailLevelTests
{
    static MeshRenderer Shaped(MeshShape shape)
    {
        var r = new SceneObject(shape.kind.ToString()).AddComponent<MeshRenderer>();
        r.shape = shape;
        return r;
    }

    [Theory]
    [InlineData(ShapeKind.Tyre)]
    [InlineData(ShapeKind.Rim)]
    [InlineData(ShapeKind.Arch)]
    [InlineData(ShapeKind.RoundedBox)]
    public void A_vehicle_part_seen_small_draws_a_coarser_shared_mesh_of_the_same_size(ShapeKind kind)
    {
        using var game = new EngineHarness();
        var shape = new MeshShape { kind = kind, radius = 0.5f, inner = 0.3f, height = 0.4f, segments = 36, size = new Vector3(2f, 1f, 4f), bevel = 0.1f };
        var a = Shaped(shape);
        // A copy with equal values, so the shared coarse mesh below has to be found by what the
        // shape describes, not by which instance it is.
        var b = Shaped(shape with { });

        // Near, every segment; at a few pixels a metre, fewer triangles that still fill the same box.
        Assert.Same(a.mesh, a.MeshAt(400f));
        var full = a.mesh!;
        var previous = full.triangleCount;
        foreach (var pixelsPerMetre in new[] { 20f, 2f })
        {
            var coarse = a.MeshAt(pixelsPerMetre)!;
            Assert.True(coarse.triangleCount < previous, $"{kind} at {pixelsPerMetre} px/m: {coarse.triangleCount} triangles, not fewer than {previous}");
            Assert.Same(coarse, b.MeshAt(pixelsPerMetre));
            Assert.True(Vector3.Distance(full.bounds.min, coarse.bounds.min) < 0.02f && Vector3.Distance(full.bounds.max, coarse.bounds.max) < 0.02f,
                $"{kind} at {pixelsPerMetre} px/m spans {coarse.bounds}, the full one {full.bounds}");
            // Each level is measured against the one before: 20 px/m must beat the full mesh, and
            // 2 px/m must beat 20.
            previous = coarse.triangleCount;
        }
    }

    [Fact]
    public void A_mesh_set_in_code_or_a_shape_without_detail_to_spare_is_drawn_as_it_is()
    {
        using var game = new EngineHarness();
        var coded = new SceneObject("Coded").AddComponent<MeshRenderer>();
        coded.mesh = Mesh.Cylinder(0.5f, 1f, 36);
        var box = Shaped(new MeshShape { kind = ShapeKind.Box });
        // The same tyre as above with 8 segments in place of 36, already too few to thin out, even
        // at 1 px/m.
        var plainTyre = Shaped(new MeshShape { kind = ShapeKind.Tyre, radius = 0.5f, inner = 0.3f, height = 0.4f, segments = 8 });

        Assert.Same(coded.mesh, coded.MeshAt(1f));
        Assert.Same(box.mesh, box.MeshAt(1f));
        Assert.Same(plainTyre.mesh, plainTyre.MeshAt(1f));
    }
}

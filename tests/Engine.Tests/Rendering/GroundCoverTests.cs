using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class GroundCoverTests
{
    /// <summary>
    /// 120 m square, 2 m cells: flat meadow west of x = 10, a 45° bank up to a 10 m shelf from x = 10 to 20,
    /// a gentle 16° slope beyond, with a 7 m road cut north to south along x = −30.
    /// </summary>
    static Heightmap Valley()
    {
        var map = Heightmap.FromFunction(120f, 120f, 60, 60, (x, _) =>
            x < 10f ? 0f : x < 20f ? x - 10f : 10f + (x - 20f) * 0.29f);
        map.CutRoad([new Vector3(-30f, 0f, -60f), new Vector3(-30f, 0f, 60f)], 7f);
        return map;
    }

    static (int X, int Z) Grid(Heightmap map, float x, float z) =>
        ((int)MathF.Round((x - map.Origin.X) / map.CellSizeX), (int)MathF.Round((z - map.Origin.Y) / map.CellSizeZ));

    [Theory]
    [InlineData(15f, 0f, 2)]     // the 45° bank: rock
    [InlineData(-26f, 6f, 1)]     // half a metre past the road's edge: a worn, bare verge
    [InlineData(-26f, -20f, 1)]
    public void Each_kind_of_ground_is_covered_by_its_own_layer(float x, float z, int layer)
    {
        var map = Valley();
        var shares = GroundCover.Shares(map, seed: 3);
        var (gx, gz) = Grid(map, x, z);
        var s = shares[gz * map.CountX + gx];
        float[] v = [s.R, s.G, s.B, s.A];
        Assert.True(v[layer] >= 0.5f, $"({x}, {z}): shares {s} should be mostly layer {layer}");
    }

    [Fact]
    public void The_shares_add_up_to_one_and_the_open_meadow_is_mostly_grass()
    {
        var map = Valley();
        var shares = GroundCover.Shares(map, seed: 3);
        Assert.All(shares, s =>
        {
            Assert.InRange(s.R + s.G + s.B + s.A, 0.999f, 1.001f);
            Assert.True(s.R >= 0f && s.G >= 0f && s.B >= 0f && s.A >= 0f, $"a negative share in {s}");
        });
        // The meadow between the road's verge and the bank: grass, with patches of bare dirt and mud, never rock.
        var meadow = new List<Color>();
        for (var z = -50f; z <= 50f; z += 2f)
        for (var x = -16f; x <= 4f; x += 2f)
        {
            var (gx, gz) = Grid(map, x, z);
            meadow.Add(shares[gz * map.CountX + gx]);
        }
        Assert.True(meadow.Average(s => s.R) > 0.7f, $"the meadow is {meadow.Average(s => s.R):P0} grass");
        Assert.True(meadow.Max(s => s.B) < 0.05f, "no rock on flat ground");
        // Far from the road the verge's dirt is gone: the same ground without the road has the same cover.
        var uncut = Heightmap.FromFunction(120f, 120f, 60, 60, (x, _) => x < 10f ? 0f : x < 20f ? x - 10f : 10f + (x - 20f) * 0.29f);
        var plain = GroundCover.Shares(uncut, seed: 3);
        var (fx, fz) = Grid(map, 0f, 0f);
        Assert.Equal(plain[fz * map.CountX + fx], shares[fz * map.CountX + fx]);
        Assert.NotEqual(plain[fz * map.CountX + Grid(map, -25f, 0f).X], shares[fz * map.CountX + Grid(map, -25f, 0f).X]);
    }

    [Fact]
    public void A_layered_terrain_carries_each_grid_points_shares_at_its_corners()
    {
        var map = Valley();
        var shares = GroundCover.Shares(map, seed: 5);
        var mesh = map.ToMesh(seed: 5, layered: true);
        Assert.NotNull(mesh.colors);
        for (var v = 0; v < mesh.vertexCount; v += 97)
        {
            var p = mesh.vertices[v];
            var (gx, gz) = Grid(map, p.X, p.Z);
            Assert.Equal(shares[gz * map.CountX + gx], mesh.colors![v]);
        }
        // Unlayered, the old per-face brightness jitter stays.
        Assert.All(map.ToMesh(seed: 5).colors!, c => Assert.True(c.R == c.G && c.G == c.B));
    }

    [Fact]
    public void A_layered_road_gives_every_point_its_distance_across_and_to_the_nearer_edge()
    {
        var map = Heightmap.FromFunction(60f, 60f, 30, 30, (x, z) => 0.05f * x);
        var road = Mesh.Road([new Vector3(0f, 0f, -20f), new Vector3(10f, 0f, 20f)], 6f, map.HeightAt, 1f, layered: true);
        Assert.All(road.uvs, uv =>
        {
            Assert.InRange(uv.X, -3.0001f, 3.0001f);
            Assert.Equal(3f - MathF.Abs(uv.X), uv.Y, 4);
        });
        Assert.Contains(road.uvs, uv => MathF.Abs(uv.X) < 1e-4f);          // the centre line is a row of points
        Assert.Contains(road.uvs, uv => MathF.Abs(uv.Y) < 1e-4f);
        // Without a ground too, the centre line is there for the edges to be measured from.
        var flat = Mesh.Road([Vector3.Zero, new Vector3(0f, 0f, -10f)], 4f, null, float.MaxValue, layered: true);
        Assert.Contains(flat.uvs, uv => MathF.Abs(uv.X) < 1e-4f && MathF.Abs(uv.Y - 2f) < 1e-4f);
    }
}

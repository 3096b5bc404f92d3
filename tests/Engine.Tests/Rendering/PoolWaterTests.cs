using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

/// <summary>Pool shapes: the sheet and its depths, the ground shaping the shore, and the water lookup that gameplay asks.</summary>
public class PoolWaterTests
{
    static readonly Material WaterMaterial = new(new Color(0.24f, 0.56f, 0.72f, 0.75f), transparent: true) { water = true };

    static MeshRenderer Pool(Vector3 at, float yaw = 0f, Vector3? scale = null, Material? material = null, Vector3? size = null, float wobble = 0f)
    {
        // Set up before it is switched on, as a scene file's renderer is: it tells the world it is water when enabled.
        var o = new SceneObject("Pond");
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        var s = size ?? new Vector3(10f, 0f, 10f);
        r.shape = new MeshShape { kind = ShapeKind.Pool, size = s, bevel = 5f, wobble = wobble, seed = 4, height = 0.9f, segments = 48, rings = 6 };
        r.material = material ?? WaterMaterial;
        o.SetActive(true);
        return r;
    }

    [Fact]
    public void A_pool_is_a_sheet_facing_up_deep_in_the_middle_and_shallow_at_its_edge()
    {
        var outline = new PoolOutline(12f, 8f, 4f, 0.15f, 9);
        var mesh = Mesh.Pool(outline, 0.9f, 48, 6);

        for (var t = 0; t < mesh.indices.Length; t += 3)
        {
            var n = Mesh.FaceNormal(mesh.vertices[mesh.indices[t]], mesh.vertices[mesh.indices[t + 1]], mesh.vertices[mesh.indices[t + 2]]);
            Assert.True(n.Y > 0.99f, $"triangle {t / 3} faces {n}");
        }
        Assert.Equal(0.9f, mesh.colors![0].A, 3);
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var v = mesh.vertices[i];
            var fraction = outline.Fraction(v.X, v.Z);
            Assert.True(fraction <= 1.001f, $"vertex {v} lies outside the outline");
            if (fraction > 0.999f) Assert.Equal(0f, mesh.colors[i].A);
        }
        // A wobbly edge: the reach varies around the outline, and it comes back to where it started.
        var reaches = Enumerable.Range(0, 64).Select(k => outline.Reach(MathF.Tau * k / 64f)).ToArray();
        Assert.True(reaches.Max() - reaches.Min() > 0.5f);
        Assert.Equal(outline.Reach(0f), outline.Reach(MathF.Tau), 3);
    }

    [Fact]
    public void Ground_rising_to_the_surface_makes_the_water_there_shore()
    {
        // A bank sloping up along +x: under water at the west side, above it past x = 1.
        var mesh = Mesh.Pool(new PoolOutline(10f, 10f, 5f, 0f, 1), 0.9f, 48, 8, (x, _) => 0.3f * (x - 1f));
        var dry = 0;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var v = mesh.vertices[i];
            if (v.X >= 1f)
            {
                Assert.Equal(0f, mesh.colors![i].A);
                dry++;
            }
        }
        Assert.True(dry > 20);
        Assert.True(mesh.colors![0].A > 0.5f, "the middle, 0.3 m under water, is open water");
    }

    public static TheoryData<Vector3, bool> Points => new()
    {
        { new Vector3(20f, 1.8f, -30f), true },      // the middle, a little under the surface
        { new Vector3(20f, 2.04f, -30f), true },     // just above it: within the tolerance
        { new Vector3(20f, 2.5f, -30f), false },     // well above it
        { new Vector3(27.5f, 1.8f, -30f), true },    // along the stretched axis (the pool is 16 m across in x)
        { new Vector3(20f, 1.8f, -22.5f), false },   // as far along z, outside (10 m across in z)
        { new Vector3(40f, 1.8f, -30f), false },
    };

    [Theory, MemberData(nameof(Points))]
    public void Gameplay_finds_a_point_in_the_water_inside_a_scaled_pool_and_under_its_surface(Vector3 point, bool inWater)
    {
        using var game = new EngineHarness();
        Pool(new Vector3(20f, 2f, -30f), scale: new Vector3(1.6f, 1f, 1f));
        Assert.Equal(inWater, Water.Covers(point));
    }

    [Fact]
    public void Only_enabled_pools_in_a_water_material_count_as_water()
    {
        using var game = new EngineHarness();
        var bank = Pool(new Vector3(0f, 0.5f, 0f), material: new Material(Color.Black));
        var pond = Pool(new Vector3(0f, 0.2f, 0f), yaw: 35f);
        Assert.True(Water.TryHeightAt(new Vector3(2f, 0f, 1f), out var height));
        Assert.Equal(0.2f, height, 4);

        pond.Enabled = false;
        Assert.False(Water.TryHeightAt(new Vector3(2f, 0f, 1f), out _));
        pond.Enabled = true;
        Assert.True(Water.Covers(new Vector3(2f, 0.1f, 1f)));
        pond.SceneObject.Destroy();
        game.Step();
        Assert.False(Water.Covers(new Vector3(2f, 0.1f, 1f)));
        Assert.NotNull(bank);
    }
}

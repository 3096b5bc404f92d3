/*
 * Checks generated geometry by measuring the triangles themselves instead of comparing with stored
 * meshes. Solids are tested for size, for winding and for closure, the last by summing area
 * vectors, which cancel out over a closed surface. Terrain and road tests compare Heightmap's
 * answers with MeshHit, a plain search through the triangles that shares no code with the height
 * lookup. Vehicle parts may be hollow or dished, so their winding is judged by counting ray
 * crossings with Crosses. Random samples use fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>The generated meshes: flat shading, winding, closure, bounds; terrain heights and roads on them.</summary>
public class MeshTests
{
    /// <summary>
    /// The sizes are the full extents of what Make builds and must change with it: the cylinder of
    /// radius 0.5 and height 2 gives (1, 2, 1).
    /// </summary>
    public static TheoryData<string, Vector3> Solids => new()
    {
        { "box", new Vector3(2, 1, 4) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "cone", new Vector3(1.2f, 3, 1.2f) },
        { "sphere", new Vector3(2, 2, 2) },
        { "capsule", new Vector3(1, 3, 1) },
    };

    /// <summary>
    /// The last arm takes any other name, so a new row in Solids needs its own arm or it will be
    /// tested as a capsule.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 4)),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "cone" => Mesh.Cone(0.6f, 3f, 8),
        "sphere" => Mesh.Sphere(1f, 8, 6),
        _ => Mesh.Capsule(0.5f, 3f, 8, 6),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_flat_shaded_and_wound_to_face_outwards(string kind, Vector3 size)
    {
        var mesh = Make(kind);
        Assert.True(mesh.triangleCount >= 8);
        // Three vertices for each triangle means none is shared, which lets each corner carry its
        // own face's normal.
        Assert.Equal(mesh.triangleCount * 3, mesh.vertexCount);
        // Sums each face's normal times its area. Over a closed, consistently wound surface the
        // sum is zero; a missing face leaves its own area vector over.
        var flux = Vector3.Zero;
        for (var t = 0; t < mesh.indices.Length; t += 3)
        {
            Vector3 a = mesh.vertices[mesh.indices[t]], b = mesh.vertices[mesh.indices[t + 1]], c = mesh.vertices[mesh.indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // A sliver with almost no area has no dependable normal, and leaving it out changes
            // the sum by next to nothing.
            if (cross.Length() < 1e-6f) continue;
            var face = Vector3.Normalize(cross);
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(mesh.normals[mesh.indices[t + k]], face) < 1e-4f, $"{kind}: triangle {t / 3} is not flat shaded");
            // These solids are convex and centred on the origin, so an outward face points the
            // same way as the line from the origin to its centroid.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{kind}: triangle {t / 3} faces inwards (it would be culled from outside)");
            flux += cross * 0.5f;
        }
        Assert.True(flux.Length() < 1e-3f, $"{kind} has a hole: its faces do not close ({flux})");
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-3f, $"{kind} is {mesh.bounds.size}, not {size}");
        Assert.True(mesh.bounds.center.Length() < 1e-3f, $"{kind} is not centred");
    }

    [Fact]
    public void Terrain_heights_are_the_heights_of_its_mesh_and_its_faces_point_up()
    {
        var map = Heightmap.FromFunction(40f, 30f, 8, 6, (x, z) => 3f * MathF.Sin(x * 0.2f) + 0.1f * z * z - x * 0.05f);
        Assert.Equal(new Vector2(-20f, -15f), map.Origin);
        // The corner worked out by hand: x = -20 gives 3·sin(-4) and -(-20)·0.05 = 1, z = -15
        // gives 0.1·225 = 22.5, about 25.77 in all.
        Assert.Equal(3f * MathF.Sin(-4f) + 22.5f + 1f, map.HeightAt(-20f, -15f), 3);
        var mesh = map.ToMesh(colorJitter: 0f);
        Assert.All(mesh.normals, n => Assert.True(n.Y > 0f));

        var random = new Random(5);
        // Points between the grid's corners show whether HeightAt and NormalAt use the same split
        // of each cell into triangles as ToMesh; a different diagonal would give other heights
        // there.
        for (var i = 0; i < 300; i++)
        {
            float x = random.NextSingle() * 40f - 20f, z = random.NextSingle() * 30f - 15f;
            var hit = MeshHit(mesh, x, z);
            Assert.True(hit is not null, $"no triangle under ({x}, {z})");
            Assert.Equal(hit.Value.Height, map.HeightAt(x, z), 3);
            Assert.True(Vector3.Distance(hit.Value.Normal, map.NormalAt(x, z)) < 1e-3f, $"the normal at ({x}, {z}) is not its triangle's");
        }
        // Beyond the edge the edge heights carry on.
        Assert.Equal(map.HeightAt(20f, 0f), map.HeightAt(35f, 0f), 4);
        // Both coordinates are out of range here, so the answer is the height of the nearest
        // corner.
        Assert.Equal(map.HeightAt(-20f, -15f), map.HeightAt(-90f, -60f), 4);
    }

    [Fact]
    public void A_road_cut_into_hills_lies_on_them_everywhere_and_runs_along_its_path()
    {
        // The order matters: the road is cut into the map first, then the road mesh and the ground
        // mesh are both built from the altered map.
        var map = Heightmap.Hills(200f, 200f, 50, 14f, 11);
        Vector3[] path = [new(0, 0, 60), new(1, 0, 10), new(-3, 0, -25), new(-10, 0, -60), new(6, 0, -90)];
        const float width = 7f;
        var before = map.HeightAt(60f, 60f);
        map.CutRoad(path, width);
        // The point (60, 60) is about 60 m from the path, so the cut must leave it exactly as it
        // was.
        Assert.Equal(before, map.HeightAt(60f, 60f));

        var road = Mesh.Road(path, width, map);
        var ground = map.ToMesh(colorJitter: 0f);
        var length = 0f;
        // The length is measured in plan, ignoring height. It comes to about 154.9, so at width 7
        // the largest V should be near 22.1: the texture repeats once for each road width
        // travelled.
        for (var i = 1; i < path.Length; i++) length += Vector2.Distance(new(path[i].X, path[i].Z), new(path[i - 1].X, path[i - 1].Z));
        Assert.InRange(road.uvs.Max(uv => uv.Y), length / width * 0.98f, length / width * 1.02f);

        var random = new Random(2);
        var worst = float.MinValue;
        var where = Vector3.Zero;
        for (var t = 0; t < road.indices.Length; t += 3)
        {
            Vector3 a = road.vertices[road.indices[t]], b = road.vertices[road.indices[t + 1]], c = road.vertices[road.indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "a road triangle faces down");
            Assert.True(DistanceToPath(path, a) <= width / 2f + 0.01f, $"{a} is off the road");
            for (var k = 0; k < 6; k++)
            {
                float u = random.NextSingle(), v = random.NextSingle();
                // Two random numbers cover a parallelogram; folding the half where u + v exceeds 1
                // back over the diagonal keeps the point inside the triangle, so (0.8, 0.6)
                // becomes (0.2, 0.4).
                if (u + v > 1f) (u, v) = (1f - u, 1f - v);
                var p = a + (b - a) * u + (c - a) * v;
                // Ground height minus road height: negative where the road lies on top, positive
                // where the ground would show through.
                var poke = (MeshHeight(ground, p.X, p.Z) ?? float.NaN) - p.Y;
                if (!(poke <= worst)) (worst, where) = (poke, p);
            }
        }
        // The highest ground sample must still be more than 2 cm below the road's surface.
        Assert.True(worst < -0.02f, $"the ground comes within {-worst:F3} m of the road's top at {where}");
    }

    /// <summary>
    /// Works in plan, on x and z only, and returns the smallest distance to any segment.
    /// Consecutive path points must differ in x or z, because each segment's squared length is a
    /// divisor.
    /// </summary>
    static float DistanceToPath(Vector3[] path, Vector3 p)
    {
        var best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (var i = 1; i < path.Length; i++)
        {
            Vector2 a = new(path[i - 1].X, path[i - 1].Z), ab = new Vector2(path[i].X, path[i].Z) - a;
            // The clamp holds the nearest point on the segment: without it, a point beyond an end
            // would be measured against the endless line.
            var t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    internal static float? MeshHeight(Mesh mesh, float x, float z) => MeshHit(mesh, x, z)?.Height;

    /// <summary>The height and normal of the mesh triangle straight under (x, z), found by brute force.</summary>
    internal static (float Height, Vector3 Normal)? MeshHit(Mesh mesh, float x, float z)
    {
        for (var t = 0; t < mesh.indices.Length; t += 3)
        {
            Vector3 a = mesh.vertices[mesh.indices[t]], b = mesh.vertices[mesh.indices[t + 1]], c = mesh.vertices[mesh.indices[t + 2]];
            // Twice the triangle's signed area seen from above; near zero it stands on edge and
            // has no single height at (x, z).
            var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            var w1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            var w2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            var w3 = 1f - w1 - w2;
            // The weights are all non-negative inside the triangle. The small allowance keeps a
            // point on a shared edge from slipping between two triangles through rounding.
            if (w1 < -1e-5f || w2 < -1e-5f || w3 < -1e-5f) continue;
            // The first match in index order wins, which suits terrain with one layer. The normal
            // is the first corner's, so it is the face's only on a flat-shaded mesh.
            return (w1 * a.Y + w2 * b.Y + w3 * c.Y, mesh.normals[mesh.indices[t]]);
        }
        return null;
    }
    /// <summary>
    /// The arch alone is not centred on the origin: it stands on y = 0, so its 0.8 height puts the
    /// centre at 0.4, and its outer radius of 0.8 gives the 1.6 length.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> VehicleParts => new()
    {
        // Shape, its size, the centre of its bounds.
        { "rounded box", new Vector3(2, 1, 4), Vector3.Zero },
        { "tyre", new Vector3(1, 0.36f, 1), Vector3.Zero },
        { "rim", new Vector3(0.6f, 0.4f, 0.6f), Vector3.Zero },
        { "arch", new Vector3(0.5f, 0.8f, 1.6f), new Vector3(0, 0.4f, 0) },
    };

    static Mesh MakePart(string kind) => kind switch
    {
        "rounded box" => Mesh.RoundedBox(new Vector3(2, 1, 4), 0.3f, 3),
        "tyre" => Mesh.Tyre(0.5f, 0.36f, 0.3f, 32),
        "rim" => Mesh.Rim(0.3f, 0.4f, 24),
        _ => Mesh.Arch(0.8f, 0.7f, 0.5f, 16),
    };

    /// <summary>
    /// Rings and dished shapes are not convex, so each triangle is checked from a point just in front of
    /// it: a ray from there must cross the surface an even number of times (it starts outside).
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleParts))]
    public void Vehicle_parts_are_closed_solids_wound_to_face_outwards(string kind, Vector3 size, Vector3 center)
    {
        var mesh = MakePart(kind);
        var v = mesh.vertices;
        var ix = mesh.indices;
        var flux = Vector3.Zero;
        // A slanted direction keeps the ray from running along axis-aligned faces or straight
        // through their edges, where crossings could be miscounted.
        var ray = Vector3.Normalize(new Vector3(0.31f, 0.83f, -0.47f));
        for (var t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = v[ix[t]], b = v[ix[t + 1]], c = v[ix[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Added before the sliver check, so here even the smallest triangles count towards
            // closure.
            flux += cross * 0.5f;
            if (cross.Length() < 1e-7f) continue;
            // Starts just off the face, on the side its winding calls the front. If the winding is
            // wrong this point is inside the solid, and the ray leaves through an odd number of
            // faces.
            var front = (a + b + c) / 3f + Vector3.Normalize(cross) * 1e-3f;
            var hits = 0;
            for (var u = 0; u < ix.Length; u += 3)
                if (Crosses(front, ray, v[ix[u]], v[ix[u + 1]], v[ix[u + 2]])) hits++;
            Assert.True(hits % 2 == 0, $"{kind}: triangle {t / 3} faces into the solid (it would be culled from outside)");
        }
        Assert.True(flux.Length() < 1e-3f, $"{kind} has a hole: its faces do not close ({flux})");
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-3f, $"{kind} is {mesh.bounds.size}, not {size}");
        Assert.True(Vector3.Distance(center, mesh.bounds.center) < 1e-3f, $"{kind} is centred on {mesh.bounds.center}, not {center}");
    }

    [Fact]
    public void A_rounded_box_is_smooth_shaded_and_every_vertex_lies_on_its_rounded_surface()
    {
        var mesh = Mesh.RoundedBox(new Vector3(2, 1, 4), 0.3f, 3);
        // Half the size less the 0.3 bevel: (1, 0.5, 2) becomes (0.7, 0.2, 1.7). The surface is
        // the set of points 0.3 from this inner box.
        var core = new Vector3(0.7f, 0.2f, 1.7f);
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.vertices[i];
            // Clamping gives the nearest point of the inner box, so the vertex (1, 0.2, 1.7) is
            // off by (0.3, 0, 0), which is also the direction of its normal.
            var off = p - Vector3.Clamp(p, -core, core);
            Assert.True(MathF.Abs(off.Length() - 0.3f) < 1e-4f, $"vertex {p} is {off.Length()} from the core, not the bevel");
            Assert.True(Vector3.Distance(mesh.normals[i], Vector3.Normalize(off)) < 1e-4f, $"the normal at {p} is not the surface's");
        }
        // The bands round each edge: normals between the faces', not only the six of a box.
        Assert.Contains(mesh.normals, n => MathF.Abs(n.X) > 0.3f && MathF.Abs(n.Y) > 0.3f);
        // With no bevel the shape must fill the same bounds as the plain box.
        Assert.Equal(Mesh.Box(new Vector3(2, 1, 4)).bounds.size, Mesh.RoundedBox(new Vector3(2, 1, 4), 0f).bounds.size);
    }

    /// <summary>Whether the ray from o along d passes through triangle a-b-c (Möller–Trumbore).</summary>
    static bool Crosses(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle's plane. Only the size of det is tested, not its
        // sign, so faces count from either side, as the parity count needs.
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = o - a;
        var u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(d, q) / det;
        if (w < 0f || u + w > 1f) return false;
        // The distance along the ray must be positive, so triangles behind the starting point are
        // not counted.
        return Vector3.Dot(e2, q) / det > 0f;
    }
}

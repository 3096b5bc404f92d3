using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Collects flat-shaded triangles (each with its own three vertices and its face normal) and turns them
/// into a <see cref="Mesh"/>. Triangles are given counter-clockwise as seen from the front.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector2> _uvs = [];
    readonly List<Color> _colors = [];
    bool _anyColor;

    public int TriangleCount => _positions.Count / 3;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color? color = null)
    {
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _uvs.Add(ua);
        _uvs.Add(ub);
        _uvs.Add(uc);
        var col = color ?? Color.White;
        if (color is not null && col != Color.White) _anyColor = true;
        _colors.Add(col);
        _colors.Add(col);
        _colors.Add(col);
    }

    /// <summary>A triangle whose corners carry colours of their own (blended across it).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color ca, Color cb, Color cc)
    {
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _uvs.Add(ua);
        _uvs.Add(ub);
        _uvs.Add(uc);
        _colors.Add(ca);
        _colors.Add(cb);
        _colors.Add(cc);
        _anyColor = true;
    }

    /// <summary>A quad a-b-c-d (counter-clockwise from the front) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color? color = null)
    {
        Triangle(a, b, c, ua, ub, uc, color);
        Triangle(a, c, d, ua, uc, ud, color);
    }

    public Mesh ToMesh(string name)
    {
        var count = _positions.Count;
        var vertices = _positions.ToArray();
        var normals = new Vector3[count];
        var indices = new int[count];
        for (var i = 0; i < count; i += 3)
        {
            var n = Mesh.FaceNormal(vertices[i], vertices[i + 1], vertices[i + 2]);
            normals[i] = normals[i + 1] = normals[i + 2] = n;
            indices[i] = i;
            indices[i + 1] = i + 1;
            indices[i + 2] = i + 2;
        }
        return new Mesh(name, vertices, normals, _uvs.ToArray(), indices, _anyColor ? _colors.ToArray() : null);
    }
}

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = new MeshBuilder();
        Vector2 u00 = new(0, 1), u10 = new(1, 1), u11 = new(1, 0), u01 = new(0, 0);
        // For each face: the corners counter-clockwise as seen from outside.
        void Face(Vector3 a, Vector3 bb, Vector3 c, Vector3 d) => b.Quad(a, bb, c, d, u00, u10, u11, u01);
        Face(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));     // +Z
        Face(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z)); // −Z
        Face(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z));     // +X
        Face(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z)); // −X
        Face(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z));     // +Y
        Face(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)); // −Y
        return b.ToMesh("Box");
    }

    /// <summary>A cylinder along Y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        var y = height * 0.5f;
        return Lathe("Cylinder", [new(0, -y), new(radius, -y), new(radius, y), new(0, y)], segments);
    }

    /// <summary>A cone along Y, base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        var y = height * 0.5f;
        return Lathe("Cone", [new(0, -y), new(radius, -y), new(0, y)], segments);
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 6)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings - MathF.PI / 2f;
            profile[i] = new Vector2(i == 0 || i == rings ? 0f : MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return Lathe("Sphere", profile, segments);
    }

    /// <summary>A capsule along Y: a cylinder of the given total height with half-sphere ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int rings = 6)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var capRings = Math.Max(1, rings / 2);
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profile.Add(new Vector2(i == 0 ? 0f : MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            profile.Add(new Vector2(i == capRings ? 0f : MathF.Cos(a) * radius, half + MathF.Sin(a) * radius));
        }
        return Lathe("Capsule", [.. profile], segments);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new MeshBuilder();
        for (var z = 0; z < segmentsZ; z++)
        for (var x = 0; x < segmentsX; x++)
        {
            float u0 = (float)x / segmentsX, u1 = (float)(x + 1) / segmentsX, v0 = (float)z / segmentsZ, v1 = (float)(z + 1) / segmentsZ;
            Vector3 P(float u, float v) => new((u - 0.5f) * width, 0f, (v - 0.5f) * length);
            b.Quad(P(u0, v1), P(u1, v1), P(u1, v0), P(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0));
        }
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A flat strip of the given width along a path of points (at least two), its v coordinate running
    /// along the length in units of its width. On a ground it lies on it (lifted a little), cut into pieces
    /// of a third of a cell so it follows the slopes.
    /// </summary>
    public static Mesh Road(IReadOnlyList<Vector3> path, float width, Heightmap? ground = null, float lift = 0.1f) =>
        ground is null
            ? Road(path, width, null, float.MaxValue, lift)
            : Road(path, width, ground.HeightAt, MathF.Min(ground.CellSizeX, ground.CellSizeZ) / 3f, lift);

    /// <summary>The most pieces a road is cut into along its length (beyond that they grow longer than the step).</summary>
    public const int MaxRoadPieces = 20_000;

    /// <summary>
    /// A road on any ground: groundHeight(x, z) gives the height, pieces are at most step long. For a ground
    /// material (<paramref name="layered"/>) the uv is (metres across from the centre line, metres to the
    /// nearer edge) instead, from which it draws its worn edges and wheel ruts.
    /// </summary>
    public static Mesh Road(IReadOnlyList<Vector3> path, float width, Func<float, float, float>? groundHeight, float step, float lift = 0.1f, bool layered = false)
    {
        if (path.Count < 2) throw new ArgumentException("a road needs at least two points", nameof(path));
        if (!(step > 0)) step = float.MaxValue;
        // However long the road and fine the ground, it is cut into at most MaxRoadPieces pieces.
        var length = 0f;
        for (var i = 1; i < path.Count; i++) length += new Vector2(path[i].X - path[i - 1].X, path[i].Z - path[i - 1].Z).Length();
        if (float.IsFinite(length)) step = MathF.Max(step, length / MaxRoadPieces);
        else step = float.MaxValue;
        var points = new List<Vector3> { path[0] };
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var d = path[i] - a;
            var pieces = Math.Max(1, (int)MathF.Ceiling(new Vector2(d.X, d.Z).Length() / step));
            for (var k = 1; k <= pieces; k++) points.Add(a + d * (k / (float)pieces));
        }

        // Strips across, so the ground's folds stay under the road (and a layered road has its centre line).
        var lanes = groundHeight is null && !layered ? 1 : groundHeight is null ? 2 : 4;
        var half = width * 0.5f;
        var rows = new Vector3[points.Count, lanes + 1];
        var along = new float[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Count - 1, i + 1)];
            var t = new Vector2(next.X - prev.X, next.Z - prev.Z);
            t = t.LengthSquared() > 1e-12f ? Vector2.Normalize(t) : Vector2.UnitY;
            var side = new Vector3(t.Y, 0f, -t.X); // across the road, to the left of the direction of travel
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(points[i], points[i - 1]);
            for (var l = 0; l <= lanes; l++)
            {
                var p = points[i] + side * (l / (float)lanes * width - half);
                if (groundHeight is not null) p.Y = groundHeight(p.X, p.Z) + lift;
                rows[i, l] = p;
            }
        }
        var b = new MeshBuilder();
        for (var i = 0; i + 1 < points.Count; i++)
        for (var l = 0; l < lanes; l++)
        {
            // Counter-clockwise seen from above.
            if (layered)
            {
                Vector2 A(int k)
                {
                    var across = k / (float)lanes * width - half;
                    return new Vector2(across, half - MathF.Abs(across));
                }
                Vector2 a0 = A(l), a1 = A(l + 1);
                b.Quad(rows[i, l + 1], rows[i, l], rows[i + 1, l], rows[i + 1, l + 1], a1, a0, a0, a1);
                continue;
            }
            float u0 = l / (float)lanes, u1 = (l + 1) / (float)lanes, v0 = along[i] / width, v1 = along[i + 1] / width;
            b.Quad(rows[i, l + 1], rows[i, l], rows[i + 1, l], rows[i + 1, l + 1], new(u1, v0), new(u0, v0), new(u0, v1), new(u1, v1));
        }
        return b.ToMesh("Road");
    }

    /// <summary>
    /// Turns a profile of (radius, y) points, from bottom to top, around the Y axis. Points on the axis
    /// (radius 0) close the shape; runs along the axis are caps.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        var total = 0f;
        var lengths = new float[profile.Count];
        for (var i = 1; i < profile.Count; i++) lengths[i] = total += Vector2.Distance(profile[i], profile[i - 1]);
        if (total <= 0f) total = 1f;
        for (var s = 0; s < segments; s++)
        {
            float t0 = (float)s / segments, t1 = (float)(s + 1) / segments;
            float a0 = t0 * MathF.Tau, a1 = t1 * MathF.Tau;
            for (var i = 0; i + 1 < profile.Count; i++)
            {
                Vector2 lo = profile[i], hi = profile[i + 1];
                float v0 = 1f - lengths[i] / total, v1 = 1f - lengths[i + 1] / total;
                Vector3 A = Around(lo, a0), B = Around(lo, a1), C = Around(hi, a1), D = Around(hi, a0);
                if (lo.X <= 1e-6f && hi.X <= 1e-6f) continue;
                if (lo.X <= 1e-6f) b.Triangle(A, C, D, new(t0, v0), new(t1, v1), new(t0, v1));
                else if (hi.X <= 1e-6f) b.Triangle(A, B, C, new(t0, v0), new(t1, v0), new(t1, v1));
                else b.Quad(A, B, C, D, new(t0, v0), new(t1, v0), new(t1, v1), new(t0, v1));
            }
        }
        return b.ToMesh(name);
    }

    static Vector3 Around(Vector2 p, float angle) => new(p.X * MathF.Cos(angle), p.Y, -p.X * MathF.Sin(angle));
}

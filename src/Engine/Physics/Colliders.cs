using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgehaul.Engine;

/// <summary>A box: centre and full size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        JVector extent = ShapeFrame.Abs(_size * frame.Scale);
        if (frame.Offset(_center, Quaternion.Identity, out var t, out var r)) into.Add(new OffsetPart(this, new BoxShape(extent), t, r));
        else into.Add(new BoxPart(this, extent));
    }
}

/// <summary>A ball: centre and radius (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    [ContentRange(0)] public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(frame.Scale);
        var r = MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        if (frame.Offset(_center, Quaternion.Identity, out var t, out var m)) into.Add(new OffsetPart(this, new SphereShape(r), t, m));
        else into.Add(new SpherePart(this, r));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: centre, radius, total height (caps included) and the axis it lies along.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    [ContentRange(0)] public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    public CapsuleDirection direction { get => _direction; set { _direction = value; Changed(); } }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(frame.Scale);
        var (along, across, turn) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var r = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        var length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
        if (frame.Offset(_center, turn, out var t, out var m)) into.Add(new OffsetPart(this, new CapsuleShape(r, length), t, m));
        else into.Add(new CapsulePart(this, r, length));
    }
}

/// <summary>
/// A shape from points: with <see cref="convex"/> the convex hull of <see cref="vertices"/> (fits any body);
/// otherwise the triangle mesh of <see cref="vertices"/> and <see cref="triangles"/> (three indices a
/// triangle, counter-clockwise seen from the front), which only static and kinematic bodies can carry
/// (on a moving body the hull stands in for it).
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    bool _convex;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }
    public bool convex { get => _convex; set { _convex = value; Changed(); } }

    internal override bool NeedsStaticHost => !_convex;

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0) return;
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = frame.Point(_vertices[i]);
        var movable = Owner is { isKinematic: false };
        if (_convex || movable || _triangles.Length < 3)
        {
            if (!_convex && movable) Log.Warning($"{this}: a triangle mesh cannot move with a dynamic body; using its convex hull", SceneObject);
            into.Add(new HullPart(this, points));
            return;
        }
        AddTriangles(this, points, _triangles, into);
    }

    internal static void AddTriangles(Collider owner, JVector[] points, int[] indices, List<RigidBodyShape> into)
    {
        var count = indices.Length / 3 * 3;
        for (var i = 0; i < count; i++)
            if ((uint)indices[i] >= (uint)points.Length)
                throw new ArgumentException($"{owner}: triangle index {indices[i]} is outside the {points.Length} vertices");
        var mesh = new TriangleMesh(points, indices.AsSpan(0, count), ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new TrianglePart(owner, mesh, i));
    }
}

/// <summary>
/// A height field: <see cref="resolution"/> × <see cref="resolution"/> samples over <see cref="size"/>.X by
/// <see cref="size"/>.Z metres, from the object's position along +X and +Z. <see cref="heights"/> holds the
/// rows (z) of samples (x), each 0…1 of <see cref="size"/>.Y metres; without heights the ground is flat.
/// Static (or kinematic) only.
/// </summary>
public sealed class TerrainCollider : Collider
{
    Vector3 _size = new(100f, 10f, 100f);
    int _resolution = 2;
    float[] _heights = [];

    public Vector3 size { get => _size; set { _size = value; Changed(); } }
    [ContentRange(2, 1024)] public int resolution { get => _resolution; set { _resolution = value; Changed(); } }
    public float[] heights { get => _heights; set { _heights = value ?? []; Changed(); } }

    internal override bool NeedsStaticHost => true;

    /// <summary>The sample at column x, row z, in metres above the object.</summary>
    public float GetHeight(int x, int z)
    {
        var n = Math.Max(2, _resolution);
        x = Math.Clamp(x, 0, n - 1);
        z = Math.Clamp(z, 0, n - 1);
        var i = z * n + x;
        return i < _heights.Length ? _heights[i] * _size.Y : 0f;
    }

    /// <summary>The ground height in world space below a world point (the object's height outside the field).</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        var n = Math.Max(2, _resolution);
        var fx = Math.Clamp(local.X / MathF.Max(_size.X, 1e-6f) * (n - 1), 0f, n - 1);
        var fz = Math.Clamp(local.Z / MathF.Max(_size.Z, 1e-6f) * (n - 1), 0f, n - 1);
        var x = Math.Min((int)fx, n - 2);
        var z = Math.Min((int)fz, n - 2);
        var u = fx - x;
        var v = fz - z;
        // The same split as the triangles: (x, z)–(x, z+1)–(x+1, z) and (x+1, z)–(x, z+1)–(x+1, z+1).
        float h = u + v <= 1f
            ? GetHeight(x, z) + u * (GetHeight(x + 1, z) - GetHeight(x, z)) + v * (GetHeight(x, z + 1) - GetHeight(x, z))
            : GetHeight(x + 1, z + 1) + (1f - u) * (GetHeight(x, z + 1) - GetHeight(x + 1, z + 1)) + (1f - v) * (GetHeight(x + 1, z) - GetHeight(x + 1, z + 1));
        return Transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var n = Math.Max(2, _resolution);
        var points = new JVector[n * n];
        var dx = _size.X / (n - 1);
        var dz = _size.Z / (n - 1);
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                points[z * n + x] = frame.Point(new Vector3(x * dx, GetHeight(x, z), z * dz));
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
            for (var x = 0; x < n - 1; x++)
            {
                int i00 = z * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i10;
                indices[k++] = i10; indices[k++] = i01; indices[k++] = i11;
            }
        MeshCollider.AddTriangles(this, points, indices, into);
    }
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgehaul.Engine;

/// <summary>A Jitter shape that knows the collider it was made for (every shape this module creates is one).</summary>
interface IColliderShape
{
    Collider Collider { get; }
}

sealed class BoxPart(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class SpherePart(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class CapsulePart(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class HullPart(Collider collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A primitive moved and turned inside a compound body.</summary>
sealed class OffsetPart(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// One triangle of a static mesh or terrain. Ray casts hit the front face (counter-clockwise winding seen
/// from the front) and count hits on an edge, so a ray straight down a grid line of a terrain finds the ground.
/// </summary>
sealed class TrianglePart(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[t.IndexA];
        var e1 = Mesh.Vertices[t.IndexB] - a;
        var e2 = Mesh.Vertices[t.IndexC] - a;
        var n = JVector.Cross(e1, e2);
        var facing = JVector.Dot(direction, n);
        normal = JVector.Zero;
        lambda = float.MaxValue;
        if (facing >= -1e-12f) return false;

        // Möller–Trumbore with a small tolerance at the edges.
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        var hit = JVector.Dot(e2, q) * inv;
        if (hit < 0f) return false;
        lambda = hit;
        normal = JVector.Normalize(n);
        return true;
    }
}

using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>A flat shape in the world's XY plane for point queries (taps on 2D things).</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset;

    /// <summary>Whether the world point (x, y) lies inside.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    protected Vector2 ToLocal(Vector2 point)
    {
        var local = Transform.InverseTransformPoint(new Vector3(point, Transform.Position.Z));
        return new Vector2(local.X, local.Y) - offset;
    }

    protected internal override void OnEnable() => Runtime.Service<Physics2DWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<Physics2DWorld>().Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 point)
    {
        var p = ToLocal(point);
        return MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Y) <= size.Y / 2f;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    [ContentRange(0)] public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 point) => ToLocal(point).LengthSquared() <= radius * radius;
}

/// <summary>The enabled 2D colliders of a runtime.</summary>
public sealed class Physics2DWorld : RuntimeService
{
    readonly List<Collider2D> _colliders = [];

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>The most recently enabled collider on one of the layers (a bit mask) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && c.OverlapPoint(point)) return c;
        }
        return null;
    }
}

public static class Physics2D
{
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) =>
        Runtime.RequireCurrent().Service<Physics2DWorld>().OverlapPoint(point, layerMask);
}

using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The edge of a pool in its own x-z plane: a rounded rectangle (a circle or an ellipse when the corner radius
/// reaches half the shorter side) whose reach from the centre swells and shrinks gently around it, so no two
/// ponds have the same shore. The same edge shapes the mesh and answers whether a point lies inside.
/// </summary>
public readonly struct PoolOutline
{
    readonly float _halfX, _halfZ, _corner, _wobble, _p1, _p2, _p3;

    /// <param name="sizeX">Width along x, metres.</param>
    /// <param name="sizeZ">Length along z, metres.</param>
    /// <param name="corner">Corner radius (clamped to half the shorter side).</param>
    /// <param name="wobble">How far the reach swells or shrinks, as a share of it (0 a clean edge, at most 0.4).</param>
    /// <param name="seed">Picks the wobble's phases.</param>
    public PoolOutline(float sizeX, float sizeZ, float corner, float wobble, int seed)
    {
        _halfX = MathF.Max(0.01f, MathF.Abs(sizeX) * 0.5f);
        _halfZ = MathF.Max(0.01f, MathF.Abs(sizeZ) * 0.5f);
        _corner = Math.Clamp(corner, 0f, MathF.Min(_halfX, _halfZ));
        _wobble = Math.Clamp(wobble, 0f, 0.4f);
        var h = (uint)seed * 2654435761u + 0x9E3779B9u;
        _p1 = Phase(ref h);
        _p2 = Phase(ref h);
        _p3 = Phase(ref h);
    }

    static float Phase(ref uint h)
    {
        h ^= h << 13;
        h ^= h >> 17;
        h ^= h << 5;
        return (h & 0xFFFF) / 65536f * MathF.Tau;
    }

    /// <summary>Distance from the centre to the edge in the direction angle (radians from +x towards +z).</summary>
    public float Reach(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The rounded rectangle's edge along d, by halving: its signed distance grows along any ray from the centre.
        float lo = 0f, hi = _halfX + _halfZ;
        for (var i = 0; i < 24; i++)
        {
            var mid = 0.5f * (lo + hi);
            if (Distance(d * mid) < 0f) lo = mid;
            else hi = mid;
        }
        var swell = 0.55f * MathF.Sin(2f * angle + _p1) + 0.3f * MathF.Sin(3f * angle + _p2) + 0.15f * MathF.Sin(5f * angle + _p3);
        return 0.5f * (lo + hi) * (1f + _wobble * swell);
    }

    /// <summary>How far out a point lies: 0 at the centre, 1 on the edge, more outside.</summary>
    public float Fraction(float x, float z)
    {
        var r = MathF.Sqrt(x * x + z * z);
        if (r < 1e-6f) return 0f;
        return r / MathF.Max(1e-4f, Reach(MathF.Atan2(z, x)));
    }

    /// <summary>The rounded rectangle's signed distance (negative inside).</summary>
    float Distance(Vector2 p)
    {
        var q = new Vector2(MathF.Abs(p.X) - (_halfX - _corner), MathF.Abs(p.Y) - (_halfZ - _corner));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _corner;
    }
}

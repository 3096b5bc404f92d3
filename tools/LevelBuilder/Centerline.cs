using System.Numerics;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// A road's centre line in the ground plane (x, z): straight runs between the control points with every
/// corner rounded into a circular bend of the asked radius (smaller where the runs are too short, never
/// below <see cref="MinimumRadius"/>). Answers points, headings and nearest distances by arc length.
/// </summary>
sealed class Centerline
{
    /// <summary>The tightest bend a 12 m bus takes without running off a 7 m road.</summary>
    public const float MinimumRadius = 16f;

    const float Step = 0.5f;
    readonly List<Vector2> _dense = [];
    readonly List<float> _along = [];

    public Centerline(IReadOnlyList<Vector2> controls, float radius, string where)
    {
        if (controls.Count < 2) throw new BuildException(where, "a road needs at least two control points");
        for (var i = 1; i < controls.Count; i++)
            if (Vector2.Distance(controls[i - 1], controls[i]) < 1f)
                throw new BuildException(where, $"road control points {i - 1} and {i} are closer than 1 m");

        // Each corner's bend: its tangent points and centre.
        var pieces = new List<(Vector2 A, Vector2 B, Vector2? Centre, float Radius)>();
        var from = controls[0];
        for (var i = 1; i + 1 < controls.Count; i++)
        {
            Vector2 p = controls[i], a = controls[i - 1], b = controls[i + 1];
            var din = Vector2.Normalize(p - a);
            var dout = Vector2.Normalize(b - p);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
            if (turn < 1e-3f) continue;
            if (turn > MathF.PI * 0.75f) throw new BuildException(where, $"the road doubles back at control point {i}");
            var lenIn = Vector2.Distance(a, p) * (i == 1 ? 1f : 0.5f);
            var lenOut = Vector2.Distance(p, b) * (i + 2 == controls.Count ? 1f : 0.5f);
            var tanHalf = MathF.Tan(turn / 2f);
            var r = MathF.Min(radius, MathF.Min(lenIn, lenOut) / tanHalf);
            if (r < MinimumRadius)
                throw new BuildException(where, $"the bend at control point {i} ({controls[i].X}, {controls[i].Y}) fits only a {r:0.#} m radius; "
                                                + $"move its neighbours further away or turn less (a bus needs {MinimumRadius} m)");
            var t = r * tanHalf;
            var ta = p - din * t;
            var tb = p + dout * t;
            var left = Cross(din, dout) > 0f; // in x-z with +z "down the page": the sign only picks the side
            var normal = left ? new Vector2(-din.Y, din.X) : new Vector2(din.Y, -din.X);
            pieces.Add((from, ta, null, 0f));
            pieces.Add((ta, tb, ta + normal * r, r));
            from = tb;
        }
        pieces.Add((from, controls[^1], null, 0f));

        _dense.Add(controls[0]);
        _along.Add(0f);
        foreach (var (a, b, centre, r) in pieces)
        {
            if (centre is not { } c)
            {
                var length = Vector2.Distance(a, b);
                var n = Math.Max(1, (int)MathF.Ceiling(length / Step));
                for (var k = 1; k <= n; k++) Append(Vector2.Lerp(a, b, k / (float)n));
                continue;
            }
            var a0 = MathF.Atan2(a.Y - c.Y, a.X - c.X);
            var a1 = MathF.Atan2(b.Y - c.Y, b.X - c.X);
            var sweep = a1 - a0;
            while (sweep > MathF.PI) sweep -= MathF.Tau;
            while (sweep < -MathF.PI) sweep += MathF.Tau;
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) * r / Step));
            for (var k = 1; k <= steps; k++)
            {
                var angle = a0 + sweep * k / steps;
                Append(k == steps ? b : c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
            }
        }
        Controls = [.. controls];
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void Append(Vector2 p)
    {
        var last = _dense[^1];
        var d = Vector2.Distance(last, p);
        if (d < 1e-4f) return;
        _dense.Add(p);
        _along.Add(_along[^1] + d);
    }

    public IReadOnlyList<Vector2> Controls { get; }
    public float Length => _along[^1];

    /// <summary>The centre line at s metres along (clamped to the ends).</summary>
    public Vector2 PointAt(float s)
    {
        Locate(s, out var i, out var f);
        return Vector2.Lerp(_dense[i], _dense[i + 1], f);
    }

    /// <summary>The unit direction of travel at s metres along.</summary>
    public Vector2 HeadingAt(float s)
    {
        var a = PointAt(s - 1f);
        var b = PointAt(s + 1f);
        var d = b - a;
        return d.LengthSquared() > 1e-10f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The unit vector to the right of the direction of travel (y up, forward −z: right of (0, −1) is (1, 0)).</summary>
    public Vector2 RightAt(float s)
    {
        var h = HeadingAt(s);
        return new Vector2(-h.Y, h.X);
    }

    /// <summary>A point s metres along and offset metres to the right.</summary>
    public Vector2 At(float s, float offset = 0f) => PointAt(s) + RightAt(s) * offset;

    /// <summary>Degrees of yaw that turn the engine's forward (−z) onto the heading at s.</summary>
    public float YawAt(float s) => Yaw(HeadingAt(s));

    public static float Yaw(Vector2 heading) => MathF.Atan2(-heading.X, -heading.Y) * 180f / MathF.PI;

    /// <summary>Distance from p to the centre line, and how far along its nearest point lies.</summary>
    public float Distance(Vector2 p, out float along)
    {
        var best = float.MaxValue;
        along = 0f;
        for (var i = 1; i < _dense.Count; i++)
        {
            var a = _dense[i - 1];
            var ab = _dense[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            var d = Vector2.DistanceSquared(p, a + ab * t);
            if (d >= best) continue;
            best = d;
            along = _along[i - 1] + (_along[i] - _along[i - 1]) * t;
        }
        return MathF.Sqrt(best);
    }

    public float Distance(Vector2 p) => Distance(p, out _);

    /// <summary>Points every step metres or less from start to end, both included.</summary>
    public List<float> Stations(float start, float end, float step)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((end - start) / step - 1e-4f));
        var list = new List<float>(n + 1);
        for (var k = 0; k <= n; k++) list.Add(start + (end - start) * k / n);
        return list;
    }

    void Locate(float s, out int i, out float f)
    {
        s = Math.Clamp(s, 0f, Length);
        var lo = 0;
        var hi = _along.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (_along[mid] <= s) lo = mid;
            else hi = mid;
        }
        i = lo;
        var span = _along[lo + 1] - _along[lo];
        f = span > 0f ? (s - _along[lo]) / span : 0f;
    }
}

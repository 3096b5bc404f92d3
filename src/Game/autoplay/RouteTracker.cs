using System.Numerics;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// A level's route as a polyline on the ground plane: where a point lies along it (metres from the first
/// waypoint), the point at a distance along it (running straight on past either end), and how tightly it
/// turns at each waypoint. Progress is tracked forward from the last answer, so a route that passes near
/// itself does not make the driver jump back.
/// </summary>
public sealed class RouteTracker
{
    readonly Vector2[] _points;
    readonly float[] _at;
    readonly float[] _radius;
    int _segment;

    public RouteTracker(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("a route needs at least two points", nameof(points));
        _points = points.Select(p => new Vector2(p.X, p.Z)).ToArray();
        _at = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++) _at[i] = _at[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        _radius = new float[_points.Length];
        for (var i = 0; i < _points.Length; i++)
            _radius[i] = i == 0 || i == _points.Length - 1 ? float.PositiveInfinity : TurnRadius(_points[i - 1], _points[i], _points[i + 1]);
    }

    public static RouteTracker? Of(WaypointPath? path)
    {
        if (path is null || path.Count < 2) return null;
        var points = new Vector3[path.Count];
        for (var i = 0; i < points.Length; i++) points[i] = path[i];
        return new RouteTracker(points);
    }

    public float Length => _at[^1];
    public int Count => _points.Length;

    /// <summary>Distance along the route of waypoint i.</summary>
    public float At(int i) => _at[i];

    /// <summary>Radius of the turn at waypoint i (infinite on a straight and at the ends).</summary>
    public float Radius(int i) => _radius[i];

    /// <summary>Where p lies along the route, searching forward from the last answer (and a little back).</summary>
    public float Track(Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        var best = float.MaxValue;
        var bestAt = 0f;
        var bestSegment = _segment;
        var from = Math.Max(0, _segment - 1);
        var to = Math.Min(_points.Length - 2, _segment + 4);
        for (var i = from; i <= to; i++)
        {
            var (along, distance) = OnSegment(q, i);
            if (distance < best)
            {
                best = distance;
                bestAt = _at[i] + along;
                bestSegment = i;
            }
        }
        _segment = bestSegment;
        return bestAt;
    }

    /// <summary>Where p lies along the whole route (no tracking).</summary>
    public float Project(Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        var best = float.MaxValue;
        var bestAt = 0f;
        for (var i = 0; i < _points.Length - 1; i++)
        {
            var (along, distance) = OnSegment(q, i);
            if (distance < best)
            {
                best = distance;
                bestAt = _at[i] + along;
            }
        }
        return bestAt;
    }

    /// <summary>The ground-plane point s metres along the route; beyond the ends it runs straight on.</summary>
    public Vector2 PointAt(float s)
    {
        if (s <= 0f) return _points[0] + Direction(0) * s;
        if (s >= Length) return _points[^1] + Direction(_points.Length - 2) * (s - Length);
        var i = Array.BinarySearch(_at, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        return _points[i] + Direction(i) * (s - _at[i]);
    }

    /// <summary>The unit heading of the route s metres along it.</summary>
    public Vector2 HeadingAt(float s)
    {
        if (s <= 0f) return Direction(0);
        if (s >= Length) return Direction(_points.Length - 2);
        var i = Array.BinarySearch(_at, s);
        if (i < 0) i = ~i - 1;
        return Direction(Math.Clamp(i, 0, _points.Length - 2));
    }

    Vector2 Direction(int segment)
    {
        var d = _points[segment + 1] - _points[segment];
        var length = d.Length();
        return length > 1e-5f ? d / length : Vector2.UnitY;
    }

    (float Along, float Distance) OnSegment(Vector2 q, int i)
    {
        var a = _points[i];
        var d = _points[i + 1] - a;
        var length = d.Length();
        if (length < 1e-5f) return (0f, Vector2.Distance(q, a));
        var t = Math.Clamp(Vector2.Dot(q - a, d) / (length * length), 0f, 1f);
        return (t * length, Vector2.Distance(q, a + d * t));
    }

    static float TurnRadius(Vector2 p, Vector2 q, Vector2 r)
    {
        var cross = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        if (MathF.Abs(cross) < 1e-6f) return float.PositiveInfinity;
        return Vector2.Distance(p, q) * Vector2.Distance(q, r) * Vector2.Distance(r, p) / (2f * MathF.Abs(cross));
    }
}

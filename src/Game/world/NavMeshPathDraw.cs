using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Navigation;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.World;

/// <summary>
/// The route line: rides on the player's vehicle and draws, about once a second, the route over the level's
/// navigation graph from the vehicle to <see cref="target"/> as a flat ribbon lying on the ground: a smooth
/// curve through the route's corners, a point every <see cref="pointSpacing"/> metres, each one dropped onto
/// the ground under it (<see cref="lift"/> above it). The route is taken up from the point on it nearest to the
/// vehicle, so it never starts behind it. Every frame the ribbon is taken up again where the vehicle is
/// abreast of it and cut back to where it leaves the vehicle's footprint (the model's box, widened by half
/// the ribbon), so it is never drawn behind, under or through the vehicle however it has moved since the
/// last drawing; once the level is decided the line is taken away. The destination is updated every frame. It must start after
/// the vehicle has been spawned (it attaches itself to <c>GameManager.instance.vehicleObj</c> on its first frame).
/// Needs: a <see cref="PathAgent"/> and a <see cref="LineRenderer"/> on its object.
/// </summary>
public sealed class NavMeshPathDraw : Behaviour
{
    static readonly RuntimeLocal<NavMeshPathDraw> First = new();

    /// <summary>Seconds between redraws.</summary>
    public const float RedrawInterval = 1f;

    /// <summary>Width of the line, metres.</summary>
    public const float LineWidth = 5f;

    public PathAgent? agent;
    public Transform? target;
    public Transform? m_Transform;
    public LineRenderer? lineRenderer;
    public float drawPathTimer;

    /// <summary>How far above the ground the line is drawn, so it does not sink into it.</summary>
    public float lift = 0.15f;

    /// <summary>Metres between the points laid along the route.</summary>
    public float pointSpacing = 1.5f;

    /// <summary>The most points the ribbon is laid with (a long level's route has a few hundred).</summary>
    public const int MaxRoutePoints = 4096;

    /// <summary>Clear ground kept between the vehicle's footprint and the ribbon's edge, metres.</summary>
    public float footprintMargin = 0.4f;

    // At their most from the start (a route's points are capped, its corners are the graph's nodes at most), so
    // redrawing while driving allocates nothing.
    readonly List<Vector3> _route = new(MaxRoutePoints + 1);
    readonly List<Vector3> _shown = new(MaxRoutePoints + 3);
    readonly List<Vector3> _work = [];
    Transform? _vehicle;
    Bounds _footprint;

    /// <summary>The first route line created (later ones work but do not register).</summary>
    public static NavMeshPathDraw? instance => First.Value;

    /// <summary>The points of the route as last drawn, before the cut at the vehicle (world space).</summary>
    public IReadOnlyList<Vector3> Route => _route;

    protected override void Awake()
    {
        if (First.Value is null || First.Value.IsDestroyed) First.Value = this;
    }

    protected override void Start()
    {
        m_Transform = Transform;
        if (GameManager.instance?.vehicleObj is { IsDestroyed: false } vehicle)
        {
            m_Transform.SetParent(vehicle.Transform, worldPositionStays: false);
            m_Transform.LocalPosition = Vector3.Zero;
            m_Transform.LocalRotation = Quaternion.Identity;
            _vehicle = vehicle.Transform;
            _footprint = VehicleExtent.Of(vehicle.Transform);
        }
        agent = GetComponent<PathAgent>();
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.width = LineWidth;
            lineRenderer.useWorldSpace = true;
            lineRenderer.alignment = LineAlignment.Ground;
            // The route's points, the cut at the vehicle's footprint included, at their most.
            lineRenderer.Reserve(MaxRoutePoints + 3);
            // And its corners: the graph's nodes at most, with the two ends.
            if (NavGraph.For(Transform.Position) is { } graph) _work.EnsureCapacity(graph.NodeCount + 2);
        }
        if (agent is null) return;
        agent.Enabled = true;
        if (target is not null) agent.SetDestination(target.Position);
    }

    protected override void Update()
    {
        // Once the level is decided there is nowhere left to go: the line is taken off the ground.
        if (GameManager.instance is { isGameOver: true })
        {
            if (lineRenderer is { positionCount: > 0 } done) done.SetPositions([]);
            return;
        }
        if (agent is not null && target is not null && !target.SceneObject.IsDestroyed) agent.SetDestination(target.Position);
        if (m_Transform is not null) m_Transform.LocalPosition = Vector3.Zero;
        drawPathTimer += Time.deltaTime;
        if (drawPathTimer > RedrawInterval)
        {
            DrawPath();
            drawPathTimer = 0f;
        }
        else if (_route.Count > 0) Show();
    }

    /// <summary>Lays the ribbon along the agent's current route.</summary>
    public void DrawPath()
    {
        if (agent is null || lineRenderer is null) return;
        Lay(agent.path.corners);
        Show();
    }

    /// <summary>Routes to another target from the next frame on.</summary>
    public void ChangeTarget(Transform t) => target = t;

    /// <summary>The route from the point nearest the vehicle, rounded, a point every spacing, each on the ground.</summary>
    void Lay(IReadOnlyList<Vector3> corners)
    {
        _route.Clear();
        if (corners.Count == 0) return;
        _work.Clear();
        _work.EnsureCapacity(corners.Count);
        var from = _vehicle is { } v && !v.SceneObject.IsDestroyed ? v.Position : corners[0];
        // The first corner is the vehicle's own spot; the route proper starts at the next one, which may lie
        // behind it (the graph's node nearest to the vehicle). When the route doubles back from there, the
        // ribbon is taken up where the vehicle is abreast of the route instead of going back to that node.
        var (segment, point) = (0, corners[0]);
        if (corners.Count > 2 && DoublesBack(corners[0], corners[1], corners[2]) && Nearest(corners, from, first: 1) is var (past, abreast, _))
            (segment, point) = (past, abreast);
        _work.Add(point);
        for (var k = segment + 1; k < corners.Count; k++)
            if (Vector3.DistanceSquared(corners[k], _work[^1]) > 0.01f) _work.Add(corners[k]);

        // A smooth curve through the corners (a road's points lie on its middle line, which bends smoothly
        // between them), a point every spacing.
        var graph = NavGraph.For(_work[0]);
        var step = MathF.Max(0.25f, pointSpacing);
        // However far the vehicle has gone (off the world, falling), the ribbon has at most MaxRoutePoints
        // points: past that they are spaced further apart.
        var length = 0f;
        for (var k = 0; k + 1 < _work.Count; k++) length += Vector3.Distance(_work[k], _work[k + 1]);
        if (!float.IsFinite(length)) return;
        step = MathF.Max(step, length / MaxRoutePoints);
        _route.Add(OnGround(graph, _work[0]));
        for (var k = 0; k + 1 < _work.Count; k++)
        {
            var a = _work[k];
            var b = _work[k + 1];
            var before = k > 0 ? _work[k - 1] : a - (b - a);
            var after = k + 2 < _work.Count ? _work[k + 2] : b + (b - a);
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (var p = 1; p <= pieces; p++) _route.Add(OnGround(graph, CatmullRom(before, a, b, after, p / (float)pieces)));
        }
    }

    /// <summary>The centripetal Catmull-Rom curve from b to c at t (0..1), a and d its neighbours: through the points, without loops or overshoot at uneven spacing.</summary>
    static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        static float Knot(Vector3 p, Vector3 q) => MathF.Max(MathF.Sqrt(Vector3.Distance(p, q)), 1e-3f);
        var t1 = Knot(a, b);
        var t2 = t1 + Knot(b, c);
        var t3 = t2 + Knot(c, d);
        var u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / t1 * a + u / t1 * b;
        var a2 = (t2 - u) / (t2 - t1) * b + (u - t1) / (t2 - t1) * c;
        var a3 = (t3 - u) / (t3 - t2) * c + (u - t2) / (t3 - t2) * d;
        var b1 = (t2 - u) / t2 * a1 + u / t2 * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    Vector3 OnGround(NavGraph? graph, Vector3 p)
    {
        var ground = graph is not null && graph.TrySampleGround(p, out var g) ? g : p;
        return ground + Vector3.UnitY * lift;
    }

    /// <summary>Puts on the line the part of the route clear of the vehicle's footprint, from where it leaves it.</summary>
    void Show()
    {
        if (lineRenderer is null) return;
        _shown.Clear();
        // The vehicle has moved on since the drawing: the route is taken up where the vehicle is abreast of
        // it now, then from where it leaves the footprint.
        var first = Abreast();
        var inside = _route.Count > 0 && UnderVehicle(_route[first]);
        for (var k = first; k < _route.Count; k++)
        {
            var under = UnderVehicle(_route[k]);
            if (inside)
            {
                if (under) continue;
                inside = false;
                if (k > first) _shown.Add(Edge(_route[k - 1], _route[k]));
            }
            else if (under)
            {
                // Back under the vehicle further on (a route turning round): the line ends short of it.
                if (_shown.Count > 0) _shown.Add(Edge(_route[k], _route[k - 1]));
                break;
            }
            _shown.Add(_route[k]);
        }
        lineRenderer.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shown));
    }

    /// <summary>The point of the drawn route nearest to the vehicle (across the ground), looked for over its first 60 m.</summary>
    int Abreast()
    {
        if (_vehicle is null || _vehicle.SceneObject.IsDestroyed || _route.Count == 0) return 0;
        var p = _vehicle.Position;
        var look = Math.Min(_route.Count, (int)MathF.Ceiling(60f / MathF.Max(0.25f, pointSpacing)));
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < look; k++)
        {
            var d = new Vector2(_route[k].X - p.X, _route[k].Z - p.Z).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Whether the ribbon centred on a point would reach under the vehicle (its box, widened by half the ribbon and the margin).</summary>
    public bool UnderVehicle(Vector3 point)
    {
        if (_vehicle is null || _vehicle.SceneObject.IsDestroyed || _footprint.size == Vector3.Zero) return false;
        var local = _vehicle.InverseTransformPoint(point);
        var reach = LineWidth * 0.5f + footprintMargin;
        return local.X > _footprint.min.X - reach && local.X < _footprint.max.X + reach
            && local.Z > _footprint.min.Z - reach && local.Z < _footprint.max.Z + reach;
    }

    /// <summary>Where the stretch from a point under the vehicle to one clear of it leaves the footprint (to a tenth of the stretch).</summary>
    Vector3 Edge(Vector3 under, Vector3 clear)
    {
        var lo = 0f;
        var hi = 1f;
        for (var i = 0; i < 6; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (UnderVehicle(Vector3.Lerp(under, clear, mid))) lo = mid;
            else hi = mid;
        }
        return Vector3.Lerp(under, clear, hi);
    }

    /// <summary>Whether the way from a to b and on to c turns back on itself (by more than 120°).</summary>
    static bool DoublesBack(Vector3 a, Vector3 b, Vector3 c)
    {
        var first = new Vector2(b.X - a.X, b.Z - a.Z);
        var second = new Vector2(c.X - b.X, c.Z - b.Z);
        if (first.LengthSquared() < 1e-4f || second.LengthSquared() < 1e-4f) return first.LengthSquared() < 1e-4f;
        return Vector2.Dot(Vector2.Normalize(first), Vector2.Normalize(second)) < -0.5f;
    }

    /// <summary>The stretch of the route, the point on it nearest to a position and how far along the stretch (0..1) it is, looked for over four stretches from the given corner.</summary>
    static (int Segment, Vector3 Point, float Along) Nearest(IReadOnlyList<Vector3> corners, Vector3 p, int first)
    {
        var best = (Segment: first, Point: corners[first], Along: 0f);
        var bestDistance = float.MaxValue;
        var look = Math.Min(corners.Count - 1, first + 4);
        for (var k = first; k < look; k++)
        {
            var a = corners[k];
            var ab = corners[k + 1] - a;
            var flat = new Vector2(ab.X, ab.Z);
            var t = flat.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), flat) / flat.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            var d = new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (k, q, t);
            }
        }
        return best;
    }
}

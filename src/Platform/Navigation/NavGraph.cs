using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Navigation;

/// <summary>Where a <see cref="NavGraph"/> takes its nodes from.</summary>
public enum NavNodeSource
{
    /// <summary>A square grid over <see cref="NavGraph.size"/>, each node dropped onto the ground below it.</summary>
    Grid,
    /// <summary>The positions of the graph object's children, in hierarchy order (hand-placed waypoints).</summary>
    Children,
}

/// <summary>
/// The walkable ground of a level as a graph, for route finding: nodes on the ground, linked where a vehicle
/// could drive straight from one to the other (no static collider in the way at <see cref="clearance"/>
/// above the ground, across the <see cref="radius"/>, no slope steeper than <see cref="maxSlope"/>, and the
/// ground between them within <see cref="groundTolerance"/> of the straight line, so no step up onto a rock).
/// Grid nodes are found by casting rays down onto the colliders; the first static solid hit below a
/// cell is its ground, and it is walkable when it is no steeper than <see cref="maxSlope"/>. Colliders
/// with a rigid body (vehicles, knocked-over props) and triggers are never ground or obstacles.
/// The grid is centred on the object and lies along the world axes. Nodes and links are worked out when
/// a route first needs them and kept until <see cref="Rebuild"/>, so a big level costs only what its
/// routes explore. Routes are A* between the nodes nearest to the two ends, then pulled straight wherever
/// a straight stretch is clear and stays within <see cref="groundTolerance"/> of the ground.
/// </summary>
public sealed class NavGraph : Behaviour
{
    static readonly RuntimeLocal<List<NavGraph>> Enabled_ = new();

    public NavNodeSource source = NavNodeSource.Grid;

    /// <summary>Grid: the area covered (x by z), and the height range (y) searched for ground around the object.</summary>
    public Vector3 size = new(200f, 60f, 200f);

    /// <summary>Grid: metres between neighbouring nodes.</summary>
    public float cellSize = 4f;

    /// <summary>Degrees: steeper ground is not walkable, and no link climbs faster than this.</summary>
    public float maxSlope = 35f;

    /// <summary>Children: the longest link between two waypoints.</summary>
    public float linkDistance = 30f;

    /// <summary>Height above the ground at which links are checked for obstacles.</summary>
    public float clearance = 1f;

    /// <summary>Half the width that must be free along a link.</summary>
    [ContentRange(0)] public float radius = 0.75f;

    /// <summary>How far a pulled-straight stretch may rise above or sink below the ground under it.</summary>
    public float groundTolerance = 0.75f;

    /// <summary>The layers whose colliders count as ground and obstacles.</summary>
    public int obstacleLayers = Physics.AllLayers;

    /// <summary>Straighten routes wherever the way is clear; off, a route keeps every node it passes (a graph of road points, so the route keeps to the road).</summary>
    public bool pullStraight = true;

    /// <summary>Most nodes one search may visit before it settles for the nearest point reached.</summary>
    public int maxSearchNodes = 40000;

    const sbyte Unknown = 0, Walkable = 1, Blocked = -1;

    readonly Dictionary<long, bool> _links = [];
    Vector3 _endAsked, _endGround;
    int _endNode;
    bool _endKnown;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _route = [];
    readonly List<Vector3> _raw = [];
    readonly List<int> _candidates = [];
    readonly List<float> _candidateDistances = [];
    readonly int[] _around = new int[8];
    bool _built;
    int _nx, _nz;
    Vector3 _origin, _builtAt;
    Vector3[] _position = [];
    sbyte[] _state = [];
    int[][] _neighbours = [];
    float[] _cost = [];
    int[] _from = [], _seen = [], _done = [];
    int _search;

    /// <summary>The graphs enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<NavGraph> All => Enabled_.Value ?? (IReadOnlyList<NavGraph>)[];

    /// <summary>The graph that covers a point: the first enabled one whose area holds it, else the first enabled one.</summary>
    public static NavGraph? For(Vector3 point)
    {
        var all = All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].Covers(point)) return all[i];
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>A route between two points over the graph that covers the start; false (and an invalid path) without one.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        if (For(from) is { } graph) return graph.FindPath(from, to, path);
        path.Clear();
        return false;
    }

    /// <summary>Nodes in the graph (walkable or not; grid nodes not yet examined included).</summary>
    public int NodeCount
    {
        get
        {
            EnsureBuilt();
            return _position.Length;
        }
    }

    /// <summary>Forgets every node and link, so the next route looks at the level afresh (after moving obstacles about).</summary>
    public void Rebuild() => _built = false;

    /// <summary>Examines every node and link now instead of when routes first need them.</summary>
    public void Bake()
    {
        EnsureBuilt();
        for (var n = 0; n < _position.Length; n++)
        {
            if (!IsWalkable(n)) continue;
            foreach (var m in Neighbours(n))
                if (m > n && IsWalkable(m)) LinkOpen(n, m);
        }
    }

    /// <summary>Whether node n is walkable ground, and where.</summary>
    public bool TryGetNode(int n, out Vector3 position)
    {
        EnsureBuilt();
        position = default;
        if ((uint)n >= (uint)_position.Length || !IsWalkable(n)) return false;
        position = _position[n];
        return true;
    }

    /// <summary>Whether the point lies over the graph's area (for waypoints: near one of them).</summary>
    public bool Covers(Vector3 point)
    {
        EnsureBuilt();
        if (source == NavNodeSource.Grid)
        {
            var half = (new Vector2(_nx - 1, _nz - 1) * cellSize) * 0.5f + new Vector2(cellSize * 0.5f);
            var c = _builtAt;
            return MathF.Abs(point.X - c.X) <= half.X && MathF.Abs(point.Z - c.Z) <= half.Y;
        }
        for (var i = 0; i < _position.Length; i++)
            if (Vector3.DistanceSquared(_position[i], point) <= linkDistance * linkDistance) return true;
        return false;
    }

    /// <summary>The static ground within a few metres below (or just above) a point.</summary>
    public bool TrySampleGround(Vector3 point, out Vector3 ground)
    {
        var lift = clearance + 1f;
        if (FirstStaticHit(point + Vector3.UnitY * lift, -Vector3.UnitY, lift + 10f, out var hit))
        {
            ground = hit.point;
            return true;
        }
        ground = point;
        return false;
    }

    /// <summary>
    /// A route from one point to another: its corners lie on the ground, the first under the start, the last under
    /// the end (or, when the end cannot be reached, at the reachable node nearest to it). True unless invalid.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        EnsureBuilt();
        TrySampleGround(from, out var start);
        // The route's end is asked for again and again as its follower moves (every half second while it drives);
        // the ground under the same destination and the node nearest to it stay what they were.
        if (!_endKnown || to != _endAsked)
        {
            TrySampleGround(to, out _endGround);
            _endNode = NearestNode(_endGround);
            _endAsked = to;
            _endKnown = true;
        }
        var end = _endGround;
        var first = NearestNode(start);
        var last = _endNode;
        if (first < 0 || last < 0) return false;

        var reached = Search(first, last);
        var complete = reached == last;
        path.Points.EnsureCapacity(_position.Length + 2);
        _raw.Clear();
        _raw.Add(start);
        for (var i = 0; i < _route.Count; i++) _raw.Add(_position[_route[i]]);
        if (complete) _raw.Add(end);
        if (pullStraight) Pull(_raw, path.Points);
        else Keep(_raw, path.Points);
        path.status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    // ----- the graph --------------------------------------------------------------------------------

    void EnsureBuilt()
    {
        if (_built && Transform.Position == _builtAt) return;
        _built = true;
        _builtAt = Transform.Position;
        _links.Clear();
        _endKnown = false;
        if (source == NavNodeSource.Grid)
        {
            var cell = MathF.Max(0.25f, cellSize);
            _nx = Math.Max(2, (int)MathF.Round(MathF.Max(size.X, cell) / cell) + 1);
            _nz = Math.Max(2, (int)MathF.Round(MathF.Max(size.Z, cell) / cell) + 1);
            _origin = new Vector3(_builtAt.X - (_nx - 1) * cell * 0.5f, _builtAt.Y + MathF.Abs(size.Y) * 0.5f, _builtAt.Z - (_nz - 1) * cell * 0.5f);
            Allocate(_nx * _nz);
            _neighbours = [];
        }
        else
        {
            var count = Transform.ChildCount;
            Allocate(count);
            for (var i = 0; i < count; i++)
            {
                _position[i] = Transform.GetChild(i).Position;
                _state[i] = Walkable;
            }
            _neighbours = new int[count][];
            var near = new List<int>();
            var links = 0;
            for (var i = 0; i < count; i++)
            {
                near.Clear();
                for (var j = 0; j < count; j++)
                    if (j != i && Vector3.Distance(_position[i], _position[j]) <= linkDistance) near.Add(j);
                _neighbours[i] = near.ToArray();
                links += near.Count;
            }
            // A link is examined once, when a route first needs it; room for every one of them from the start.
            _links.EnsureCapacity(links / 2 + 1);
        }
    }

    void Allocate(int count)
    {
        // Everything a search fills, at the most it can hold, so routes worked out while driving allocate nothing.
        _open.EnsureCapacity(count);
        _route.EnsureCapacity(count);
        _raw.EnsureCapacity(count + 2);
        _candidates.EnsureCapacity(count);
        _position = new Vector3[count];
        _state = new sbyte[count];
        _cost = new float[count];
        _from = new int[count];
        _seen = new int[count];
        _done = new int[count];
        _search = 0;
    }

    bool IsWalkable(int n)
    {
        if (_state[n] == Unknown) Sample(n);
        return _state[n] == Walkable;
    }

    void Sample(int n)
    {
        var cell = MathF.Max(0.25f, cellSize);
        var top = _origin + new Vector3(n % _nx * cell, 0f, n / _nx * cell);
        var walkable = FirstStaticHit(top, -Vector3.UnitY, MathF.Abs(size.Y), out var hit)
                       && hit.normal.Y >= MathF.Cos(maxSlope * MathF.PI / 180f) - 1e-4f;
        _position[n] = walkable ? hit.point : top;
        _state[n] = walkable ? Walkable : Blocked;
    }

    /// <summary>The nodes linked to n (grid: the eight around it), in a buffer reused by the next call.</summary>
    ReadOnlySpan<int> Neighbours(int n)
    {
        if (source == NavNodeSource.Children) return _neighbours[n];
        int x = n % _nx, z = n / _nx, count = 0;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int mx = x + dx, mz = z + dz;
                if (mx >= 0 && mx < _nx && mz >= 0 && mz < _nz) _around[count++] = mz * _nx + mx;
            }
        return _around.AsSpan(0, count);
    }

    bool LinkOpen(int a, int b)
    {
        var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (_links.TryGetValue(key, out var open)) return open;
        open = NotTooSteep(_position[a], _position[b]) && Clear(_position[a], _position[b]) && FollowsGround(_position[a], _position[b]);
        _links[key] = open;
        return open;
    }

    bool NotTooSteep(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return MathF.Abs(d.Y) <= flat * MathF.Tan(maxSlope * MathF.PI / 180f) + 0.05f;
    }

    /// <summary>No static collider across the width of a straight drive from a to b, at the clearance height.</summary>
    bool Clear(Vector3 a, Vector3 b)
    {
        var up = Vector3.UnitY * clearance;
        var d = b - a;
        var length = d.Length();
        if (length < 1e-4f) return true;
        var direction = d / length;
        if (Blocks(a + up, direction, length)) return false;
        if (radius <= 0f) return true;
        var across = new Vector3(-direction.Z, 0f, direction.X);
        if (across.LengthSquared() < 1e-6f) return true;
        across = Vector3.Normalize(across) * radius;
        return !Blocks(a + up + across, direction, length) && !Blocks(a + up - across, direction, length);
    }

    bool Blocks(Vector3 origin, Vector3 direction, float length) => FirstStaticHit(origin, direction, length, out _);

    /// <summary>Whether the ground under a straight stretch stays within the tolerance of it, all the way.</summary>
    bool FollowsGround(Vector3 a, Vector3 b)
    {
        var length = Vector3.Distance(a, b);
        var step = MathF.Max(0.5f, MathF.Min(cellSize, 4f));
        var samples = Math.Max(1, (int)(length / step));
        var reach = groundTolerance + clearance + 1f;
        for (var i = 1; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)(samples + 1));
            if (!FirstStaticHit(p + Vector3.UnitY * reach, -Vector3.UnitY, reach * 2f, out var hit)) return false;
            if (MathF.Abs(hit.point.Y - p.Y) > groundTolerance) return false;
        }
        return true;
    }

    /// <summary>The nearest hit along a ray on a collider without a rigid body (bodies in the way are looked through).</summary>
    bool FirstStaticHit(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit)
    {
        var start = origin;
        var left = distance;
        for (var tries = 0; tries < 8 && left > 0f; tries++)
        {
            if (!Physics.Raycast(start, direction, out hit, left, obstacleLayers, QueryTriggerInteraction.Ignore)) return false;
            if (hit.collider.attachedRigidbody is null)
            {
                hit.distance = Vector3.Distance(origin, hit.point);
                return true;
            }
            // A ray that starts inside a shape passes out of it, so go on from just past this body's surface.
            var step = hit.distance + 0.01f;
            start += direction * step;
            left -= step;
        }
        hit = default;
        return false;
    }

    /// <summary>The walkable node nearest to a point that can be driven to straight from it (else simply the nearest); −1 for none.</summary>
    int NearestNode(Vector3 point)
    {
        _candidates.Clear();
        if (source == NavNodeSource.Grid)
        {
            var cell = MathF.Max(0.25f, cellSize);
            var cx = Math.Clamp((int)MathF.Round((point.X - _origin.X) / cell), 0, _nx - 1);
            var cz = Math.Clamp((int)MathF.Round((point.Z - _origin.Z) / cell), 0, _nz - 1);
            for (var ring = 0; ring <= Math.Max(_nx, _nz); ring++)
            {
                for (var z = cz - ring; z <= cz + ring; z++)
                    for (var x = cx - ring; x <= cx + ring; x++)
                    {
                        if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
                        var n = z * _nx + x;
                        if (IsWalkable(n)) _candidates.Add(n);
                    }
                // Two rings beyond the first find catch nodes that are nearer in height or just across a gap.
                if (_candidates.Count >= 8 || (_candidates.Count > 0 && ring >= 2)) break;
            }
        }
        else
        {
            for (var n = 0; n < _position.Length; n++) _candidates.Add(n);
        }
        if (_candidates.Count == 0) return -1;
        SortByDistance(point);
        for (var i = 0; i < _candidates.Count && i < 8; i++)
            if (Clear(point, _position[_candidates[i]])) return _candidates[i];
        return _candidates[0];
    }

    /// <summary>Orders the candidates nearest first (an insertion sort: the lists are short, and nothing is allocated).</summary>
    void SortByDistance(Vector3 point)
    {
        _candidateDistances.Clear();
        for (var i = 0; i < _candidates.Count; i++) _candidateDistances.Add(Vector3.DistanceSquared(_position[_candidates[i]], point));
        for (var i = 1; i < _candidates.Count; i++)
        {
            var node = _candidates[i];
            var d = _candidateDistances[i];
            var j = i - 1;
            while (j >= 0 && _candidateDistances[j] > d)
            {
                _candidates[j + 1] = _candidates[j];
                _candidateDistances[j + 1] = _candidateDistances[j];
                j--;
            }
            _candidates[j + 1] = node;
            _candidateDistances[j + 1] = d;
        }
    }

    /// <summary>A* from one node towards another; fills the node route and returns the node it ends at (the goal, or the nearest to it reached).</summary>
    int Search(int start, int goal)
    {
        _route.Clear();
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_done);
            _search = 1;
        }
        var target = _position[goal];
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = -1;
        _seen[start] = _search;
        _open.Enqueue(start, Vector3.Distance(_position[start], target));
        var best = start;
        var bestLeft = float.MaxValue;
        var visited = 0;
        var end = -1;
        while (_open.TryDequeue(out var n, out _))
        {
            if (_done[n] == _search) continue;
            _done[n] = _search;
            var left = Vector3.Distance(_position[n], target);
            if (left < bestLeft) { bestLeft = left; best = n; }
            if (n == goal) { end = n; break; }
            if (++visited > maxSearchNodes) break;
            foreach (var m in Neighbours(n))
            {
                if (_done[m] == _search || !IsWalkable(m) || !LinkOpen(n, m)) continue;
                var cost = _cost[n] + Vector3.Distance(_position[n], _position[m]);
                if (_seen[m] == _search && cost >= _cost[m]) continue;
                _seen[m] = _search;
                _cost[m] = cost;
                _from[m] = n;
                _open.Enqueue(m, cost + Vector3.Distance(_position[m], target));
            }
        }
        if (end < 0) end = best;
        for (var n = end; n >= 0; n = _from[n]) _route.Add(n);
        _route.Reverse();
        return end;
    }

    /// <summary>Keeps only the corners a drive needs: from each kept point, straight on to the furthest point still reachable straight.</summary>
    void Pull(List<Vector3> raw, List<Vector3> corners)
    {
        corners.Clear();
        if (raw.Count == 0) return;
        corners.Add(raw[0]);
        var i = 0;
        while (i < raw.Count - 1)
        {
            var j = i + 1;
            while (j + 1 < raw.Count && NotTooSteep(raw[i], raw[j + 1]) && Clear(raw[i], raw[j + 1]) && FollowsGround(raw[i], raw[j + 1])) j++;
            if (Vector3.DistanceSquared(raw[j], corners[^1]) > 1e-6f) corners.Add(raw[j]);
            i = j;
        }
    }

    static void Keep(List<Vector3> raw, List<Vector3> corners)
    {
        corners.Clear();
        foreach (var p in raw)
            if (corners.Count == 0 || Vector3.DistanceSquared(p, corners[^1]) > 1e-6f) corners.Add(p);
    }

    // ----- registration -------------------------------------------------------------------------------

    protected override void OnEnable() => (Enabled_.Value ??= []).Add(this);

    protected override void OnDisable() => Enabled_.Value?.Remove(this);
}

using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Navigation;

/// <summary>
/// Keeps a route over the level's <see cref="NavGraph"/> from its object to a destination, worked out again
/// (at most every <see cref="repathInterval"/> seconds of game time) when the destination changes or the
/// object has moved <see cref="repathDistance"/> since the last route. It only plans: nothing moves the object.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class PathAgent : Behaviour
{
    /// <summary>The graph to route over; empty: the enabled graph that covers the object.</summary>
    public NavGraph? graph;

    public float repathInterval = 0.5f;
    public float repathDistance = 1f;

    readonly NavPath _path = new();
    Vector3 _destination, _routedFrom, _routedTo;
    bool _hasDestination, _routed;
    double _routedAt;

    /// <summary>Where the route leads; setting it asks for a new route.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasDestination => _hasDestination;

    /// <summary>The current route (its corners from the object to the destination).</summary>
    public NavPath path => _path;

    public bool hasPath => _path.status != NavPathStatus.Invalid && _path.cornerCount > 0;
    public NavPathStatus pathStatus => _path.status;

    public void SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
    }

    /// <summary>Drops the destination and the route.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _routed = false;
        _path.Clear();
    }

    /// <summary>A route from the object to a point, into a caller's path, without touching the agent's own.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        var g = Graph();
        if (g is null)
        {
            result.Clear();
            return false;
        }
        return g.FindPath(Transform.Position, target, result);
    }

    /// <summary>Works the route out now.</summary>
    public void Repath()
    {
        if (!_hasDestination) return;
        _routedFrom = Transform.Position;
        _routedTo = _destination;
        _routedAt = Time.timeAsDouble;
        _routed = true;
        CalculatePath(_destination, _path);
    }

    NavGraph? Graph() => graph is not null && graph.IsActiveAndEnabled ? graph : NavGraph.For(Transform.Position);

    protected override void Update()
    {
        if (!_hasDestination) return;
        if (!_routed) { Repath(); return; }
        var stale = Vector3.DistanceSquared(_destination, _routedTo) > 1e-4f
                    || Vector3.Distance(Transform.Position, _routedFrom) >= repathDistance
                    || _path.status == NavPathStatus.Invalid;
        if (stale && Time.timeAsDouble - _routedAt >= repathInterval) Repath();
    }
}

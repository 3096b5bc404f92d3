using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// How far along a route a vehicle has come: the furthest leg (route point i to i + 1) it has been near,
/// moving on only to the next few legs, so a road that doubles back past the vehicle does not count as
/// reached. A reset uses it to put the vehicle back behind where it has got to, never ahead on a part of
/// the road it has not driven (a shortcut across country, past a stop, gains nothing).
/// </summary>
public sealed class RouteProgress
{
    /// <summary>A leg counts as reached when the vehicle comes within this many metres of it.</summary>
    public const float ReachDistance = 15f;

    /// <summary>How many legs ahead of the last one reached are looked at.</summary>
    const int LookAhead = 3;

    readonly WaypointPath _route;
    bool _started;

    public RouteProgress(WaypointPath route) => _route = route;

    public WaypointPath Route => _route;

    /// <summary>The furthest leg reached (0 until the vehicle has been seen).</summary>
    public int Leg { get; private set; }

    public void Update(Vector3 position)
    {
        var legs = _route.Count - 1;
        if (legs < 1) return;
        if (!_started)
        {
            _started = true;
            Leg = VehicleReset.NearestLeg(_route, position, 0, legs - 1);
            return;
        }
        var last = Math.Min(legs - 1, Leg + LookAhead);
        var leg = VehicleReset.NearestLeg(_route, position, Leg, last);
        if (leg > Leg && VehicleReset.DistanceToLeg(_route, leg, position) < ReachDistance) Leg = leg;
    }
}

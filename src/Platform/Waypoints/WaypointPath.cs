using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Waypoints;

/// <summary>
/// A path of waypoints: the given transforms in order, or, when none are given, the children of its object
/// in hierarchy order (so a path is authored as a row of empty child objects).
/// </summary>
public sealed class WaypointPath : Behaviour
{
    public Transform[] points = [];

    /// <summary>Followers go round again after the last point.</summary>
    public bool loop;

    public int Count => points.Length > 0 ? points.Length : Transform.ChildCount;

    public Vector3 this[int index] => points.Length > 0 ? points[index].Position : Transform.GetChild(index).Position;

    /// <summary>Length along the points (back to the first when looping).</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < Count; i++) total += Vector3.Distance(this[i - 1], this[i]);
            if (loop && Count > 1) total += Vector3.Distance(this[Count - 1], this[0]);
            return total;
        }
    }
}

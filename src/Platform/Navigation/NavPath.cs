using System.Numerics;

namespace Ridgehaul.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No route: no graph, or no walkable ground near the start.</summary>
    Invalid,
    /// <summary>The target cannot be reached; the route ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>The route reaches the target.</summary>
    Complete,
}

/// <summary>A route over a <see cref="NavGraph"/>: its corner points on the ground, from the start to the end.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> Points = [];

    public NavPathStatus status { get; internal set; }

    /// <summary>The corners, start and end included.</summary>
    public IReadOnlyList<Vector3> corners => Points;

    public int cornerCount => Points.Count;

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < Points.Count; i++) total += Vector3.Distance(Points[i - 1], Points[i]);
            return total;
        }
    }

    /// <summary>Copies the corners into a caller's array; returns how many were written.</summary>
    public int GetCorners(Vector3[] results)
    {
        var n = Math.Min(results.Length, Points.Count);
        for (var i = 0; i < n; i++) results[i] = Points[i];
        return n;
    }

    public void Clear()
    {
        Points.Clear();
        status = NavPathStatus.Invalid;
    }
}

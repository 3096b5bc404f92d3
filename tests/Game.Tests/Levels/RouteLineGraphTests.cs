/*
 * Checks the navigation graph that the route line is drawn from, using the waypoint path named
 * "Route" in loaded levels as the reference. One test asks for a path from the first waypoint to
 * the last and measures its corners against the route; the other repeats the query from later
 * waypoints and measures allocations.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Navigation;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Levels;

public class RouteLineGraphTests
{
    [Theory]
    [MemberData(nameof(LoadedLevel.All), MemberType = typeof(LoadedLevel))]
    public void The_route_line_finds_a_way_along_the_road_from_start_to_finish(string level)
    {
        using var loaded = new LoadedLevel(level);
        var route = loaded.All<WaypointPath>().Single(p => p.SceneObject.Name == "Route");
        var path = new NavPath();
        Assert.True(NavGraph.CalculatePath(route[0], route[route.Count - 1], path), $"{level}: no route for the line");
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Straightened where the way is clear, but never far off the road.
        foreach (var corner in path.corners)
        {
            var nearest = float.MaxValue;
            // Measures to the segments, not the waypoints, since a corner may fall between two of
            // them.
            for (var i = 1; i < route.Count; i++) nearest = MathF.Min(nearest, DistanceToSegment(corner, route[i - 1], route[i]));
            Assert.True(nearest < 10f, $"{level}: a corner of the line is {nearest:F1} m off the road");
        }
    }

    [Fact]
    public void Routes_worked_out_again_as_the_vehicle_drives_on_allocate_nothing()
    {
        using var loaded = new LoadedLevel("2_Level19");
        var route = loaded.All<WaypointPath>().Single(p => p.SceneObject.Name == "Route");
        var path = new NavPath();
        var finish = route[route.Count - 1];
        // The first route examines the links it needs and makes room; routes from further along, as a re-plan
        // while driving asks for them, reuse all of it.
        Assert.True(NavGraph.CalculatePath(route[0], finish, path));
        // The counter covers this thread only, and the same NavPath is passed each time so its
        // storage can be reused.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < route.Count - 1; i++) Assert.True(NavGraph.CalculatePath(route[i], finish, path));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    /// <summary>
    /// The clamp keeps the nearest point between a and b, so a point past b is measured to b
    /// itself. The 1e-6 floor avoids dividing by zero when a and b coincide.
    /// </summary>
    static float DistanceToSegment(System.Numerics.Vector3 p, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(System.Numerics.Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return System.Numerics.Vector3.Distance(p, a + ab * t);
    }
}

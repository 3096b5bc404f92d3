using System.Numerics;

namespace Ridgehaul.Engine.Tests.Rendering;

public class LineRendererTests
{
    static Vector3[] Points(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0f, -i)).ToArray();

    [Fact]
    public void A_line_has_exactly_the_points_last_set_however_their_number_changes()
    {
        using var h = new EngineHarness();
        var line = new SceneObject("Route").AddComponent<LineRenderer>();
        foreach (var n in new[] { 6, 3, 0, 8, 7, 9, 10, 40, 2 })
        {
            var points = Points(n).Select(p => p + new Vector3(0f, n, 0f)).ToArray();
            line.SetPositions(points);
            Assert.Equal(n, line.positionCount);
            Assert.Equal(points, line.Positions.ToArray());
            for (var i = 0; i < n; i++) Assert.Equal(points[i], line.WorldPoint(i));
        }

        // Points written straight into the field (as a scene does) count whole.
        line.positions = Points(4);
        Assert.Equal(4, line.positionCount);
        Assert.Equal(Points(4), line.Positions.ToArray());
    }

    [Fact]
    public void A_line_that_grows_a_point_at_a_time_allocates_only_now_and_then_and_not_at_all_with_room_made()
    {
        using var h = new EngineHarness();
        var line = new SceneObject("Route").AddComponent<LineRenderer>();
        var points = Points(1000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 1; n <= points.Length; n++) line.SetPositions(points.AsSpan(0, n));
        // Room is made in doubling steps (about 24 KiB in all for 1000 points), not a new array at each length (12 MB).
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, 64 * 1024);
        Assert.Equal(points, line.Positions.ToArray());

        // Room made up front keeps the points there are, and then nothing more is allocated at all.
        var more = Points(3000);
        line.Reserve(more.Length);
        Assert.Equal(points, line.Positions.ToArray());
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 1; n <= more.Length; n++) line.SetPositions(more.AsSpan(0, n));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(more, line.Positions.ToArray());
    }
}

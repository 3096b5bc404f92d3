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
        foreach (var n in new[] { 6, 3, 0, 8, 7 })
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
}
